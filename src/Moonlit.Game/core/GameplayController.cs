using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Begins game play on screen 100 and owns the background music.</summary>
public sealed class GameplayController : Behaviour
{
    public AudioSource? m_AudioSource;
    private bool m_OnSpotSound;
    private float m_Timer;

    public bool OnSpotSound => m_OnSpotSound;
    public float SpotTimer => m_Timer;

    public void GameStart()
    {
        Wall.StartGame(Scene);
        for (int i = 0; i < Progress.ItemCount; i++)
            if (Progress.ItemIs(i, Const.ItemInfo.SELECT_ITEM) || Progress.ItemIs(i, Const.ItemInfo.ZOOM_ITEM))
                Progress.SetItemState(i, Const.ItemInfo.GET_ITEM);
        Progress.SaveItems();
        Inventory.ClearFrames(Scene);
        PlayMusic();
    }

    public void PlayMusic()
    {
        if (m_AudioSource != null && !m_AudioSource.IsPlaying) m_AudioSource.Play();
    }

    public void StopMusic()
    {
        if (m_AudioSource == null || !m_AudioSource.IsPlaying) return;
        m_AudioSource.Stop();
        m_OnSpotSound = false;
    }

    // A spot sound was planned but never acts; the timer is kept for the day it does.
    public void StartSpotSound()
    {
        m_Timer = 90f;
        m_OnSpotSound = true;
    }

    public void StopSpotSound() => m_OnSpotSound = false;
}

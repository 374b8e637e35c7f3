using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>Switches between the title, game-play and clear faces, and creates the boards.</summary>
public sealed class UIController : Behaviour
{
    public SceneObject? m_TitleUIObj;
    public SceneObject? m_GameObj;
    public SceneObject? m_ClearObj;
    public SceneObject? m_LockImageObj;

    public static readonly string[] TitleEffectTags = { "HeyaCandle", "ToroCandle", "EFFRainStorm", "EFFAreaFirefly" };

    /// <summary>Which face shows; for the host and tests.</summary>
    public string Face { get; private set; } = "";

    public void InitUI() { }

    public void DispTitle()
    {
        SetTitle();
        SendToTag("PanelWall", "ClearScreen");
        PlaceMainCamera(new Vector3(0, 0, 15), new Vector3(90, 0, 0));
        ApplicationController.nowScreenNo = 0;
        m_TitleUIObj?.SetActive(true);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(false);
        SendToTag("ItemController", "SetActiveItemCamera", false);
        foreach (var music in FindAllWithTag("GameController")) Send(music, "StopMusic");
        Face = "title";
        Log.Info("title shown");
    }

    private void SetTitle()
    {
        var pool = Scene.FindWithTag("Effect")?.GetBehaviour<EffectPool>() ?? Scene.FindBehaviour<EffectPool>();
        foreach (var tag in TitleEffectTags)
            foreach (var o in FindAllWithTag(tag))
                if (pool != null) pool.Despawn(o); else o.SetActive(false);
        SendToTag("AudioMixerController", "OffSoundRain");
    }

    public void DispGameScene() => SendToTag("UIController", "DispGamePlay");

    public void DispGamePlay()
    {
        SendToTag("RoomController", "SetRoom");
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(true);
        m_ClearObj?.SetActive(false);
        m_LockImageObj?.SetActive(false);
        SendToTag("ItemController", "InitItemProc");
        SendToTag("GameController", "GameStart");
        Face = "game";
    }

    public void DispGameClear()
    {
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(true);
        SendToTag("ItemController", "SetActiveItemCamera", false);
        PlaceMainCamera(new Vector3(-26.25f, 7.422f, -9.29f), new Vector3(5, 54, 0));
        Face = "clear";
    }

    private void PlaceMainCamera(Vector3 position, Vector3 euler)
    {
        var cam = FindWithTag("MainCamera");
        if (cam == null) return;
        cam.LocalPosition = position;
        cam.LocalEulerAngles = euler;
        var camera = cam.GetBehaviour<Camera>();
        if (camera != null) camera.FieldOfView = ApplicationController.onAspect919 ? 99.7f : 90f;
    }

    // Faces and boards built by the interface work; acknowledged here so senders are served.
    public void DispHintUI() { }
    public void UnDispHintUI() { }
    public void DispMenuButtonForZoomBoard() { }
    public void UnDispMenuButtonForZoomBoard() { }
    public void DispLockImage(bool on) => m_LockImageObj?.SetActive(on);
    public void UnlockLockImage() { }
    public void SetActiveItemSlotForAnime(bool on) => SendToTag("ItemController", "SetActiveItemCamera", on);
    public void DispMenuBoard() { }
    public void DispHowToPlayBoard() { }
    public void DispLanguageBoard() { }
    public void DispSoundBoard() { }
    public void DispZoomMemoBoard() { }
    public void DispWatchAdsBoard() { }
    public void DispWatchAdsAnswerBoard() { }
    public void DispNewGameKakuninBoard() { }
    public void DispHintBoard() { }
    public void DispAnswerBoard() { }
    public void DispErrorAdsBoard() { }
    public void DispDebugTitle() { }
    public void DispDebugShare() { }
    public void DispDebugScreenShot() { }
}

using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>An invisible tap rectangle inside a screen that leads to another screen, subject to events and the selected item.</summary>
public class ScreenButton : Behaviour, IPointerClickHandler
{
    public int m_ScreenNo;
    public bool m_OnChangeScreenForEvent;
    public int m_ChangeScreenEventNo;
    public int m_ChangeScreenNo;
    public bool m_OnNoMoveScreenForEvent;
    public int m_NoMoveEventNo;
    public bool m_OnChangeScreenForItem;
    public int m_ItemNo;
    public int m_UseItemScreenNo;
    public bool m_OnUseItem;
    public int m_UseItemNo;
    public bool m_OnEndEvent;
    public int m_EndEventNo;

    public static readonly Color DebugAreaColor = Color.FromBytes(255, 255, 255, 150);
    public static readonly Color HiddenAreaColor = Color.FromBytes(255, 255, 255, 0);

    protected override void Awake()
    {
        var image = GetBehaviour<Image>();
        if (image != null) image.Color = Settings.ShowButtonAreas ? DebugAreaColor : HiddenAreaColor;
    }

    public void OnPointerClick() => OnScreenButton();

    public void OnScreenButton()
    {
        int target = TargetScreen();
        if (target != 0) Wall.GoTo(Scene, target);
        // A press that leads nowhere still answers: a rattle where something is locked or shut, a tap elsewhere.
        else Sound.Play(Scene, Locked ? Clip.LockKey : Clip.Tap);
    }

    /// <summary>True while the tap waits for an item to be selected or an event to be solved.</summary>
    public bool Locked =>
        m_OnUseItem && !Progress.ItemIs(m_UseItemNo, Const.ItemInfo.SELECT_ITEM)
        || m_OnEndEvent && Progress.IsOff(m_EndEventNo);

    /// <summary>The screen a tap leads to now, or 0 when the tap does nothing.</summary>
    public int TargetScreen()
    {
        if (m_OnNoMoveScreenForEvent && Progress.IsOn(m_NoMoveEventNo)) return 0;
        if (m_OnUseItem && !Progress.Selected(m_UseItemNo)) return 0;
        if (m_OnEndEvent && Progress.IsOff(m_EndEventNo)) return 0;
        if (m_OnChangeScreenForEvent && Progress.IsOn(m_ChangeScreenEventNo)) return m_ChangeScreenNo;
        if (m_OnChangeScreenForItem && Progress.Selected(m_ItemNo)) return m_UseItemScreenNo;
        return m_ScreenNo;
    }
}

/// <summary>Something shut that never opens in play (a drawer that stays closed, a locked door): a tap rattles it.</summary>
public class ShutButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick() => Sound.Play(Scene, Clip.LockKey);
}

/// <summary>The padlock picture the UI shows over locked puzzles.</summary>
public class LockImageObj : Behaviour
{
    public Image? m_LockImage;
    public string m_LockSprite = "";
    public string m_UnLockSprite = "";
    public AudioSource? m_AudioSource;

    public void LockKey()
    {
        if (m_LockImage != null) m_LockImage.Sprite = m_LockSprite;
    }

    public void UnlockKey()
    {
        if (m_LockImage != null) m_LockImage.Sprite = m_UnLockSprite;
        m_AudioSource?.Play();
    }
}

using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>Owns the current screen object and the three move buttons; every screen change goes through here.</summary>
public class PanelWall : Behaviour
{
    public SceneObject? m_PanelWallCanvasParent;
    public SceneObject? m_LeftButtonObj;
    public SceneObject? m_RightButtonObj;
    public SceneObject? m_BackButtonObj;

    private int m_LeftNo, m_RightNo, m_BackNo;
    private bool m_OnEventBack;
    private int m_EventNo;
    private int m_EventBackNo;
    private bool m_OnBeforeBack;

    public int LeftNo => m_LeftNo;
    public int RightNo => m_RightNo;
    public int BackNo => m_BackNo;

    public void GameStartInitProc()
    {
        if (ScreenShape.Aspect34)
        {
            if (m_LeftButtonObj != null) m_LeftButtonObj.LocalPosition = new Vector3(-310, 0, 0);
            if (m_RightButtonObj != null) m_RightButtonObj.LocalPosition = new Vector3(310, 0, 0);
        }
        var camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (camera != null) ScreenController.PlaceCamera(camera, new SetCameraPos().ScreenPos(100));
        OnScreenButton(100);
    }

    public void OnScreenButton(int value)
    {
        if (Progress.MoveLocked) return;
        ScreenButtonProc(value);
    }

    public void SetMoveButton(MoveButtonInfo info)
    {
        m_LeftNo = info.leftNo;
        m_RightNo = info.rightNo;
        m_BackNo = info.backNo;
        m_OnEventBack = info.onEventBack;
        m_EventNo = info.eventNo;
        m_EventBackNo = info.eventBackNo;
        m_OnBeforeBack = info.onBeforeBack;
    }

    /// <summary>
    /// Nothing is playing out: no camera glide or dial turn, no script of the screen, no world part moving, and
    /// the screen has handed over its move buttons and shows them (a screen that is passing through has none,
    /// and a solve or a cut-scene hides them until it is done).
    /// </summary>
    public bool IsAtRest()
    {
        if (Progress.MoveLocked) return false;
        if (m_LeftNo == 0 && m_RightNo == 0 && m_BackNo == 0) return false;
        if (!Shows(m_LeftButtonObj, m_LeftNo) || !Shows(m_RightButtonObj, m_RightNo) || !Shows(m_BackButtonObj, m_BackNo)) return false;
        if (m_PanelWallCanvasParent != null && Engine.Sequences.AnyOwnedWithin(m_PanelWallCanvasParent)) return false;
        return !Engine.Tweens.AnyEnding(IsWorldMove);
    }

    private static bool Shows(SceneObject? button, int target) => target == 0 || button?.ActiveSelf == true;

    // Doors, lids, groups and the camera move outside every canvas; the interface's own presses do not count.
    private static bool IsWorldMove(Platform.Tweening.Tween t) =>
        t.Owner is { IsDestroyed: false } o && o.ActiveInHierarchy && o.GetBehaviourInParent<Canvas>() == null;

    public void DispMoveButton()
    {
        m_LeftButtonObj?.SetActive(m_LeftNo != 0);
        m_RightButtonObj?.SetActive(m_RightNo != 0);
        m_BackButtonObj?.SetActive(m_BackNo != 0);
    }

    public void UnDispMoveButton()
    {
        m_LeftButtonObj?.SetActive(false);
        m_RightButtonObj?.SetActive(false);
        m_BackButtonObj?.SetActive(false);
    }

    public void ClearScreen()
    {
        if (m_PanelWallCanvasParent == null) return;
        foreach (var child in m_PanelWallCanvasParent.Children.ToArray()) child.Destroy();
    }

    // The screen and its move buttons put away for a hint or an answer, to show exactly the same again.
    private readonly HiddenSet _hidden = new();

    public void UnDispScreen()
    {
        // The move buttons go with the screen: over a hint they would lead nowhere the player can see.
        _hidden.Hide(m_LeftButtonObj);
        _hidden.Hide(m_RightButtonObj);
        _hidden.Hide(m_BackButtonObj);
        _hidden.HideChildren(m_PanelWallCanvasParent);
    }

    public void DispScreen() => _hidden.Restore();

    public void OnLeftButton()
    {
        if (m_LeftNo != 0 && !Progress.MoveLocked) ScreenButtonProc(m_LeftNo);
    }

    public void OnRightButton()
    {
        if (m_RightNo != 0 && !Progress.MoveLocked) ScreenButtonProc(m_RightNo);
    }

    public void OnBackButton()
    {
        if (Progress.MoveLocked || m_BackNo == 0) return;
        int target;
        if (m_OnEventBack && Progress.IsOn(m_EventNo)) target = m_EventBackNo;
        else if (m_OnBeforeBack) target = Progress.PreviousScreen;
        else target = m_BackNo;
        ScreenButtonProc(target);
    }

    private void ScreenButtonProc(int screenNo)
    {
        Progress.PreviousScreen = Progress.Screen;
        Progress.Screen = screenNo;
        ClearScreen();
        // The event-back fields stay until the new screen hands over its own.
        m_LeftNo = m_RightNo = m_BackNo = 0;
        Ui.ShowLockImage(Scene, false);
        try
        {
            var screen = Instantiate("Screen/Screen" + screenNo, m_PanelWallCanvasParent);
            screen.LocalPosition = Vector3.Zero;
        }
        catch (ContentException e)
        {
            // A missing or broken screen leaves the view empty rather than stopping the game.
            Log.Error("PanelWall: screen " + screenNo + " cannot be built: " + e.Message);
        }
    }
}

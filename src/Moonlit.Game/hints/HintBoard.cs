using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Hints;

/// <summary>
/// One opening of a hint: hides the game's interface, keeps the camera, the telescope vignette and the ambience
/// as they were, picks the hint for the player's progress and shows its template; closing puts all of it back.
/// </summary>
public sealed class HintBoard : Behaviour
{
    public int m_HintNo;
    public Vector3 m_CameraPos;
    public Vector3 m_CameraRotate;
    public float m_CameraFOV;
    public SceneObject? m_HintObj;
    public SceneObject? m_BoenkyoCircleImageObj;
    public bool m_BoenkyoCircleImageStatus;

    protected override void Start()
    {
        m_HintNo = 0;
        SendToTag("UIController", "DispHintUI");
        SendToTag("ItemController", "SetActiveItemSlot", false);
        var camera = MainCamera();
        if (camera != null)
        {
            m_CameraPos = camera.SceneObject.LocalPosition;
            m_CameraRotate = camera.SceneObject.LocalEulerAngles;
            m_CameraFOV = camera.FieldOfView;
        }
        m_BoenkyoCircleImageObj = FindWithTag("ItemController")?.Find("ItemBGCanvas/boenkyoCircleImage");
        if (m_BoenkyoCircleImageObj != null)
        {
            m_BoenkyoCircleImageStatus = m_BoenkyoCircleImageObj.ActiveSelf;
            m_BoenkyoCircleImageObj.SetActive(false);
        }
        SendToTag("AudioMixerController", "OffSoundKajika");
        SendToTag("AudioMixerController", "OffSoundRain");

        m_HintNo = HintSelection.SelectHintNo();
        ApplicationController.hintNo = m_HintNo;
        var template = "Hint/Hint" + m_HintNo;
        if (!Engine.Templates.Exists(template))
        {
            Log.Error($"hint template {template} does not exist");
            return;
        }
        m_HintObj = Scene.Instantiate(template, SceneObject);
        m_HintObj.LocalPosition = Vector3.Zero;
    }

    private Camera? MainCamera() => FindWithTag("MainCamera")?.GetBehaviour<Camera>();

    public void CloseProc()
    {
        if (SceneObject.IsDestroyed) return;
        SendToTag("ItemController", "DeleteZoomItem");
        SendToTag("ItemController", "DispZoomItemBGForHint", false);
        if (m_HintObj != null) Engine.Messages.Send(m_HintObj, "RestoreSceneObject");
        SendToTag("UIController", "UnDispHintUI");
        SendToTag("ItemController", "SetActiveItemSlot", true);
        var camera = MainCamera();
        if (camera != null)
        {
            camera.SceneObject.LocalPosition = m_CameraPos;
            camera.SceneObject.LocalEulerAngles = m_CameraRotate;
            camera.FieldOfView = m_CameraFOV;
        }
        m_BoenkyoCircleImageObj?.SetActive(m_BoenkyoCircleImageStatus);
        SendToTag("AudioMixerController", "OnSoundKajika");
        SendToTag("AudioMixerController", "OnSoundRain");
        SceneObject.Destroy();
    }
}

/// <summary>
/// A hint: pages that each point the camera at one screen (any screen of the village) with a line of text; the
/// last may offer the answer, one may record an event. Subclasses change the world for a page and undo it.
/// </summary>
public class HintBase : Behaviour
{
    public int[] m_ScreenNo = new int[2];
    public SceneObject?[] m_PageObj = Array.Empty<SceneObject?>();
    public int m_PageCount;
    public int m_HintScreenNo;
    public int m_StartPageNo;
    public bool m_OnAnswer;
    public bool m_OnEvent;
    public int m_EventNo;
    public int m_SaveEventPageNo;
    public int m_PageNo;
    public bool m_OnButton;
    public SceneObject? m_RightButtonObj;
    public SceneObject? m_LeftButtonObj;
    public SceneObject? m_AnswerButtonObj;
    public SceneObject? m_CloseImageObj;

    public const float PressSeconds = 0.1f;
    private readonly SetCameraPos _cameras = new();

    protected override void Start()
    {
        m_RightButtonObj = SceneObject.FindChild("HintRightButton");
        m_LeftButtonObj = SceneObject.FindChild("HintLeftButton");
        m_AnswerButtonObj = SceneObject.FindChild("HintAnswerButton");
        m_CloseImageObj = SceneObject.Find("HintCloseButton/CloseImage");
        if (ApplicationController.onAspect34)
        {
            if (m_RightButtonObj != null) m_RightButtonObj.LocalPosition = new Vector3(310, -378, 0);
            if (m_AnswerButtonObj != null) m_AnswerButtonObj.LocalPosition = new Vector3(310, -378, 0);
            if (m_LeftButtonObj != null) m_LeftButtonObj.LocalPosition = new Vector3(-310, -378, 0);
        }
        m_PageCount = m_ScreenNo.Length;
        m_PageObj = new SceneObject?[m_PageCount];
        for (int i = 0; i < m_PageCount; i++)
        {
            m_PageObj[i] = SceneObject.FindChild("Page" + (i + 1));
            m_PageObj[i]?.SetActive(false);
        }
        m_PageNo = m_HintScreenNo != 0 && m_HintScreenNo == ApplicationController.nowScreenNo
            ? Math.Clamp(m_StartPageNo - 1, 0, Math.Max(0, m_PageCount - 1))
            : 0;
        BackUpSceneObjectState();
        if (m_PageCount > 0) ShowPage();
    }

    /// <summary>Records what the hint will change in the world; once, before the first page.</summary>
    protected virtual void BackUpSceneObjectState() { }

    /// <summary>Switches on what the page of m_PageNo shows and off what the others showed.</summary>
    protected virtual void SetObjectState() { }

    /// <summary>Undoes every change the hint made to the world; never touches saved progress.</summary>
    public virtual void RestoreSceneObject() { }

    private void ShowPage()
    {
        m_PageObj[m_PageNo]?.SetActive(true);
        SendToTag("ItemController", "DeleteZoomItem");
        SendToTag("ItemController", "DispZoomItemBGForHint", false);
        SetObjectState();
        PlaceCamera(m_ScreenNo[m_PageNo]);
        m_RightButtonObj?.SetActive(m_PageNo < m_PageCount - 1);
        m_LeftButtonObj?.SetActive(m_PageNo > 0);
        m_AnswerButtonObj?.SetActive(m_OnAnswer && m_PageNo == m_PageCount - 1);
        if (m_OnEvent && m_SaveEventPageNo != 0 && m_SaveEventPageNo == m_PageNo + 1
            && m_EventNo >= 0 && m_EventNo < ApplicationController.eventInfo.Length
            && ApplicationController.eventInfo[m_EventNo] == Const.EventInfo.OFF)
            ApplicationController.SaveEventInfoProc(m_EventNo);
    }

    private void PlaceCamera(int screenNo)
    {
        var camera = FindWithTag("MainCamera");
        var lens = camera?.GetBehaviour<Camera>();
        if (camera == null || lens == null) return;
        var at = _cameras.ScreenPos(screenNo);
        camera.LocalPosition = at.cameraPos;
        camera.LocalEulerAngles = at.cameraRotate;
        lens.FieldOfView = ApplicationController.onAspect919 ? at.camera919FOV : at.cameraFOV;
    }

    public void OnRightButton() => Press("RightImageObj", m_RightButtonObj, () => Turn(+1));
    public void OnLeftButton() => Press("LeftImageObj", m_LeftButtonObj, () => Turn(-1));

    public void OnAnserButton() => Press("AnswerImageObj", m_AnswerButtonObj, () =>
        SendToTag("UIController", Engine.Platform.DevelopmentBuild || ApplicationController.noAds ? "DispAnswerBoard" : "DispWatchAdsAnswerBoard"));

    private void Turn(int step)
    {
        int next = m_PageNo + step;
        if (next < 0 || next >= m_PageCount) return;
        m_PageObj[m_PageNo]?.SetActive(false);
        m_PageNo = next;
        ShowPage();
    }

    private void Press(string imageName, SceneObject? button, Action done)
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        var image = button?.FindChild(imageName) ?? button ?? SceneObject;
        Engine.Tweens.PunchScale(image, new Vector3(ButtonPress.BoardPunch), PressSeconds, 1, 0f).OnComplete(() =>
        {
            done();
            m_OnButton = false;
        });
    }

    public void OnCloseButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        Engine.Tweens.PunchScale(m_CloseImageObj ?? SceneObject, new Vector3(ButtonPress.BoardPunch), PressSeconds, 1, 0f).OnComplete(() =>
        {
            if (SceneObject.Parent is { } board) Engine.Messages.Send(board, "CloseProc");
        });
    }
}

/// <summary>The game screen's hint button; ignored while the camera moves.</summary>
public sealed class HintButton : Behaviour
{
    public SceneObject? m_HintImageObj;
    public bool m_OnButton;

    public void OnHintButton()
    {
        if (ApplicationController.onMoveLock || m_OnButton) return;
        m_OnButton = true;
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        ButtonPress.Punch(this, m_HintImageObj, ButtonPress.BoardPunch, () =>
        {
            // No rewarded videos on this desktop: the hint opens straight away.
            SendToTag("UIController", "DispHintBoard");
            m_OnButton = false;
        });
    }
}

/// <summary>Base of the hint's small buttons: each tells the hint object (its parent) one thing.</summary>
public abstract class HintPartButton : Behaviour
{
    protected abstract string Message { get; }

    public void OnButton()
    {
        if (SceneObject.Parent is { } hint) Engine.Messages.Send(hint, Message);
    }
}

/// <summary>The next-page arrow; it nudges sideways while shown.</summary>
public sealed class HintRightButton : HintPartButton
{
    public Moonlit.Platform.Tweening.Tween? tween;
    protected override string Message => "OnRightButton";

    protected override void OnEnable()
    {
        var image = SceneObject.Find("RightImageObj/Image");
        if (image == null) return;
        image.LocalPosition = new Vector3(-10, 0, 0);
        tween = Engine.Tweens.LocalMoveX(image, 10, 0.5f).SetLoops(-1);
    }

    protected override void OnDisable() => tween?.Kill();
}

public sealed class HintLeftButton : HintPartButton
{
    protected override string Message => "OnLeftButton";
}

public sealed class HintCloseButton : HintPartButton
{
    protected override string Message => "OnCloseButton";
}

public sealed class HintAnswerButton : HintPartButton
{
    protected override string Message => "OnAnserButton";
}

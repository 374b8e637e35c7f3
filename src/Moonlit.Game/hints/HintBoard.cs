using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Hints;

/// <summary>
/// What the hint and answer boards share: on opening they hide the game's interface and keep the camera, the
/// telescope vignette and the ambience as they were; closing puts all of it back and destroys the board.
/// </summary>
public abstract class HintBoardBase : Behaviour
{
    public Vector3 m_CameraPos;
    public Vector3 m_CameraRotate;
    public float m_CameraFOV;
    public SceneObject? m_BoenkyoCircleImageObj;
    public bool m_BoenkyoCircleImageStatus;
    private readonly HiddenSet _vignette = new();
    // Only the ambience that was playing comes back: the frogs are silent indoors, the rain once it has stopped.
    private bool _kajikaWasOn, _rainWasOn;

    protected Camera? MainCamera() => FindWithTag("MainCamera")?.GetBehaviour<Camera>();

    // At once on creation: a tap handled before the board's first frame would otherwise change the view it keeps.
    protected override void Awake() => OpenOverWorld();

    /// <summary>Hides the interface and keeps what closing restores.</summary>
    protected void OpenOverWorld()
    {
        Ui.ShowHintUi(Scene);
        Inventory.ShowBar(Scene, false);
        var camera = MainCamera();
        if (camera != null)
        {
            m_CameraPos = camera.SceneObject.LocalPosition;
            m_CameraRotate = camera.SceneObject.LocalEulerAngles;
            m_CameraFOV = camera.FieldOfView;
        }
        m_BoenkyoCircleImageObj = FindWithTag("ItemController")?.Find("ItemBGCanvas/boenkyoCircleImage");
        if (m_BoenkyoCircleImageObj != null) m_BoenkyoCircleImageStatus = m_BoenkyoCircleImageObj.ActiveSelf;
        _vignette.Hide(m_BoenkyoCircleImageObj);
        var audio = FindWithTag("AudioMixerController")?.GetBehaviour<Moonlit.Game.Audio.AudioMixerController>();
        _kajikaWasOn = audio?.m_SoundKajikaObj?.ActiveSelf ?? true;
        _rainWasOn = audio?.m_SoundRainObj?.ActiveSelf ?? true;
        Sound.FrogsOff(Scene);
        Sound.RainOff(Scene);
    }

    /// <summary>Puts the named template on the board; null (and logged) when there is no such template.</summary>
    protected SceneObject? ShowTemplate(string template)
    {
        if (!Engine.Templates.Exists(template))
        {
            Log.Error($"template {template} does not exist");
            return null;
        }
        var shown = Scene.Instantiate(template, SceneObject);
        shown.LocalPosition = Vector3.Zero;
        return shown;
    }

    /// <summary>What the board undoes in the world before the interface comes back (the hint's own changes).</summary>
    protected virtual void BeforeRestore() { }

    public void CloseProc()
    {
        if (SceneObject.IsDestroyed) return;
        Inventory.ClearZoomModel(Scene);
        Inventory.ShowHintBackdrop(Scene, false);
        BeforeRestore();
        Ui.HideHintUi(Scene);
        Inventory.ShowBar(Scene, true);
        var camera = MainCamera();
        if (camera != null)
        {
            camera.SceneObject.LocalPosition = m_CameraPos;
            camera.SceneObject.LocalEulerAngles = m_CameraRotate;
            camera.FieldOfView = m_CameraFOV;
        }
        _vignette.Restore();
        if (_kajikaWasOn) Sound.FrogsOn(Scene);
        if (_rainWasOn) Sound.RainOn(Scene);
        SceneObject.Destroy();
    }
}

/// <summary>One opening of a hint: the hint for the player's progress, shown over the world.</summary>
public sealed class HintBoard : HintBoardBase
{
    public int m_HintNo;
    public SceneObject? m_HintObj;

    protected override void Start()
    {
        m_HintNo = HintSelection.SelectHintNo();
        Progress.HintNo = m_HintNo;
        m_HintObj = ShowTemplate("Hint/Hint" + m_HintNo);
    }

    protected override void BeforeRestore()
    {
        if (m_HintObj != null && !m_HintObj.IsDestroyed) Engine.Messages.Send(m_HintObj, "RestoreSceneObject");
    }
}

/// <summary>One opening of the answer to the hint shown last; it opens from the player's own view.</summary>
public sealed class AnswerBoard : HintBoardBase
{
    protected override void Start() => ShowTemplate("Answer/Answer" + Progress.HintNo);
}

/// <summary>
/// Pages that each point the camera at one screen (any screen of the village) with their text, paged by two
/// arrows; one page may record an event. Subclasses change the world for a page and undo it.
/// </summary>
public abstract class PagedHint : Behaviour
{
    public int[] m_ScreenNo = new int[2];
    public SceneObject?[] m_PageObj = Array.Empty<SceneObject?>();
    public int m_PageCount;
    public bool m_OnEvent;
    public int m_EventNo;
    public int m_SaveEventPageNo;
    public int m_PageNo;
    public bool m_OnButton;
    public SceneObject? m_RightButtonObj;
    public SceneObject? m_LeftButtonObj;
    public SceneObject? m_CloseImageObj;

    public const float PressSeconds = 0.1f;
    private readonly SetCameraPos _cameras = new();

    // The pages are set up in Start, a frame after the object is made: until then nothing that follows the page
    // may show, or a tap in that frame reaches an arrow or an answer the page does not offer.
    protected override void Awake()
    {
        foreach (var child in SceneObject.Children)
            if (child.Name.StartsWith("Page") || child.Name is "HintRightButton" or "HintLeftButton" or "HintAnswerButton")
                child.SetActive(false);
    }

    protected override void Start()
    {
        m_RightButtonObj = SceneObject.FindChild("HintRightButton");
        m_LeftButtonObj = SceneObject.FindChild("HintLeftButton");
        m_CloseImageObj = SceneObject.Find("HintCloseButton/CloseImage");
        if (ScreenShape.Aspect34)
        {
            if (m_RightButtonObj != null) m_RightButtonObj.LocalPosition = new Vector3(310, -378, 0);
            if (m_LeftButtonObj != null) m_LeftButtonObj.LocalPosition = new Vector3(-310, -378, 0);
        }
        m_PageCount = m_ScreenNo.Length;
        m_PageObj = new SceneObject?[m_PageCount];
        for (int i = 0; i < m_PageCount; i++)
        {
            m_PageObj[i] = SceneObject.FindChild("Page" + (i + 1));
            m_PageObj[i]?.SetActive(false);
        }
        m_PageNo = Math.Clamp(StartPage(), 0, Math.Max(0, m_PageCount - 1));
        BackUpSceneObjectState();
        if (m_PageCount > 0) ShowPage();
    }

    /// <summary>The 0-based page shown first.</summary>
    protected virtual int StartPage() => 0;

    /// <summary>What this hint or answer changes in the world while it is shown; none for camera pages alone.</summary>
    protected virtual HintEffect[] Effects => Array.Empty<HintEffect>();

    /// <summary>Records what the object will change in the world; once, before the first page.</summary>
    protected virtual void BackUpSceneObjectState()
    {
        foreach (var e in Effects) e.BackUp(this);
    }

    /// <summary>Switches on what the page of m_PageNo shows and off what the others showed.</summary>
    protected virtual void SetObjectState()
    {
        foreach (var e in Effects) e.Page(this, m_PageNo + 1);
    }

    /// <summary>Undoes every change made to the world; never touches saved progress.</summary>
    public virtual void RestoreSceneObject()
    {
        foreach (var e in Effects) e.Restore(this);
    }

    /// <summary>Buttons beyond the two arrows that follow the page (the hint's answer button).</summary>
    protected virtual void ShowExtraButtons() { }

    protected bool OnLastPage => m_PageNo == m_PageCount - 1;

    private void ShowPage()
    {
        m_PageObj[m_PageNo]?.SetActive(true);
        Inventory.ClearZoomModel(Scene);
        Inventory.ShowHintBackdrop(Scene, false);
        SetObjectState();
        PlaceCamera(m_ScreenNo[m_PageNo]);
        // Markers follow the page's camera, which has only now arrived.
        if (m_PageObj[m_PageNo] is { } page)
            foreach (var mark in page.GetBehavioursInChildren<HintTapImage>()) mark.Place();
        m_RightButtonObj?.SetActive(!OnLastPage);
        m_LeftButtonObj?.SetActive(m_PageNo > 0);
        ShowExtraButtons();
        if (m_OnEvent && m_SaveEventPageNo != 0 && m_SaveEventPageNo == m_PageNo + 1
            && Progress.IsEvent(m_EventNo)
            && Progress.IsOff(m_EventNo))
            Progress.Record(m_EventNo);
    }

    private void PlaceCamera(int screenNo)
    {
        var camera = FindWithTag("MainCamera");
        var lens = camera?.GetBehaviour<Camera>();
        if (camera == null || lens == null) return;
        var at = _cameras.ScreenPos(screenNo);
        camera.LocalPosition = at.cameraPos;
        camera.LocalEulerAngles = at.cameraRotate;
        lens.FieldOfView = ScreenShape.Aspect919 ? at.camera919FOV : at.cameraFOV;
    }

    public void OnRightButton() => Press("RightImageObj", m_RightButtonObj, () => Turn(+1));
    public void OnLeftButton() => Press("LeftImageObj", m_LeftButtonObj, () => Turn(-1));

    private void Turn(int step)
    {
        int next = m_PageNo + step;
        if (next < 0 || next >= m_PageCount) return;
        m_PageObj[m_PageNo]?.SetActive(false);
        m_PageNo = next;
        ShowPage();
    }

    protected void Press(string imageName, SceneObject? button, Action done)
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, button?.FindChild(imageName) ?? button, ButtonPress.BoardPunch, () =>
        {
            done();
            m_OnButton = false;
        }, PressSeconds);
    }

    /// <summary>What the object does itself just before its board closes.</summary>
    protected virtual void BeforeClose() { }

    public void OnCloseButton()
    {
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () =>
        {
            BeforeClose();
            if (SceneObject.Parent is { } board) Engine.Messages.Send(board, "CloseProc");
        }, PressSeconds);
    }
}

/// <summary>A hint: opens on its start page on its own screen, and offers the answer on its last page.</summary>
public class HintBase : PagedHint
{
    public int m_HintScreenNo;
    public int m_StartPageNo;
    public bool m_OnAnswer;
    public SceneObject? m_AnswerButtonObj;

    protected override void Start()
    {
        m_AnswerButtonObj = SceneObject.FindChild("HintAnswerButton");
        if (ScreenShape.Aspect34 && m_AnswerButtonObj != null) m_AnswerButtonObj.LocalPosition = new Vector3(310, -378, 0);
        base.Start();
    }

    protected override int StartPage() =>
        m_HintScreenNo != 0 && m_HintScreenNo == Progress.Screen ? m_StartPageNo - 1 : 0;

    protected override void ShowExtraButtons() => m_AnswerButtonObj?.SetActive(m_OnAnswer && OnLastPage);

    public void OnAnserButton() => Press("AnswerImageObj", m_AnswerButtonObj, () =>
    {
        if (Engine.Platform.DevelopmentBuild || Build.NoAds) Ui.ShowAnswerBoard(Scene);
        else Ui.ShowWatchAdsAnswerBoard(Scene);
    });
}

/// <summary>An answer: the full solution of the last hint's puzzle, page by page; it undoes its own changes.</summary>
public class AnswerBase : PagedHint
{
    protected override void BeforeClose() => RestoreSceneObject();
}

/// <summary>Answer content that exists only in Japanese: it hides itself for every other language.</summary>
public sealed class AnswerJPN : Behaviour
{
    protected override void OnEnable()
    {
        if (Settings.Language != Const.Language.JAPANESE) SceneObject.SetActive(false);
    }
}

/// <summary>
/// The game screen's hint button. A press while something plays out (a glide, a screen's script or cut-scene,
/// a door or group moving) waits for it to end: the board keeps the view it opens over and puts it back on
/// closing, so it opens only over a view at rest. A press is dropped when the game puts the button away (a zoom
/// board) or the player opens another board while it waits.
/// </summary>
public sealed class HintButton : Behaviour
{
    public SceneObject? m_HintImageObj;
    public bool m_OnButton;

    public void OnHintButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_HintImageObj, ButtonPress.BoardPunch, () =>
        {
            if (m_OnButton && SceneObject.ActiveInHierarchy) StartSequence(OpenAtRest());
            else m_OnButton = false;
        });
    }

    private System.Collections.IEnumerator OpenAtRest()
    {
        yield return Moonlit.Platform.Sequences.Wait.Until(WorldAtRest);
        m_OnButton = false;
        if (FindWithTag("UIController")?.GetBehaviour<UIController>()?.AnyBoardOpen() == true) yield break;
        // Where ads run, a rewarded video comes first.
        if (Engine.Platform.DevelopmentBuild || Build.NoAds) Ui.ShowHintBoard(Scene);
        else Ui.ShowWatchAdsBoard(Scene);
    }

    private bool WorldAtRest() => FindWithTag("PanelWall")?.GetBehaviour<PanelWall>()?.IsAtRest() ?? true;

    protected override void OnDisable() => m_OnButton = false;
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

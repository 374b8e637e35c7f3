using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Navigation;

/// <summary>
/// The behaviour of every screen template: hands the screen's move targets to the panel wall and brings the
/// camera to the screen's placement, at once or with a move under the navigation lock. Puzzle screens derive
/// from it and override <see cref="MoveStartProc"/> and <see cref="MoveEndProc"/>.
/// </summary>
public class ScreenController : Behaviour
{
    public int m_LeftScreenNo;
    public int m_RightScreenNo;
    public int m_BackScreenNo;
    public bool m_OnSaveEvent;
    public int m_SaveEventNo;
    public bool m_OnBeforeBack;
    public bool m_OnEventBack;
    public int m_EventNo;
    public int m_EventBackScreenNo;
    public bool m_OnMoveCamera;
    public float m_MoveCameraTime = 0.8f;
    public List<int> m_IgnoreMoveCameraScreen = new();

    private TweenSequence? m_MySequence;
    private Sequence? m_DispMoveButton;
    private bool m_OnMove;

    /// <summary>Buttons appear this long after a camera move starts, whatever the move's length.</summary>
    public const float DispMoveButtonDelay = 0.8f;

    public bool IsMoving => m_OnMove;

    protected override void Start()
    {
        Wall.HideMoveButtons(Scene);
        MoveStartProc();
        Gimmicks.ShowShelfDoorBefore(Scene, Progress.Screen);
        if (m_OnSaveEvent && Progress.IsOff(m_SaveEventNo))
            Progress.Record(m_SaveEventNo);
        Wall.SetMoveButtons(Scene, new MoveButtonInfo(m_LeftScreenNo, m_RightScreenNo, m_BackScreenNo,
            m_OnEventBack, m_EventNo, m_EventBackScreenNo, m_OnBeforeBack));
        var placement = new SetCameraPos().ScreenPos(Progress.Screen);
        m_OnMove = false;
        if (m_OnMoveCamera && !CheckIgnoreMoveScreen())
        {
            MoveCameraProc(placement);
            return;
        }
        NoMoveCameraProc(placement);
        Wall.ShowMoveButtons(Scene);
        MoveEndProc();
    }

    public virtual void MoveStartProc() { }

    public virtual void MoveEndProc() { }

    public bool CheckIgnoreMoveScreen() => m_IgnoreMoveCameraScreen.Contains(Progress.PreviousScreen);

    public static float FovFor(ScreenCameraInfo info) => ScreenShape.Aspect919 ? info.camera919FOV : info.cameraFOV;

    /// <summary>Sets the camera to a placement at once.</summary>
    public static void PlaceCamera(Camera camera, ScreenCameraInfo info)
    {
        camera.SceneObject.LocalPosition = info.cameraPos;
        camera.SceneObject.LocalRotation = Euler.ToQuaternion(info.cameraRotate);
        camera.FieldOfView = FovFor(info);
    }

    private Camera? MainCamera() => FindWithTag("MainCamera")?.GetBehaviour<Camera>();

    private void NoMoveCameraProc(ScreenCameraInfo info)
    {
        var camera = MainCamera();
        if (camera != null) PlaceCamera(camera, info);
    }

    private void MoveCameraProc(ScreenCameraInfo info)
    {
        Progress.MoveLocked = true;
        m_DispMoveButton = StartSequence(CoDispMoveButton());
        var camera = MainCamera();
        m_OnMove = true;
        if (camera == null)
        {
            MoveFinished();
            return;
        }
        var cam = camera.SceneObject;
        var tweens = Engine.Tweens;
        // The sequence belongs to the screen, so it dies with it; OnDestroy still kills it explicitly.
        m_MySequence = tweens.Sequence(SceneObject);
        m_MySequence.Append(tweens.LocalMove(cam, info.cameraPos, m_MoveCameraTime).OnComplete(MoveFinished));
        m_MySequence.Join(tweens.LocalRotate(cam, info.cameraRotate, m_MoveCameraTime, RotateMode.Fast));
        m_MySequence.Join(tweens.FieldOfView(camera, FovFor(info), m_MoveCameraTime));
    }

    private void MoveFinished()
    {
        m_OnMove = false;
        m_MySequence = null;
        Progress.MoveLocked = false;
        // A move as long as the buttons' wait ends a frame before it: the view is there, so are its buttons, and
        // the screen takes taps from now on, not a frame later.
        if (m_DispMoveButton is { IsRunning: true })
        {
            StopSequence(m_DispMoveButton);
            Wall.ShowMoveButtons(Scene);
        }
        m_DispMoveButton = null;
        MoveEndProc();
    }

    private IEnumerator CoDispMoveButton()
    {
        yield return Wait.Seconds(DispMoveButtonDelay);
        Wall.ShowMoveButtons(Scene);
    }

    protected override void OnDestroy()
    {
        if (!m_OnMove) return;
        m_MySequence?.Kill();
        m_MySequence = null;
        m_OnMove = false;
        // The move's completion would have released the lock; without this the game would stay locked.
        Progress.MoveLocked = false;
    }
}

using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>
/// A hinged opener (door, lid, flap): swings about a pivot, follows an event on restore, and can show a pose
/// for the hint boards without changing whether it counts as open.
/// </summary>
public class HirakiController : Behaviour
{
    public enum m_OpenDirection { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }

    public SceneObject? m_GridObj;
    public m_OpenDirection Type = m_OpenDirection.up;
    public float m_OpenAngle = 130f;
    public float m_OpenTime = 0.5f;
    public bool m_OnOpenEvent;
    public int m_EventNo;
    public Vector3 m_OpenTobiraPos;
    public Vector3 m_OpenTobiraRotation;

    // A swing rate of 1.5 times the angle per second: a full default swing turns 130 x 0.5 x 1.5 = 97.5 degrees.
    private const float SwingRate = 1.5f;
    // Float sums of frame times fall a hair short of the swing length; do not let that cost an extra frame.
    private const float EndTolerance = 1e-4f;

    private Vector3 m_Direction;
    private Vector3 m_TobiraPosBK;
    private Quaternion m_TobiraRotationBK;
    private bool m_OnTobiraOpen;
    private bool m_OnTobiraClose;
    private float m_Timer;
    private float m_EndTime;
    private bool m_OnOpen;
    private bool _posesTaken;

    public bool IsOpen => m_OnOpen;
    public bool IsSwinging => m_OnTobiraOpen || m_OnTobiraClose;
    public Vector3 ClosedPosition { get { TakePoses(); return m_TobiraPosBK; } }
    public Quaternion ClosedRotation { get { TakePoses(); return m_TobiraRotationBK; } }

    protected override void Awake() => TakePoses();

    private void TakePoses()
    {
        if (_posesTaken) return;
        _posesTaken = true;
        m_Direction = OpenerMath.AxisOf((int)Type);
        m_TobiraPosBK = SceneObject.LocalPosition;
        m_TobiraRotationBK = SceneObject.LocalRotation;
        m_OnTobiraOpen = m_OnTobiraClose = false;
        m_OnOpen = false;
    }

    public void InitProc()
    {
        m_OnTobiraOpen = m_OnTobiraClose = false;
        m_OnOpen = false;
    }

    public void SetInitProc()
    {
        TakePoses();
        m_OnTobiraOpen = m_OnTobiraClose = false;
        m_OnOpen = false;
        if (m_OnOpenEvent && Progress.IsOn(m_EventNo))
        {
            SetOpenPose();
            m_OnOpen = true;
        }
        else
        {
            SetClosedPose();
        }
    }

    public void OpenTobira()
    {
        TakePoses();
        if (m_OnOpen) return;
        m_OnOpen = true;
        Sound.Play(Scene, Clip.OpenHirakido);
        // Reversing a closing swing swings back for just the time it had run.
        m_EndTime = m_OnTobiraClose ? m_Timer : m_OpenTime;
        m_OnTobiraClose = false;
        m_Timer = 0f;
        m_OnTobiraOpen = true;
    }

    /// <summary>True while the event the door follows is on: a solved step holds it open.</summary>
    public bool HeldOpen => m_OnOpenEvent && Progress.IsOn(m_EventNo);

    public void CloseTobira()
    {
        TakePoses();
        // Walking away does not shut what a solved step opened: every view shows it open, as a continue does.
        if (!m_OnOpen || HeldOpen) return;
        m_OnOpen = false;
        Sound.Play(Scene, Clip.OpenHirakido);
        m_EndTime = m_OnTobiraOpen ? m_Timer : m_OpenTime;
        m_OnTobiraOpen = false;
        m_Timer = 0f;
        m_OnTobiraClose = true;
    }

    public void OpenStateTobira()
    {
        TakePoses();
        SetOpenPose();
        m_OnOpen = true;
    }

    public void CloseStateTobira()
    {
        TakePoses();
        SetClosedPose();
        m_OnOpen = false;
    }

    public void OpenTobiraForHint()
    {
        TakePoses();
        SetOpenPose();
    }

    public void CloseTobiraForHint()
    {
        TakePoses();
        SetClosedPose();
    }

    public void RestoreTobira()
    {
        TakePoses();
        if (m_OnOpen) SetOpenPose();
        else SetClosedPose();
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnTobiraOpen && !m_OnTobiraClose) return;
        // The last frame swings only for the time left, so a long frame cannot swing past the end.
        float step = MathF.Min(deltaTime, MathF.Max(0f, m_EndTime - m_Timer));
        m_Timer += deltaTime;
        float sign = m_OnTobiraOpen ? 1f : -1f;
        if (step > 0f && m_GridObj != null)
            OpenerMath.RotateAround(SceneObject, m_GridObj.LocalPosition, m_Direction, m_OpenAngle * step * SwingRate * sign);
        if (m_Timer < m_EndTime - EndTolerance) return;
        if (m_OnTobiraOpen)
        {
            m_OnTobiraOpen = false;
            if (m_OnOpenEvent) SetOpenPose();
        }
        else
        {
            m_OnTobiraClose = false;
            SetClosedPose();
        }
    }

    private void SetOpenPose()
    {
        SceneObject.LocalPosition = m_OpenTobiraPos;
        SceneObject.LocalEulerAngles = m_OpenTobiraRotation;
    }

    private void SetClosedPose()
    {
        SceneObject.LocalPosition = m_TobiraPosBK;
        SceneObject.LocalRotation = m_TobiraRotationBK;
    }
}

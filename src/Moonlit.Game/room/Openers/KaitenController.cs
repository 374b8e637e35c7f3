using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>A rotating part: each turn adds one fixed angle about a pivot, then calls back.</summary>
public class KaitenController : Behaviour
{
    public delegate void onKaitenComplete();
    public enum m_OpenDirection { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }

    public SceneObject? m_KaitenGridObj;
    public m_OpenDirection Type = m_OpenDirection.up;
    public float m_KaitenKakudo;
    public float m_Sokudo = 1f;

    private Vector3 m_Direction;
    private Vector3 m_PosBK;
    private Quaternion m_RotateBK;
    private bool m_OnTurn;
    private float m_Angle;
    private float m_ZenkaiAngle;
    private float m_AngleZoukabun;
    private onKaitenComplete? m_KaitenCallback;
    private bool _posesTaken;

    public bool IsTurning => m_OnTurn;

    protected override void Awake() => TakePoses();

    private void TakePoses()
    {
        if (_posesTaken) return;
        _posesTaken = true;
        m_Direction = OpenerMath.AxisOf((int)Type);
        m_PosBK = SceneObject.LocalPosition;
        m_RotateBK = SceneObject.LocalRotation;
        m_OnTurn = false;
    }

    public void InitProc() => m_OnTurn = false;

    public void SetInitProc()
    {
        TakePoses();
        m_OnTurn = false;
        m_KaitenCallback = null;
        SceneObject.LocalPosition = m_PosBK;
        SceneObject.LocalRotation = m_RotateBK;
    }

    /// <summary>The rest pose turned on by whole turns at once, as a restore shows a setting the player left.</summary>
    public void SetTurns(int turns)
    {
        SetInitProc();
        if (turns != 0) Turn(m_KaitenKakudo * turns);
    }

    /// <summary>Starts one turn; callers wait for the callback before asking for the next.</summary>
    public void Kaiten(onKaitenComplete callback)
    {
        TakePoses();
        m_KaitenCallback = callback;
        Sound.Play(Scene, Clip.ButtonTap);
        m_Angle = 0f;
        m_OnTurn = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnTurn) return;
        m_ZenkaiAngle = m_Angle;
        m_AngleZoukabun = m_KaitenKakudo * deltaTime * m_Sokudo;
        m_Angle += m_AngleZoukabun;
        if (MathF.Abs(m_Angle) >= MathF.Abs(m_KaitenKakudo) - 1e-3f)
        {
            m_OnTurn = false;
            // Only what is left of the turn, so the total is exactly one turn angle.
            Turn(m_KaitenKakudo - m_ZenkaiAngle);
            var callback = m_KaitenCallback;
            m_KaitenCallback = null;
            callback?.Invoke();
        }
        else
        {
            Turn(m_AngleZoukabun);
        }
    }

    private void Turn(float degrees)
    {
        if (m_KaitenGridObj == null) return;
        OpenerMath.RotateAround(SceneObject, m_KaitenGridObj.LocalPosition, m_Direction, degrees);
    }
}

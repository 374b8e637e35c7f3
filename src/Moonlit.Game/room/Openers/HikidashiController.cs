using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Room;

/// <summary>A sliding opener: a drawer that slides along one local axis, restored from an event.</summary>
public class HikidashiController : Behaviour
{
    public enum m_OpenDirection { x = 0, y = 1, z = 2 }

    public m_OpenDirection Type = m_OpenDirection.x;
    public float m_MoveDistance;
    public float m_OpenTime = 0.75f;
    public float m_CloseTime = 0.75f;
    public bool m_OnOpenEvent;
    public int m_EventNo;

    private Vector3 m_OpenPos;
    private Vector3 m_PosBK;
    private bool m_OnOpen;
    private Tween? _slide;
    private bool _posesTaken;

    public bool IsOpen => m_OnOpen;
    public Vector3 ClosedPosition { get { TakePoses(); return m_PosBK; } }
    public Vector3 OpenPosition { get { TakePoses(); return m_OpenPos; } }

    protected override void Awake() => TakePoses();

    // The closed pose is the pose the object had when it was created; taken once, before anything moves it.
    private void TakePoses()
    {
        if (_posesTaken) return;
        _posesTaken = true;
        m_PosBK = SceneObject.LocalPosition;
        m_OpenPos = m_PosBK;
        switch (Type)
        {
            case m_OpenDirection.x: m_OpenPos.X += m_MoveDistance; break;
            case m_OpenDirection.y: m_OpenPos.Y += m_MoveDistance; break;
            default: m_OpenPos.Z += m_MoveDistance; break;
        }
        m_OnOpen = false;
    }

    protected virtual void PlayOpenSound() => Sound.Play(Scene, Clip.OpenHikidashi);

    public void InitProc() => m_OnOpen = false;

    public void SetInitProc()
    {
        TakePoses();
        StopSlide();
        m_OnOpen = false;
        if (m_OnOpenEvent && Progress.IsOn(m_EventNo))
        {
            SceneObject.LocalPosition = m_OpenPos;
            m_OnOpen = true;
        }
        else
        {
            SceneObject.LocalPosition = m_PosBK;
        }
    }

    public void OpenHikidashi()
    {
        TakePoses();
        if (m_OnOpen) return;
        m_OnOpen = true;
        PlayOpenSound();
        Slide(m_OpenPos, m_OpenTime);
    }

    public void CloseHikidashi()
    {
        TakePoses();
        if (!m_OnOpen) return;
        m_OnOpen = false;
        PlayOpenSound();
        Slide(m_PosBK, m_CloseTime);
    }

    public void OpenStateHikidashi()
    {
        TakePoses();
        StopSlide();
        SceneObject.LocalPosition = m_OpenPos;
        m_OnOpen = true;
    }

    public void CloseStateHikidashi()
    {
        TakePoses();
        StopSlide();
        SceneObject.LocalPosition = m_PosBK;
        m_OnOpen = false;
    }

    // One slide at a time: a reversal takes over from where the drawer is, so a short close cannot be
    // overtaken by a longer opening slide still running, nor a state pose by an old slide.
    private void Slide(Vector3 to, float time)
    {
        StopSlide();
        _slide = Engine.Tweens.LocalMove(SceneObject, to, time);
    }

    private void StopSlide()
    {
        _slide?.Kill();
        _slide = null;
    }
}

/// <summary>A paper sliding screen: slides like a drawer, with its own sound.</summary>
public class ShojiController : HikidashiController
{
    protected override void PlayOpenSound() => Sound.Play(Scene, Clip.OpenShoji);
}

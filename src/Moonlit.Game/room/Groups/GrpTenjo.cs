using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The hallway ceiling hatch and the two-piece ladder that slides down behind it (event 14).</summary>
public class GrpTenjo : Behaviour
{
    public const float Hasigo1OrositaY = 1.887f;
    public const float Hasigo2OrositaY = 2.924f;

    public SceneObject? m_TenjoDoorObj;
    public SceneObject? m_Hasigo1Obj;
    public SceneObject? m_Hasigo2Obj;
    private Vector3 m_Hasigo1PosBK, m_Hasigo1OrositaPos;
    private Vector3 m_Hasigo2PosBK, m_Hasigo2OrositaPos;

    protected override void Awake()
    {
        m_TenjoDoorObj = SceneObject.Find("tenjo_door");
        m_Hasigo1Obj = SceneObject.Find("tenjo_hasigo1");
        m_Hasigo2Obj = SceneObject.Find("tenjo_hasigo2");
        m_Hasigo1PosBK = m_Hasigo1Obj!.LocalPosition;
        m_Hasigo2PosBK = m_Hasigo2Obj!.LocalPosition;
        m_Hasigo1OrositaPos = m_Hasigo1PosBK with { Y = Hasigo1OrositaY };
        m_Hasigo2OrositaPos = m_Hasigo2PosBK with { Y = Hasigo2OrositaY };
    }

    public void SetInitProc()
    {
        // A sequence cut short by a return to the title must not go on moving the ladder.
        Engine.Tweens.Kill(SceneObject);
        Engine.Tweens.Kill(m_Hasigo1Obj!);
        Engine.Tweens.Kill(m_Hasigo2Obj!);
        bool open = Progress.IsOn(Const.Event.SHIKAKE14);
        Send(m_TenjoDoorObj, open ? "OpenStateTobira" : "CloseStateTobira");
        m_Hasigo1Obj!.LocalPosition = open ? m_Hasigo1OrositaPos : m_Hasigo1PosBK;
        m_Hasigo2Obj!.LocalPosition = open ? m_Hasigo2OrositaPos : m_Hasigo2PosBK;
    }

    public void AnimOpenTenjoDoor()
    {
        Send(m_TenjoDoorObj, "OpenTobira");
        // The lower piece first rides down with the upper one, then slides on alone to the floor.
        float upperDrop = m_Hasigo2PosBK.Y - Hasigo2OrositaY;
        var seq = Engine.Tweens.Sequence(SceneObject);
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => Sound.Play(Scene, Clip.Hashigo));
        seq.Append(Engine.Tweens.LocalMove(m_Hasigo1Obj!, m_Hasigo1PosBK - new Vector3(0, upperDrop, 0), 1f)
            .OnComplete(() => Sound.Play(Scene, Clip.Hashigo)));
        seq.Join(Engine.Tweens.LocalMove(m_Hasigo2Obj!, m_Hasigo2OrositaPos, 1f));
        seq.Append(Engine.Tweens.LocalMove(m_Hasigo1Obj!, m_Hasigo1OrositaPos, 1f)
            .OnComplete(() => Wall.GoTo(Scene, 430)));
    }
}

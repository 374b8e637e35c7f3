/*
 * Keeps two positions for each stone, the one it is placed at in the scene and one 0.35 lower.
 * Awake saves them, SetInitProc puts the stones at one or the other according to the event, and
 * AnimKawaIwa raises them one after another, 3 s in all. The event is only read here, not
 * recorded.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The three stepping stones of the river: on the river bed until the fireflies are freed (event 37).</summary>
public class GrpKawaIwa : Behaviour
{
    /// <summary>
    /// Array order is also the order of rising. The arrays below have a fixed length of 3, so a
    /// fourth name needs them enlarged.
    /// </summary>
    private static readonly string[] StoneNames = { "kawa_iwa2", "kawa_iwa3", "kawa_iwa4" };
    public const float MizuSokoDepth = 0.35f;
    public const float m_UpTime = 1.0f;

    public SceneObject?[] m_KawaIwaObj = new SceneObject?[3];
    private readonly Vector3[] m_KawaIwaPosBK = new Vector3[3];
    private readonly Vector3[] m_KawaIwaMizuSokoPos = new Vector3[3];

    protected override void Awake()
    {
        for (int i = 0; i < StoneNames.Length; i++)
        {
            var stone = SceneObject.Find(StoneNames[i])!;
            m_KawaIwaObj[i] = stone;
            m_KawaIwaPosBK[i] = stone.LocalPosition;
            m_KawaIwaMizuSokoPos[i] = stone.LocalPosition - new Vector3(0f, MizuSokoDepth, 0f);
        }
    }

    public void SetInitProc()
    {
        // The rise runs as a sequence on the group, with moves on the stones; both are stopped
        // first, or a running rise would overwrite the restored positions.
        Engine.Tweens.Kill(SceneObject);
        bool raised = Progress.IsOn(Const.Event.SHIKAKE37);
        for (int i = 0; i < m_KawaIwaObj.Length; i++)
        {
            Engine.Tweens.Kill(m_KawaIwaObj[i]!);
            m_KawaIwaObj[i]!.LocalPosition = raised ? m_KawaIwaPosBK[i] : m_KawaIwaMizuSokoPos[i];
        }
    }

    public void AnimKawaIwa()
    {
        var seq = Engine.Tweens.Sequence(SceneObject);
        for (int i = 0; i < m_KawaIwaObj.Length; i++)
            seq.Append(Engine.Tweens.LocalMove(m_KawaIwaObj[i]!, m_KawaIwaPosBK[i], m_UpTime));
    }
}

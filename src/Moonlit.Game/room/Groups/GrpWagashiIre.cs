using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The sweets box's three dials: the player's positions until the box is unlocked (event 3).</summary>
public class GrpWagashiIre : Behaviour
{
    public SceneObject?[] m_DialObj = new SceneObject?[3];
    /// <summary>Position p points at hour p like a clock hand.</summary>
    public readonly float[] m_KaitenKakudo = { 0f, -30f, -60f, -90f, -120f, -150f, -180f, -210f, -240f, -270f, -300f, -330f };

    private static readonly float[] KaijoKakudo = { 150f, -120f, 30f };

    public void SetInitProc()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE3))
        {
            SetDialKaijo();
            return;
        }
        var pass = Progress.Shikake3Pass;
        for (int i = 0; i < m_DialObj.Length; i++)
        {
            int p = ((pass[i] % 12) + 12) % 12;
            SetDial(i, m_KaitenKakudo[p]);
        }
    }

    public void SetDialKaijo()
    {
        for (int i = 0; i < m_DialObj.Length; i++) SetDial(i, KaijoKakudo[i]);
    }

    private void SetDial(int i, float z)
    {
        var dial = m_DialObj[i];
        if (dial == null) return;
        // The dial screen may still be turning it.
        Engine.Tweens.Kill(dial);
        dial.LocalEulerAngles = new Vector3(0f, 0f, z);
    }
}

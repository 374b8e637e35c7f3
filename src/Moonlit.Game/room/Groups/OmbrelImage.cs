/*
 * Plays the picture's animation as one tween sequence, starting from the same position, size and
 * transparency at each call of StartAnim.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The firefly picture that glows twice and flies off while the fireflies are released.</summary>
public class OmbrelImage : Behaviour
{
    public Image? m_Image;

    public void StartAnim()
    {
        m_Image = GetBehaviour<Image>();
        var o = SceneObject;
        // A run still under way would go on changing the pose set below.
        Engine.Tweens.Kill(o);
        o.LocalPosition = new Vector3(0f, -150f, 0f);
        o.LocalScale = Vector3.One;
        if (m_Image == null) return;
        m_Image.Color = new Color(1f, 1f, 1f, 0f);
        var t = Engine.Tweens;
        var seq = t.Sequence(o);
        seq.AppendInterval(2f);
        seq.Append(t.Fade(m_Image, 1f, 3f));
        seq.Append(t.Fade(m_Image, 0f, 1.5f));
        seq.Append(t.Fade(m_Image, 1f, 1.5f));
        seq.Append(t.Fade(m_Image, 0f, 1.5f));
        seq.Append(t.Fade(m_Image, 1f, 1.5f));
        seq.Append(t.LocalMove(o, new Vector3(0f, -100f, 0f), 2f));
        // Shrinks during the move, so the whole run lasts 2 + 3 + 4 x 1.5 + 2 = 13 seconds.
        seq.Join(t.Scale(o, Vector3.Zero, 2f));
    }
}

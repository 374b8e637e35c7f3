using System.Numerics;

namespace Moonlit.Game.UI;

/// <summary>
/// The signs puzzles share with their clues (the chest's weather signs, the crank's turning arrows, the shrine's
/// bow and clap), each a different outline so that no two can be told apart by colour alone.
/// All in the 128 px icon square, y downwards.
/// </summary>
public sealed partial class SpritePainter
{
    // A round-bottomed drop with a pointed top.
    private static bool Drop(float x, float y) =>
        Circle(x, y, 64, 82, 32) < 0 || (y >= 12 && y <= 82 && MathF.Abs(x - 64) < (y - 12) / 70f * 30f);

    private static bool Teardrop(float x, float y, float cx, float cy, float r, float tipX, float tipY)
    {
        if (Circle(x, y, cx, cy, r) < 0) return true;
        // the cone from the tip to the circle's sides
        var p = new Vector2(x, y);
        var tip = new Vector2(tipX, tipY);
        var c = new Vector2(cx, cy);
        float along = Vector2.Dot(p - tip, Vector2.Normalize(c - tip)), length = Vector2.Distance(c, tip);
        if (along < 0 || along > length) return false;
        float side = MathF.Abs(Cross(Vector2.Normalize(c - tip), p - tip));
        return side < along / length * r;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // A flame: a tall middle tongue and two short ones leaning out, with a hollow at its heart.
    private static bool Flame(float x, float y)
    {
        bool outer = Teardrop(x, y, 64, 88, 30, 60, 6) || Teardrop(x, y, 42, 96, 18, 22, 44) || Teardrop(x, y, 86, 96, 18, 106, 44);
        return outer && !Teardrop(x, y, 64, 100, 12, 64, 62);
    }

    // Six arms, each with a pair of short branches.
    private static bool Snowflake(float x, float y)
    {
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f + MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Near(x, y, 64 - d.X * 54, 64 - d.Y * 54, 64 + d.X * 54, 64 + d.Y * 54, 5f)) return true;
            foreach (int end in new[] { -1, 1 })
            {
                var at = new Vector2(64, 64) + d * (34 * end);
                foreach (int turn in new[] { -1, 1 })
                {
                    float b = a + (end > 0 ? 0 : MathF.PI) + turn * 0.75f;
                    if (Near(x, y, at.X, at.Y, at.X + MathF.Cos(b) * 18, at.Y + MathF.Sin(b) * 18, 4f)) return true;
                }
            }
        }
        return Circle(x, y, 64, 64, 9) < 0;
    }

    // A lightning bolt: a thick zigzag ending in a point.
    private static bool Bolt(float x, float y) =>
        Near(x, y, 84, 8, 46, 64, 9f) || Near(x, y, 46, 64, 82, 62, 9f) || Near(x, y, 82, 62, 42, 122, 6f);

    // A ring three-quarters round, turning clockwise, with its arrowhead at the top left pointing on round.
    private static bool TurnArrow(float x, float y)
    {
        const float r = 38, from = -60f, to = 215f;
        float d = Circle(x, y, 64, 68, r);
        float a = MathF.Atan2(y - 68, x - 64) * 180f / MathF.PI;
        if (a < from) a += 360;
        if (MathF.Abs(d) < 7f && a >= from && a <= to) return true;
        // the head: a triangle at the arc's end, pointing along the turn
        float e = to * MathF.PI / 180f;
        var end = new Vector2(64 + r * MathF.Cos(e), 68 + r * MathF.Sin(e));
        var along = new Vector2(-MathF.Sin(e), MathF.Cos(e));
        var outward = new Vector2(MathF.Cos(e), MathF.Sin(e));
        var tip = end + along * 26;
        var b1 = end + outward * 20;
        var b2 = end - outward * 20;
        return InTriangle(new Vector2(x, y), tip, b1, b2);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    // A person seen from the side, bowing deeply: legs straight, the back bent forward level, the head low.
    private static bool BowingFigure(float x, float y) =>
        Near(x, y, 44, 122, 44, 78, 9f) || Near(x, y, 44, 76, 92, 72, 10f) || Circle(x, y, 106, 80, 13) < 0 ||
        Near(x, y, 86, 76, 88, 104, 5f);

    // Two palms meeting at the fingertips, with three strokes of the clap's sound above them.
    private static bool ClappingHands(float x, float y) =>
        Near(x, y, 44, 118, 60, 52, 11f) || Near(x, y, 84, 118, 68, 52, 11f) ||
        Near(x, y, 36, 38, 26, 22, 4f) || Near(x, y, 64, 32, 64, 12, 4f) || Near(x, y, 92, 38, 102, 22, 4f);
}

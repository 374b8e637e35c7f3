using System.Numerics;
using System.Runtime.CompilerServices;
using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>
/// The pictures the interface names by sprite, painted by code as white-on-transparent coverage (tinted
/// by the image colour when drawn). Pure arithmetic, so it is the same on every machine.
/// </summary>
public sealed partial class SpritePainter : ISpriteSource
{
    /// <summary>The game's painted sprites, handed to the engine at boot.</summary>
    public static readonly SpritePainter Source = new();

    private SpritePainter() { }

    (byte[] Rgba, int Width, int Height)? ISpriteSource.Paint(string name) => Paint(name);
    int ISpriteSource.SliceBorder(string name) => SliceBorder(name);

    /// <summary>Slice border (texture pixels) for sprites drawn nine-sliced; 0 for sprites drawn whole.</summary>
    public static int SliceBorder(string name) => name is "rounded" or "frame" ? RoundedRadius : 0;

    private const int RoundedSize = 96;
    private const int RoundedRadius = 32;

    public static readonly string[] Names =
    {
        "circle", "moon", "rounded", "frame", "arrow_left", "arrow_right", "arrow_down", "glow",
        "icon_menu", "icon_sound", "icon_mute", "icon_hint", "icon_close", "icon_chat", "lock_closed", "lock_open",
        "check_off", "check_on", "hand", "tap_on", "tap_off", "studio_banner", "icon_swap", "fan",
        "sign_drop", "sign_flame", "sign_snow", "sign_bolt", "turn_cw", "turn_ccw", "figure_bow", "hands_clap",
        "triangle_left", "triangle_right", "triangle_up",
    };

    /// <summary>RGBA bytes (row-major, top row first) and size, or null for a name that is not painted here.</summary>
    public static (byte[] Rgba, int Width, int Height)? Paint(string name)
    {
        switch (name)
        {
            case "circle": return Render(256, 256, (x, y) => Gray(Coverage(Circle(x, y, 128, 128, 126), 1f)));
            case "glow": return Render(128, 128, (x, y) => { float d = Vector2.Distance(new(x, y), new(64, 64)) / 64f; float a = System.Math.Clamp(1 - d, 0, 1); return (1, a * a); });
            case "moon": return Render(256, 256, Moon);
            case "rounded": return Render(RoundedSize, RoundedSize, (x, y) => Gray(Coverage(RoundedBox(x, y, RoundedSize, RoundedSize, RoundedRadius - 1), 1f)));
            case "frame":
                return Render(RoundedSize, RoundedSize, (x, y) =>
                {
                    float d = RoundedBox(x, y, RoundedSize, RoundedSize, RoundedRadius - 1);
                    // A ring 7 px wide along the rounded edge.
                    return Gray(Coverage(MathF.Abs(d + 4.5f) - 3.5f, 1f));
                });
            case "arrow_left": return Render(128, 128, (x, y) => Gray(Coverage(Chevron(128 - x, y), 1f)));
            case "arrow_right": return Render(128, 128, (x, y) => Gray(Coverage(Chevron(x, y), 1f)));
            case "arrow_down": return Render(128, 128, (x, y) => Gray(Coverage(Chevron(y, x), 1f)));
            case "icon_menu": return Icon(MenuBars);
            case "icon_sound": return Icon((x, y) => Speaker(x, y) || Waves(x, y));
            case "icon_mute": return Icon((x, y) => Speaker(x, y) || Cross(x, y, 96, 64, 12, 4.5f));
            case "icon_hint": return Icon(Bulb);
            case "icon_close": return Icon((x, y) => Cross(x, y, 64, 64, 30, 8f));
            case "icon_swap": return Icon(SwapArrows);
            case "icon_chat": return Icon(Bubble);
            case "lock_closed": return Icon((x, y) => Lock(x, y, open: false));
            case "lock_open": return Icon((x, y) => Lock(x, y, open: true));
            case "check_off": return Icon(Ring);
            case "check_on": return Icon((x, y) => Ring(x, y) || Tick(x, y));
            case "hand": return Render(128, 128, Hand);
            case "studio_banner": return Render(640, 100, StudioBanner);
            case "fan": return Icon(FanOutline);
            case "sign_drop": return Icon(Drop);
            case "sign_flame": return Icon(Flame);
            case "sign_snow": return Icon(Snowflake);
            case "sign_bolt": return Icon(Bolt);
            case "turn_cw": return Icon((x, y) => TurnArrow(x, y));
            case "turn_ccw": return Icon((x, y) => TurnArrow(128 - x, y));
            case "figure_bow": return Icon(BowingFigure);
            case "hands_clap": return Icon(ClappingHands);
            // The solid arrows of the button box, for the row of presses it shows.
            case "triangle_right": return Icon(TriangleRight);
            case "triangle_left": return Icon((x, y) => TriangleRight(128 - x, y));
            case "triangle_up": return Icon((x, y) => TriangleRight(128 - y, x));
            case "tap_off": return Icon((x, y) => Circle(x, y, 64, 64, 16) < 0);
            case "tap_on": return Icon((x, y) => Circle(x, y, 64, 64, 16) < 0 || MathF.Abs(Circle(x, y, 64, 64, 40)) < 5f);
            default: return null;
        }
    }

    // Interface icons: white shapes in a 128 px square, smoothed by sampling each pixel 4 x 4 times.
    private static (byte[], int, int) Icon(Func<float, float, bool> inside) => Render(128, 128, (x, y) =>
    {
        int n = 0;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                if (inside(x - 0.5f + (i + 0.5f) / 4f, y - 0.5f + (j + 0.5f) / 4f)) n++;
        return (1f, n / 16f);
    });

    // An open folding fan standing on its pivot: the outer and inner edges, the two end ribs and three between.
    private static bool FanOutline(float x, float y)
    {
        float dx = x - 64, dy = 112 - y, r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx) * 180f / MathF.PI;
        if (a < 18 || a > 162 || r > 106) return false;
        if (r > 98 || (r > 34 && r < 41)) return true;
        if (r < 34) return false;
        foreach (float rib in new[] { 22f, 56f, 90f, 124f, 158f })
            if (MathF.Abs(a - rib) * MathF.PI / 180f * r < 3.5f) return true;
        return false;
    }

    private static bool Near(float x, float y, float ax, float ay, float bx, float by, float r) =>
        Segment(new Vector2(x, y), new Vector2(ax, ay), new Vector2(bx, by)) < r;

    // Two arrows, the upper one pointing right and the lower one left: "switch to the other one".
    private static bool SwapArrows(float x, float y) =>
        Near(x, y, 24, 44, 100, 44, 7f) || Near(x, y, 100, 44, 80, 24, 7f) || Near(x, y, 100, 44, 80, 64, 7f) ||
        Near(x, y, 28, 84, 104, 84, 7f) || Near(x, y, 28, 84, 48, 64, 7f) || Near(x, y, 28, 84, 48, 104, 7f);

    private static bool MenuBars(float x, float y) =>
        Near(x, y, 30, 38, 98, 38, 7.5f) || Near(x, y, 30, 64, 98, 64, 7.5f) || Near(x, y, 30, 90, 98, 90, 7.5f);

    private static bool Speaker(float x, float y)
    {
        bool body = x >= 20 && x <= 42 && MathF.Abs(y - 64) <= 14;
        bool cone = x >= 42 && x <= 68 && MathF.Abs(y - 64) <= 14 + (x - 42) * 0.85f;
        return body || cone;
    }

    private static bool Waves(float x, float y)
    {
        float dx = x - 62, dy = y - 64;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        bool facing = dx > 0 && MathF.Abs(dy) < dx * 1.2f;
        return facing && (MathF.Abs(d - 22) < 4.5f || MathF.Abs(d - 40) < 4.5f);
    }

    private static bool Cross(float x, float y, float cx, float cy, float half, float r) =>
        Near(x, y, cx - half, cy - half, cx + half, cy + half, r) || Near(x, y, cx - half, cy + half, cx + half, cy - half, r);

    /// <summary>
    /// A pointing hand, its fingertip at the top centre (the spot it points at): white, outlined dark so that
    /// it reads on light and dark pictures alike.
    /// </summary>
    private static (float, float) Hand(float x, float y)
    {
        float finger = Segment(new Vector2(x, y), new Vector2(64, 14), new Vector2(64, 64)) - 11f;
        float fist = Box(x, y, 74, 88, 26, 28, 12);
        float thumb = Segment(new Vector2(x, y), new Vector2(34, 70), new Vector2(50, 90)) - 10f;
        float d = MathF.Min(finger, MathF.Min(fist, thumb));
        // Knuckle lines between the folded fingers, drawn dark inside the fist.
        bool knuckle = x > 78 && x < 98 && (MathF.Abs(y - 78) < 1.5f || MathF.Abs(y - 96) < 1.5f);
        float alpha = Coverage(d, 1f);
        float light = d < -4f && !knuckle ? 1f : 0.15f;
        return (light, alpha);
    }

    /// <summary>The studio banner's built-in picture: a crescent moon and a few stars on a rounded night strip.</summary>
    // Made once, not for every pixel: the banner is painted while the title first shows.
    private static readonly (float X, float Y, float R)[] BannerStars =
        { (150f, 30f, 3f), (240f, 70f, 2.5f), (330f, 24f, 3.5f), (420f, 62f, 2.5f), (520f, 34f, 3f), (600f, 72f, 2f) };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float) StudioBanner(float x, float y)
    {
        float strip = Coverage(RoundedBox(x, y, 640, 100, 20), 1f);
        float moon = Coverage(MathF.Max(Circle(x, y, 60, 50, 30), -Circle(x, y, 72, 42, 26)), 1f);
        float stars = 0f;
        foreach (var (sx, sy, r) in BannerStars)
            stars = MathF.Max(stars, Coverage(Circle(x, y, sx, sy, r), 1f));
        float light = 0.25f + 0.75f * MathF.Max(moon, stars);
        return (light, strip);
    }

    /// <summary>Signed distance to a rounded box of half-size (hw, hh) around (cx, cy).</summary>
    private static float Box(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    // Check boxes: an empty ring, and the ring with a tick in it.
    private static bool Ring(float x, float y) => MathF.Abs(Circle(x, y, 64, 64, 50)) < 6f;

    private static bool Tick(float x, float y) => Near(x, y, 40, 66, 57, 84, 8f) || Near(x, y, 57, 84, 90, 46, 8f);

    private static bool Bulb(float x, float y)
    {
        bool glass = Circle(x, y, 64, 50, 30) < 0;
        bool neck = x >= 50 && x <= 78 && y >= 70 && y <= 88;
        bool rings = x >= 52 && x <= 76 && (y >= 92 && y <= 98 || y >= 102 && y <= 108);
        // A filament showing through, so the bulb reads as a bulb at small sizes.
        bool filament = Near(x, y, 56, 52, 64, 62, 3f) || Near(x, y, 72, 52, 64, 62, 3f);
        return (glass || neck || rings) && !filament;
    }

    private static bool Bubble(float x, float y)
    {
        float ex = (x - 64) / 48, ey = (y - 56) / 36;
        bool body = ex * ex + ey * ey <= 1f;
        bool tail = y >= 80 && y <= 108 && x >= 34 && x <= 58 && x - 34 <= (108 - y) * 0.9f;
        return body || tail;
    }

    private static bool Lock(float x, float y, bool open)
    {
        bool body = RoundedRect(x, y, 64, 84, 34, 26, 8) && !(Circle(x, y, 64, 80, 7) < 0 || (MathF.Abs(x - 64) <= 3 && y >= 80 && y <= 96));
        float lift = open ? 16 : 0;
        float cy = 56 - lift;
        float d = Circle(x, y, 64, cy, 22);
        bool arc = MathF.Abs(d) <= 5 && y <= cy;
        bool left = MathF.Abs(x - 42) <= 5 && y >= cy && y <= 60;
        bool right = !open && MathF.Abs(x - 86) <= 5 && y >= cy && y <= 60;
        return body || arc || left || right;
    }

    private static bool RoundedRect(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) <= r;
    }

    private static (float Light, float Alpha) Gray(float a) => (1f, a);

    // The loading screen's and the title's first pictures paint their sprites before the runtime has had time to
    // optimise the painting: it is compiled optimised from the start (several times faster for a first picture).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (byte[], int, int) Render(int w, int h, Func<float, float, (float Light, float Alpha)> f)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (l, a) = f(x + 0.5f, y + 0.5f);
                int i = (y * w + x) * 4;
                byte v = (byte)System.Math.Clamp((int)(l * 255f + 0.5f), 0, 255);
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = (byte)System.Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
            }
        return (px, w, h);
    }

    /// <summary>Alpha from a signed distance (negative inside), smoothed over about one pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Coverage(float distance, float softness) => System.Math.Clamp(0.5f - distance / softness, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float RoundedBox(float x, float y, float w, float h, float r) => Box(x, y, w / 2, h / 2, w / 2 - 1, h / 2 - 1, r);

    /// <summary>A right-pointing chevron of thick stroke with round ends, in a 128 px square.</summary>
    private static bool TriangleRight(float x, float y) => x >= 30 && x <= 102 && MathF.Abs(y - 64) <= (102 - x) * 0.62f;

    private static float Chevron(float x, float y)
    {
        var p = new Vector2(x, y);
        float d1 = Segment(p, new Vector2(44, 20), new Vector2(88, 64));
        float d2 = Segment(p, new Vector2(88, 64), new Vector2(44, 108));
        return MathF.Min(d1, d2) - 11f;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = System.Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A full moon with soft maria and a faint halo; lightness carries the shading, the tint the hue.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float, float) Moon(float x, float y)
    {
        const float c = 128f, r = 100f;
        float d = Circle(x, y, c, c, r);
        float disc = Coverage(d, 1.2f);
        float halo = System.Math.Clamp(1f - (d / (c - r)), 0f, 1f);
        halo = halo * halo * 0.35f;
        float nx = (x - c) / r, ny = (y - c) / r;
        float rim = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
        float light = 0.78f + 0.22f * rim;
        // Dark seas: a few soft blobs placed by hand.
        light -= Blob(nx, ny, -0.28f, -0.22f, 0.33f) * 0.16f;
        light -= Blob(nx, ny, 0.22f, -0.32f, 0.22f) * 0.13f;
        light -= Blob(nx, ny, 0.05f, 0.18f, 0.28f) * 0.12f;
        light -= Blob(nx, ny, -0.35f, 0.38f, 0.16f) * 0.10f;
        light -= Blob(nx, ny, 0.42f, 0.25f, 0.12f) * 0.08f;
        float alpha = disc + (1f - disc) * halo;
        float l = disc > 0f ? light : 1f;
        return (l, alpha);
    }

    private static float Blob(float x, float y, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
        return System.Math.Clamp(1f - d * d, 0f, 1f);
    }
}

using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// A few lines shown over the game for a moment (where a screenshot went), drawn by the window itself and never
/// into the pictures it saves. Fed the frame's seconds; it fades over its last half second.
/// </summary>
internal sealed class ScreenNotice
{
    public const float ShowSeconds = 4f;
    private const float FadeSeconds = 0.5f;
    private string[] _lines = Array.Empty<string>();
    private float _left;

    public bool Showing => _left > 0f;

    public void Show(params string[] lines)
    {
        _lines = lines.Where(l => l.Length > 0).ToArray();
        _left = ShowSeconds;
    }

    public void Draw(int width, int height, float dt)
    {
        if (_left <= 0f) return;
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        _left -= dt;
        // The built-in font: it needs nothing loaded and says a path plainly. Long lines get a smaller size.
        int margin = width / 20, size = Math.Max(10, height / 48), spacing = size / 3;
        int widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, Raylib_cs.Raylib.MeasureText(line, size));
        if (widest > width - 4 * margin)
        {
            size = Math.Max(8, size * (width - 4 * margin) / Math.Max(1, widest));
            spacing = size / 3;
            widest = 0;
            foreach (var line in _lines) widest = Math.Max(widest, Raylib_cs.Raylib.MeasureText(line, size));
        }
        int boxW = widest + 2 * margin, boxH = _lines.Length * (size + spacing) - spacing + margin;
        var box = new Rectangle((width - boxW) / 2f, height * 0.12f, boxW, boxH);
        Raylib_cs.Raylib.DrawRectangleRounded(box, 0.2f, 8, Fade(new RlColor(10, 14, 30, 230), alpha));
        float y = box.Y + margin / 2f;
        foreach (var line in _lines)
        {
            Raylib_cs.Raylib.DrawText(line, (int)(box.X + margin), (int)y, size, Fade(new RlColor(243, 237, 210, 255), alpha));
            y += size + spacing;
        }
    }

    private static RlColor Fade(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));
}

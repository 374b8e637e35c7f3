using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Moonlit.Platform.Raylib;

/// <summary>Draws one canvas's images and texts in hierarchy order (later children on top).</summary>
internal sealed class CanvasRenderer : IDisposable
{
    private readonly Dictionary<string, (Texture2D Texture, int Border)?> _sprites = new();
    private readonly TextRenderer _texts;
    private readonly string _spriteFolder;
    private readonly Log _log;
    private int _width, _height;
    internal DrawCapture? Capture;

    public CanvasRenderer(string contentRoot, Func<string> language, Log log)
    {
        _log = log;
        _spriteFolder = Path.Combine(contentRoot, "sprites");
        _texts = new TextRenderer(Path.Combine(contentRoot, "fonts"), language, log);
    }

    public void BeginFrame() => _texts.BeginFrame();

    public void Draw(Canvas canvas, int width, int height)
    {
        _width = width;
        _height = height;
        Walk(canvas.SceneObject, canvas);
    }

    private void Walk(SceneObject o, Canvas canvas)
    {
        if (!o.ActiveInHierarchy) return;
        if (o != canvas.SceneObject && o.GetBehaviour<Canvas>() != null) return; // drawn in its own turn
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled || b.IsDestroyed) continue;
            if (b is Image image) DrawImage(o, image, canvas);
            else if (b is Text text) DrawText(o, text, canvas);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas);
    }

    private bool ScreenRect(SceneObject o, Canvas canvas, out Rectangle r, out float scale)
    {
        r = default;
        scale = canvas.ScaleFactor(_width, _height);
        if (CanvasLayout.RectOf(o, _width, _height) is not { } rect) return false;
        var c = CanvasLayout.ToScreen(rect.Center, canvas, _width, _height);
        var size = rect.Size * scale;
        r = new Rectangle(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
        return size.X > 0 && size.Y > 0;
    }

    private void DrawImage(SceneObject o, Image image, Canvas canvas)
    {
        if (image.Color.A <= 0f || !ScreenRect(o, canvas, out var r, out float scale)) return;
        var tint = WorldRenderer.ToRl(image.Color);
        var sprite = image.Sprite.Length == 0 ? null : Sprite(image.Sprite);
        if (sprite is not { } s)
        {
            Raylib_cs.Raylib.DrawRectangleRec(r, tint);
            Capture?.Add(() => Raylib_cs.Raylib.DrawRectangleRec(r, tint));
            return;
        }
        var tex = s.Texture;
        if (s.Border > 0)
        {
            // Corners keep a fixed size in canvas units however the box stretches.
            float border = MathF.Min(18f * scale, MathF.Min(r.Width, r.Height) * 0.5f);
            NineSlice(tex, s.Border, r, border, tint);
            return;
        }
        if (image.PreserveAspect)
        {
            float k = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
            float w = tex.Width * k, h = tex.Height * k;
            r = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        Textured(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, tint);
    }

    private void Textured(Texture2D tex, Rectangle src, Rectangle dst, RlColor tint)
    {
        Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        Capture?.Add(() => Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint));
    }

    private void NineSlice(Texture2D tex, int b, Rectangle r, float d, RlColor tint)
    {
        float tw = tex.Width, th = tex.Height;
        Span<float> sx = stackalloc float[] { 0, b, tw - b, tw };
        Span<float> sy = stackalloc float[] { 0, b, th - b, th };
        Span<float> dx = stackalloc float[] { r.X, r.X + d, r.X + r.Width - d, r.X + r.Width };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + d, r.Y + r.Height - d, r.Y + r.Height };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                Textured(tex, src, dst, tint);
            }
    }

    private void DrawText(SceneObject o, Text text, Canvas canvas)
    {
        if (text.Color.A <= 0f || !ScreenRect(o, canvas, out var r, out float scale)) return;
        int px = (int)MathF.Round(text.FontSize * scale);
        var e = _texts.Get(text, px, (int)MathF.Floor(r.Width));
        if (e == null) return;
        float x = TextRenderer.Horizontal(text.Alignment) switch
        {
            0 => r.X,
            1 => r.X + (r.Width - e.Width) * 0.5f,
            _ => r.X + r.Width - e.Width,
        };
        float y = TextRenderer.Vertical(text.Alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - e.Height) * 0.5f,
            _ => r.Y + r.Height - e.Height,
        };
        var t = e.Texture;
        Textured(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(MathF.Round(x), MathF.Round(y), t.Width, t.Height), WorldRenderer.ToRl(text.Color));
    }

    private (Texture2D Texture, int Border)? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        (Texture2D, int)? made = null;
        var painted = SpritePainter.Paint(name);
        if (painted is { } p)
        {
            var pixels = new RlColor[p.Width * p.Height];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = new RlColor(p.Rgba[i * 4], p.Rgba[i * 4 + 1], p.Rgba[i * 4 + 2], p.Rgba[i * 4 + 3]);
            int border = SpritePainter.SliceBorder(name);
            made = (TextureFactory.FromPixels(pixels, p.Width, p.Height, mipmaps: border == 0), border);
        }
        else
        {
            var file = Path.Combine(_spriteFolder, name + ".png");
            if (File.Exists(file))
            {
                var tex = Raylib_cs.Raylib.LoadTexture(file);
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                made = (tex, 0);
            }
            else _log.Warning($"sprite {name} is neither painted by code nor in {_spriteFolder}: drawn as a plain box");
        }
        _sprites[name] = made;
        return made;
    }

    public void Dispose()
    {
        foreach (var s in _sprites.Values) if (s is { } v) Raylib_cs.Raylib.UnloadTexture(v.Texture);
        _texts.Dispose();
    }
}

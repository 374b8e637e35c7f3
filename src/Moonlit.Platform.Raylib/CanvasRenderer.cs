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
    private readonly RaylibDraw _draw;
    private int _width, _height;

    private readonly ISpriteSource _painter;

    public CanvasRenderer(RaylibDraw draw, ISpriteSource painter, string contentRoot, Func<string> language, Log log)
    {
        _draw = draw;
        _painter = painter;
        _log = log;
        _spriteFolder = Path.Combine(contentRoot, "sprites");
        _texts = new TextRenderer(Path.Combine(contentRoot, "fonts"), language, log);
    }

    public void BeginFrame()
    {
        _texts.BeginFrame();
        Overflowing.Clear();
    }

    /// <summary>
    /// The texts of the last frame drawn larger than their boxes (a translation too long for its button), with
    /// the size they took and the box's, in screen pixels; for the tools that look the languages over.
    /// </summary>
    public List<(Text Text, float Width, float Height, float BoxWidth, float BoxHeight)> Overflowing { get; } = new();

    public void Draw(Canvas canvas, int width, int height)
    {
        _width = width;
        _height = height;
        _canvasScale = canvas.ScaleFactor(width, height);
        var painter = new Painter(this);
        CanvasOrder.Walk(canvas, width, height, ref painter);
    }

    private float _canvasScale;
    private Rectangle _rect;

    /// <summary>Draws each element as the shared order reaches it (the same walk taps look through).</summary>
    private readonly struct Painter : ICanvasVisitor
    {
        private readonly CanvasRenderer _renderer;
        public Painter(CanvasRenderer renderer) => _renderer = renderer;
        public void Visit(SceneObject element, in CanvasRect rect, Quaternion turn) => _renderer.DrawElement(element, rect, turn);
    }

    private void DrawElement(SceneObject o, in CanvasRect rect, Quaternion turn)
    {
        var behaviours = o.Behaviours;
        bool placed = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled || b.IsDestroyed || b is not (Image or RawImage or Text)) continue;
            if (!placed) { Place(rect, turn); placed = true; }
            if (b is Image image) DrawImage(image);
            else if (b is RawImage raw) DrawRawImage(raw);
            else if (b is Text text) DrawText(text);
        }
    }

    /// <summary>Screen rectangle, centre and turn of the element about to be drawn.</summary>
    private void Place(CanvasRect rect, Quaternion turn)
    {
        float s = _canvasScale;
        var c = new Vector2(_width * 0.5f + rect.Center.X * s, _height * 0.5f - rect.Center.Y * s);
        var size = rect.Size * s;
        _rect = new Rectangle(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
        _pivot = c;
        _angle = turn.IsIdentity ? 0f : -AngleOf(turn);
    }

    // The element being drawn turns by _angle (degrees, clockwise on screen) about its centre _pivot.
    private Vector2 _pivot;
    private float _angle;

    /// <summary>
    /// How far an element is turned in its canvas (degrees, counter-clockwise as the canvas has y up): its own
    /// turn about z and its parents' up to the canvas. Each element turns about its own centre, where the
    /// layout (and so the taps) places it.
    /// </summary>
    public static float TurnOf(SceneObject o, SceneObject canvasObject)
    {
        var turn = Quaternion.Identity;
        for (var p = o; p != null && p != canvasObject; p = p.Parent)
            if (!p.LocalRotation.IsIdentity) turn = p.LocalRotation * turn;
        return AngleOf(turn);
    }

    private static float AngleOf(Quaternion turn)
    {
        var axis = Vector3.Transform(Vector3.UnitX, turn);
        if (axis.X * axis.X + axis.Y * axis.Y < 1e-12f) return 0f;
        return MathF.Atan2(axis.Y, axis.X) * (180f / MathF.PI);
    }

    private void DrawImage(Image image) => DrawPicture(image.Color, image.Sprite, image.PreserveAspect);

    // Pictures set at run time, made into a texture once per picture.
    private readonly Dictionary<RawImage, (int Version, Texture2D Texture)> _rawTextures = new();

    private void DrawRawImage(RawImage raw)
    {
        if (raw.Picture is not { } png) { DrawPicture(raw.Color, raw.Sprite, false); return; }
        if (!_rawTextures.TryGetValue(raw, out var t) || t.Version != raw.Version)
        {
            if (t.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(t.Texture);
            var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
            var texture = image.Width > 0 ? Raylib_cs.Raylib.LoadTextureFromImage(image) : default;
            Raylib_cs.Raylib.UnloadImage(image);
            if (texture.Id == 0) _log.Warning("a downloaded picture could not be read");
            _rawTextures[raw] = t = (raw.Version, texture);
        }
        if (t.Texture.Id == 0 || raw.Color.A <= 0f) return;
        Textured(t.Texture, new Rectangle(0, 0, t.Texture.Width, t.Texture.Height), _rect, RaylibDraw.ToRl(raw.Color));
    }

    private void DrawPicture(Moonlit.Platform.Color color, string spriteName, bool preserveAspect)
    {
        var r = _rect;
        float scale = _canvasScale;
        if (color.A <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var tint = RaylibDraw.ToRl(color);
        var sprite = spriteName.Length == 0 ? null : Sprite(spriteName);
        if (sprite is not { } s)
        {
            if (_angle == 0f) _draw.Rectangle(r, tint);
            else _draw.Rectangle(new Rectangle(_pivot.X, _pivot.Y, r.Width, r.Height), _pivot - new Vector2(r.X, r.Y), _angle, tint);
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
        if (preserveAspect)
        {
            float k = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
            float w = tex.Width * k, h = tex.Height * k;
            r = new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        Textured(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, tint);
    }

    /// <summary>A texture into an unturned screen rectangle, then turned with the element about its centre.</summary>
    private void Textured(Texture2D tex, Rectangle src, Rectangle dst, RlColor tint)
    {
        var origin = Vector2.Zero;
        if (_angle != 0f)
        {
            origin = _pivot - new Vector2(dst.X, dst.Y);
            dst = new Rectangle(_pivot.X, _pivot.Y, dst.Width, dst.Height);
        }
        _draw.Texture(tex, src, dst, origin, _angle, tint);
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

    private void DrawText(Text text)
    {
        var r = _rect;
        float scale = _canvasScale;
        if (text.Color.A <= 0f || r.Width <= 0 || r.Height <= 0) return;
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
        // A pixel of slack: the texture is made a little wider than the widest line.
        if (e.Height > r.Height + 1 || e.Width > r.Width + 2) Overflowing.Add((text, e.Width, e.Height, r.Width, r.Height));
        var t = e.Texture;
        Textured(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(MathF.Round(x), MathF.Round(y), t.Width, t.Height), RaylibDraw.ToRl(text.Color));
    }

    // Sprites being painted on workers ahead of their first drawing.
    private readonly Dictionary<string, Task<(byte[] Rgba, int Width, int Height)?>> _painting = new();

    /// <summary>Starts painting, each on a worker, the sprites that the images under these roots name.</summary>
    public void PaintAhead(IEnumerable<SceneObject> roots)
    {
        var names = new HashSet<string>();
        foreach (var root in roots) Named(root, names);
        foreach (var name in names)
            if (!_sprites.ContainsKey(name) && !_painting.ContainsKey(name))
                _painting[name] = Task.Run(() => _painter.Paint(name));
    }

    private static void Named(SceneObject o, HashSet<string> names)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var b in o.Behaviours)
            if (b is Image { Sprite.Length: > 0 } image) names.Add(image.Sprite);
        foreach (var c in o.Children) Named(c, names);
    }

    private (Texture2D Texture, int Border)? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        (Texture2D, int)? made = null;
        var painted = _painting.Remove(name, out var ahead) ? ahead.GetAwaiter().GetResult() : _painter.Paint(name);
        if (painted is { } p)
        {
            // The same bytes in the same order: one copy, not a loop over every pixel.
            var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, RlColor>(p.Rgba.AsSpan(0, p.Width * p.Height * 4)).ToArray();
            int border = _painter.SliceBorder(name);
            made = (TextureFactory.FromPixels(pixels, p.Width, p.Height, mipmaps: border == 0), border);
        }
        else
        {
            var file = Path.Combine(_spriteFolder, name + ".png");
            if (File.Exists(file))
            {
                var tex = Raylib_cs.Raylib.LoadTexture(file);
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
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
        foreach (var (_, t) in _rawTextures) if (t.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(t.Texture);
        _texts.Dispose();
    }
}

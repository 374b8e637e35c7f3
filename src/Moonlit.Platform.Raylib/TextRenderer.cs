using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Texts are laid out and rasterised once per change (value, pixel size or box width) into a texture that
/// the canvas then draws tinted, so a frame draws one quad per text instead of one per glyph.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int AtlasSize = 72;
    private const float LineSpacing = 1.22f;
    private const int EvictAfterFrames = 600;

    private sealed class Atlas
    {
        public required FontChoice.Face Face;
        public required byte[] Data;
        public readonly HashSet<int> Loaded = new();
        public Font Font;
        public bool HasFont;
    }

    public sealed class Entry
    {
        public int Version = -1;
        public int PixelSize;
        public int BoxWidth;
        public TextAlign Alignment;
        public bool Wrap;
        public string FontKey = "";
        public Texture2D Texture;
        public bool HasTexture;
        public int Width, Height;
        public long LastUsed;
    }

    // The committed fonts are read and their character maps parsed on a worker: the first text drawn waits for
    // them, not the window's making of its renderer.
    private readonly Task<FontChoice> _reading;
    private FontChoice Fonts => _reading.GetAwaiter().GetResult();
    private readonly Dictionary<string, Atlas> _atlases = new();
    private readonly Dictionary<Text, Entry> _entries = new();
    private readonly List<Text> _evict = new();
    private readonly Func<string> _language;
    private long _frame;

    public TextRenderer(string fontFolder, Func<string> language, Log log)
    {
        _reading = Task.Run(() =>
        {
            var fonts = new FontChoice(fontFolder);
            if (fonts.Faces.Count == 0) log.Warning($"no fonts under {fontFolder}: texts use raylib's built-in font");
            return fonts;
        });
        _language = language;
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (t, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(t);
        foreach (var t in _evict)
        {
            if (_entries.Remove(t, out var e) && e.HasTexture) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        }
        _evict.Clear();
    }

    /// <summary>The texture for a text at a pixel size within a box width, made or remade when needed.</summary>
    public Entry? Get(Text text, int pixelSize, int boxWidth)
    {
        if (text.Value.Length == 0 || pixelSize < 2) return null;
        if (!_entries.TryGetValue(text, out var e)) _entries[text] = e = new Entry();
        e.LastUsed = _frame;
        if (e.Version == text.Version && e.PixelSize == pixelSize && e.BoxWidth == boxWidth && e.Alignment == text.Alignment
            && e.Wrap == text.Wrap && e.FontKey == text.Font)
            return e.HasTexture ? e : null;
        e.Version = text.Version;
        e.PixelSize = pixelSize;
        e.BoxWidth = boxWidth;
        e.Alignment = text.Alignment;
        e.Wrap = text.Wrap;
        e.FontKey = text.Font;
        if (e.HasTexture) { Raylib_cs.Raylib.UnloadTexture(e.Texture); e.HasTexture = false; }
        Render(text, e);
        return e.HasTexture ? e : null;
    }

    /// <summary>The atlas of a face holding at least the glyphs of these characters.</summary>
    private Font FontFor(FontChoice.Face face, string value)
    {
        if (!_atlases.TryGetValue(face.Name, out var atlas))
            _atlases[face.Name] = atlas = new Atlas { Face = face, Data = File.ReadAllBytes(face.Path) };
        bool grow = !atlas.HasFont;
        foreach (var r in value.EnumerateRunes())
            if (face.CodePoints.Contains(r.Value) && atlas.Loaded.Add(r.Value)) grow = true;
        if (grow)
        {
            // Atlases hold only the glyphs asked for so far; a new character reloads the face with it added.
            for (int c = 0x20; c < 0x7F; c++) if (face.CodePoints.Contains(c)) atlas.Loaded.Add(c);
            var codepoints = atlas.Loaded.ToArray();
            if (atlas.HasFont) Raylib_cs.Raylib.UnloadFont(atlas.Font);
            string type = face.Path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
            atlas.Font = Raylib_cs.Raylib.LoadFontFromMemory(type, atlas.Data, AtlasSize, codepoints, codepoints.Length);
            atlas.HasFont = atlas.Font.GlyphCount > 0 && atlas.Font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id;
            if (atlas.HasFont)
            {
                // Texts are drawn on the CPU from each glyph's own image: the atlas texture raylib uploads is never
                // sampled, and for a CJK face it is the largest texture the game would hold.
                Raylib_cs.Raylib.UnloadTexture(atlas.Font.Texture);
                atlas.Font.Texture = default;
            }
        }
        return atlas.HasFont ? atlas.Font : Raylib_cs.Raylib.GetFontDefault();
    }

    /// <summary>
    /// The text's characters, each with the font it is drawn in: the text's own face, and per character
    /// another face where the own one has no glyph (a Japanese name inside an English sentence).
    /// </summary>
    private (Rune[] Runes, Font[] Fonts, FontChoice.Face?[] Faces) Shape(string value, string requested)
    {
        // Joined forms in reading order; lines are put in drawing order once they are broken.
        value = ArabicShaping.Shape(value);
        var runes = new List<Rune>();
        var fonts = new List<Font>();
        var faces = new List<FontChoice.Face?>();
        var own = Fonts.Pick(value, requested, _language());
        if (own == null)
        {
            var d = Raylib_cs.Raylib.GetFontDefault();
            foreach (var r in value.EnumerateRunes()) { runes.Add(r); fonts.Add(d); faces.Add(null); }
            return (runes.ToArray(), fonts.ToArray(), faces.ToArray());
        }
        var runs = Fonts.Runs(value, own, _language());
        // Each face's atlas is grown once with all its characters, so no font taken earlier gets reloaded.
        var perFace = new Dictionary<FontChoice.Face, StringBuilder>();
        foreach (var (part, face) in runs)
        {
            if (!perFace.TryGetValue(face, out var all)) perFace[face] = all = new StringBuilder();
            all.Append(part);
        }
        var loaded = new Dictionary<FontChoice.Face, Font>();
        foreach (var (face, all) in perFace) loaded[face] = FontFor(face, all.ToString());
        foreach (var (part, face) in runs)
            foreach (var r in part.EnumerateRunes()) { runes.Add(r); fonts.Add(loaded[face]); faces.Add(face); }
        return (runes.ToArray(), fonts.ToArray(), faces.ToArray());
    }

    /// <summary>
    /// raylib sizes a font by its line box, which in the Arabic face is half as tall again as in the Latin one:
    /// each face is drawn larger or smaller so its em matches the Latin face's at the text's size.
    /// </summary>
    private float SizeFactor(FontChoice.Face? face) =>
        face != null && Fonts.Reference is { } reference ? face.LineBoxEm / reference.LineBoxEm : 1f;

    /// <summary>How far (in ems, down positive) a face's glyphs move so its baseline meets the Latin face's.</summary>
    private float BaselineShiftEm(FontChoice.Face? face) =>
        face != null && Fonts.Reference is { } reference ? reference.AscentEm - face.AscentEm : 0f;

    private void Render(Text text, Entry e)
    {
        var (runes, fonts, faces) = Shape(text.Value, text.Font);
        var chars = Array.ConvertAll(runes, r => r.Value);
        float drawSize(int i) => e.PixelSize * SizeFactor(faces[i]);
        float scaleOf(int i) => drawSize(i) / fonts[i].BaseSize;
        float em = e.PixelSize / (Fonts.Reference?.LineBoxEm ?? 1f);
        Func<int, float> advance = i => Advance(fonts[i], chars[i], scaleOf(i));
        float maxWidth = text.Wrap ? e.BoxWidth : int.MaxValue;
        var lines = text.Balance ? LineBreaking.Balanced(chars, advance, maxWidth) : LineBreaking.Lines(chars, advance, maxWidth);
        // Arabic is laid out from the right: a left-aligned text of it starts at the right edge.
        bool rtl = ArabicShaping.HasArabic(text.Value);
        int horizontal = Horizontal(text.Alignment);
        if (rtl) horizontal = 2 - horizontal;
        int lineHeight = (int)MathF.Ceiling(e.PixelSize * LineSpacing);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        int width = System.Math.Max(1, (int)MathF.Ceiling(text.Wrap ? MathF.Max(e.BoxWidth, widest) : widest) + 2);
        int height = System.Math.Max(1, lineHeight * lines.Count);
        var image = Raylib_cs.Raylib.GenImageColor(width, height, new RlColor(255, 255, 255, 0));
        var sb = new StringBuilder();
        var drawn = new List<(int Index, int Char)>();
        for (int i = 0; i < lines.Count; i++)
        {
            var (from, to, w) = lines[i];
            drawn.Clear();
            if (rtl) drawn.AddRange(ArabicShaping.VisualOrder(chars, from, to));
            else for (int k = from; k < to; k++) drawn.Add((k, chars[k]));
            float x = horizontal switch { 0 => 0f, 1 => (width - w) * 0.5f, _ => width - w - 1f };
            float y = i * lineHeight + (lineHeight - e.PixelSize) * 0.5f;
            // One draw per stretch of characters in the same font, each starting where the last one ended.
            for (int k = 0; k < drawn.Count;)
            {
                int first = drawn[k].Index;
                var font = fonts[first];
                sb.Clear();
                float runWidth = 0f;
                int j = k;
                for (; j < drawn.Count && fonts[drawn[j].Index].Glyphs == font.Glyphs; j++)
                {
                    sb.Append(char.ConvertFromUtf32(Drawn(drawn[j].Char)));
                    runWidth += Advance(font, drawn[j].Char, scaleOf(drawn[j].Index));
                }
                float top = y + BaselineShiftEm(faces[first]) * em;
                DrawRun(ref image, font, sb.ToString(), new Vector2(MathF.Round(x), MathF.Round(top)), drawSize(first));
                x += runWidth;
                k = j;
            }
        }
        e.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.UnloadImage(image);
        e.Width = width;
        e.Height = height;
        e.HasTexture = true;
    }

    /// <summary>Draws one run at a fractional size (the string overload takes whole pixels only).</summary>
    private static void DrawRun(ref RlImage image, Font font, string text, Vector2 at, float size)
    {
        // raylib measures (and so draws) only a font that has a texture; ours was let go after loading and the
        // CPU drawing never reads it, so the copy handed over says it has one.
        if (font.Texture.Id == 0) font.Texture.Id = uint.MaxValue;
        var utf8 = Encoding.UTF8.GetBytes(text + "\0");
        fixed (RlImage* target = &image)
        fixed (byte* chars = utf8)
            Raylib_cs.Raylib.ImageDrawTextEx(target, font, (sbyte*)chars, at, size, 0f, RlColor.White);
    }

    /// <summary>
    /// The character drawn for a text's character: a no-break space ("4 dots" kept on one line) is drawn as a
    /// space, since raylib loads it as a glyph of no width and the words on either side would touch.
    /// </summary>
    private static int Drawn(int c) => c is 0xA0 or 0x202F ? ' ' : c;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 2,
        _ => 1,
    };

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 2,
        _ => 1,
    };

    private static float Advance(Font font, int codepoint, float scale)
    {
        int i = Raylib_cs.Raylib.GetGlyphIndex(font, Drawn(codepoint));
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        return adv * scale;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.HasTexture) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        foreach (var a in _atlases.Values) if (a.HasFont) Raylib_cs.Raylib.UnloadFont(a.Font);
    }
}

using System.Text;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Which committed font a text is set in: the one it names, else by its script and the device language
/// (Han characters look different in Japanese, simplified and traditional Chinese and Korean).
/// </summary>
public sealed class FontChoice
{
    /// <summary>A committed face: its code points, and its line box and ascender in ems (faces differ a lot there).</summary>
    public sealed record Face(string Name, string Path, HashSet<int> CodePoints)
    {
        public float LineBoxEm { get; init; } = 1f;
        public float AscentEm { get; init; } = 0.8f;
    }

    private readonly List<Face> _faces = new();

    public FontChoice(string fontFolder)
    {
        if (!Directory.Exists(fontFolder)) return;
        foreach (var path in Directory.EnumerateFiles(fontFolder).Order(StringComparer.Ordinal))
        {
            if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) continue;
            var bytes = File.ReadAllBytes(path);
            var (lineBox, ascent) = FontCmap.Metrics(bytes);
            _faces.Add(new Face(System.IO.Path.GetFileNameWithoutExtension(path), path, FontCmap.Read(bytes)) { LineBoxEm = lineBox, AscentEm = ascent });
        }
    }

    public IReadOnlyList<Face> Faces => _faces;

    /// <summary>The face whose letter size a text size means (the Latin one); others are drawn to the same em.</summary>
    public Face? Reference => ByName("NotoSans-") ?? (_faces.Count > 0 ? _faces[0] : null);

    /// <summary>The face for a text; null only when no font is committed at all.</summary>
    public Face? Pick(string text, string requested, string deviceLanguage)
    {
        if (_faces.Count == 0) return null;
        if (requested.Length > 0)
        {
            var named = ByName(requested);
            if (named != null) return named;
        }
        var preferred = ByName(PreferredFor(text, deviceLanguage));
        if (preferred != null && Covers(preferred, text)) return preferred;
        // Otherwise whichever face misses the fewest characters, preferring the earlier guess on ties.
        Face? best = preferred;
        int bestMissing = preferred == null ? int.MaxValue : Missing(preferred, text);
        foreach (var f in _faces)
        {
            int m = Missing(f, text);
            if (m < bestMissing) { best = f; bestMissing = m; }
        }
        return best;
    }

    private Face? ByName(string name)
    {
        foreach (var f in _faces)
            if (f.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) return f;
        foreach (var f in _faces)
            if (f.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    /// <summary>The face name prefix that suits a text's script in a language.</summary>
    public static string PreferredFor(string text, string deviceLanguage)
    {
        bool han = false, kana = false, hangul = false;
        foreach (var r in text.EnumerateRunes())
        {
            int c = r.Value;
            if (c is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF) kana = true;
            else if (c is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F) hangul = true;
            else if (c is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF) han = true;
        }
        if (hangul) return "NotoSansCJKkr";
        if (kana) return "NotoSansCJKjp";
        if (han)
        {
            var lang = deviceLanguage.ToLowerInvariant();
            if (lang.StartsWith("zh", StringComparison.Ordinal))
                return lang.Contains("hant") || lang.Contains("tw") || lang.Contains("hk") || lang.Contains("mo") ? "NotoSansCJKtc" : "NotoSansCJKsc";
            if (lang.StartsWith("ko", StringComparison.Ordinal)) return "NotoSansCJKkr";
            return "NotoSansCJKjp";
        }
        return "NotoSans-";
    }

    /// <summary>
    /// The face each character is drawn in: the text's own face wherever it has the glyph, else the face that
    /// suits that character's script, else any face that has it; characters no face has stay in the own face.
    /// Returned as runs of consecutive characters sharing a face.
    /// </summary>
    public List<(string Text, Face Face)> Runs(string text, Face own, string deviceLanguage)
    {
        var runs = new List<(string, Face)>();
        var sb = new StringBuilder();
        Face? current = null;
        foreach (var r in text.EnumerateRunes())
        {
            var face = FaceFor(r, own, deviceLanguage);
            if (face != current && sb.Length > 0) { runs.Add((sb.ToString(), current!)); sb.Clear(); }
            current = face;
            sb.Append(r.ToString());
        }
        if (sb.Length > 0) runs.Add((sb.ToString(), current!));
        return runs;
    }

    private Face FaceFor(Rune r, Face own, string deviceLanguage)
    {
        // Spaces and controls take no glyph of their own: they stay with the run around them.
        if (own.CodePoints.Contains(r.Value) || Rune.IsWhiteSpace(r) || Rune.IsControl(r)) return own;
        var preferred = ByName(PreferredFor(r.ToString(), deviceLanguage));
        if (preferred != null && preferred.CodePoints.Contains(r.Value)) return preferred;
        foreach (var f in _faces)
            if (f.CodePoints.Contains(r.Value)) return f;
        return own;
    }

    public static bool Covers(Face f, string text) => Missing(f, text) == 0;

    public static int Missing(Face f, string text)
    {
        int n = 0;
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && !f.CodePoints.Contains(r.Value)) n++;
        return n;
    }
}

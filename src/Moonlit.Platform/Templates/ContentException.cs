namespace Moonlit.Platform;

/// <summary>
/// A problem in a content file. The message always names the file (relative to the content root),
/// the 1-based line (0 when there is none) and, when one is involved, the key.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string? key, string detail, Exception? inner = null)
        : base(Format(file, line, key, detail), inner)
    {
        File = file;
        Line = line;
        Key = key;
        Detail = detail;
    }

    /// <summary>Path of the file relative to the content root, with forward slashes.</summary>
    public string File { get; }
    public int Line { get; }
    public string? Key { get; }
    /// <summary>The message without the location.</summary>
    public string Detail { get; }

    private static string Format(string file, int line, string? key, string detail)
    {
        var where = line > 0 ? $"{file}, line {line}" : file;
        return key != null ? $"{where}, key '{key}': {detail}" : $"{where}: {detail}";
    }
}

using System.Collections.Concurrent;

namespace Moonlit.Platform;

/// <summary>
/// What was made from a content file, kept for the life of the process and shared by every engine in it
/// (headless games boot many times over): a file is parsed again only when its text differs. The text is kept as
/// its digest, not itself, so the desktop's one game pays no memory for it. What is kept must never be changed
/// by those who read it.
/// </summary>
public static class ParsedContent
{
    private sealed record Entry(string Digest, object? Value);
    private static readonly ConcurrentDictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    /// <summary>What parse made of the text the last time key was read with this text, else parse's result now.</summary>
    public static T Once<T>(string key, string text, Func<T> parse) where T : class?
    {
        var digest = Digest(text);
        if (Entries.TryGetValue(key, out var known) && known.Digest == digest && known.Value is null or T)
            return (T)known.Value!;
        var made = parse();
        Entries[key] = new Entry(digest, made);
        return made;
    }

    // A file's text as its length and a 64-bit FNV-1a hash: enough to tell an edited file within one process,
    // without loading the system's cryptography library (some megabytes) into the game for it.
    private static string Digest(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text) hash = (hash ^ c) * 1099511628211UL;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{text.Length}:{hash:x16}");
    }
}

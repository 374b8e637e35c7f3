using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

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
        var digest = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(text.AsSpan())));
        if (Entries.TryGetValue(key, out var known) && known.Digest == digest && known.Value is null or T)
            return (T)known.Value!;
        var made = parse();
        Entries[key] = new Entry(digest, made);
        return made;
    }
}

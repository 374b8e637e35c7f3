using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Moonlit.Platform;

/// <summary>
/// Preferences kept in one JSON file, grouped by type so a person can read and edit it:
/// <code>
/// {
///   "version": 1,
///   "int": {
///     "Level": 3
///   },
///   "float": {
///     "Volume": 0.1,
///     "Odd": "NaN"
///   },
///   "string": {
///     "Name": "Ada \"the Owl\"\n"
///   }
/// }
/// </code>
/// Floats are written in their shortest form that reads back to the same bits; NaN and the
/// infinities, which a JSON number cannot hold, are the strings "NaN", "Infinity" and "-Infinity".
/// Text is UTF-8 with only quotes, backslashes, control characters and unpaired surrogates escaped.
/// A file that cannot be read (damaged, too large, a directory, unreadable, a loop of links) is moved aside, never
/// deleted, and the store starts empty; while it cannot be moved aside it is never written over.
/// </summary>
public sealed class FilePreferences : IPreferenceStore
{
    private const int FormatVersion = 1;
    private const string SectionInt = "int", SectionFloat = "float", SectionString = "string";

    /// <summary>A larger file is no preference file of ours (ours is a few kilobytes); it is not read at all.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private enum Kind { Int, Float, String }

    private sealed class Entry(string key, Kind kind)
    {
        public readonly string Key = key;
        public Kind Kind = kind;
        // Position in its kind's list in _byKind.
        public int Slot;
        public int Int;
        public float Float;
        public string? Text;
        // This entry's line of the file as last written, so a save only encodes what changed.
        public byte[]? Json;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    // The same entries split by kind, indexed by Kind, so writing a section touches only its own.
    private readonly List<Entry>[] _byKind = [new(), new(), new()];
    // Each section's body as last written, indexed by Kind; a change clears only its own.
    private readonly byte[]?[] _sections = new byte[]?[3];
    private readonly string _tempPath;
    private readonly Action<string>? _log;
    // Reused across saves so a save allocates nothing once the buffer has grown to fit.
    private byte[] _buffer = new byte[4096];
    private int _length;

    /// <param name="path">The preferences file; its directory is created if missing.</param>
    /// <param name="log">Receives one line if the file is damaged and has been moved aside.</param>
    public FilePreferences(string path, Action<string>? log = null) : this(path, log, () => DateTime.UtcNow) { }

    internal FilePreferences(string path, Action<string>? log, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _tempPath = path + ".tmp";
        _log = log;
        _utcNow = utcNow;
        // A folder that cannot be made now is tried again by each save; reading finds nothing meanwhile.
        try { Directory.CreateDirectory(DirectoryOf(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Load();
    }

    private readonly Func<DateTime> _utcNow;
    // Why the file found at construction could not be read, while it still lies where saves would go.
    private string? _unreadable;

    public string Path { get; }

    /// <summary>Where a damaged file found at construction was moved, or null if there was none.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>What went wrong reading the file at construction (it was set aside, or could not be), or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>
    /// Whether a save can be made: makes the folder and a temporary file there and removes it again. Null when it
    /// can, else why not.
    /// </summary>
    public string? CheckWritable()
    {
        if (_unreadable != null && !TrySetAside(_unreadable)) return $"{Path} cannot be read and cannot be moved aside";
        try
        {
            Directory.CreateDirectory(DirectoryOf(Path));
            using (new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0)) { }
            File.Delete(_tempPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, Kind.Int) is { } entry ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, Kind.Float) is { } entry ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return Find(key, Kind.String) is { } entry ? entry.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, Kind.Int).Int = value;

    public void SetFloat(string key, float value) => Put(key, Kind.Float).Float = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, Kind.String).Text = value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key, out var entry)) Unlist(entry);
    }

    private Entry? Find(string key, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) && entry.Kind == kind ? entry : null;
    }

    private Entry Put(string key, Kind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out bool existed);
        if (!existed)
        {
            slot = new Entry(key, kind);
            Enlist(slot);
        }
        var entry = slot!;
        if (entry.Kind != kind)
        {
            Unlist(entry);
            entry.Kind = kind;
            Enlist(entry);
        }
        _sections[(int)kind] = null;
        entry.Text = null;
        entry.Json = null;
        return entry;
    }

    private void Enlist(Entry entry)
    {
        var list = _byKind[(int)entry.Kind];
        entry.Slot = list.Count;
        list.Add(entry);
        _sections[(int)entry.Kind] = null;
    }

    // Swaps the last entry into the hole: order within a section carries no meaning.
    private void Unlist(Entry entry)
    {
        var list = _byKind[(int)entry.Kind];
        var last = list[^1];
        list[entry.Slot] = last;
        last.Slot = entry.Slot;
        list.RemoveAt(list.Count - 1);
        _sections[(int)entry.Kind] = null;
    }

    /// <summary>
    /// Writes the whole store to a temporary file beside the real one, forces it to disk and
    /// renames it over the old file, so a crash at any point leaves either the old file or the new
    /// one whole. The directory is not synced: a crash may lose the rename, which still leaves the
    /// previous file intact.
    /// </summary>
    public void Save()
    {
        // Never write over a file that could not be read: it may be the player's game.
        if (_unreadable != null && !TrySetAside(_unreadable))
            throw new IOException($"{Path} could not be read and cannot be moved aside, so it is not written over");
        Serialise();
        try
        {
            WriteTemp();
        }
        catch (DirectoryNotFoundException)
        {
            // Someone removed the folder while the game ran; put it back rather than lose the save.
            Directory.CreateDirectory(DirectoryOf(Path));
            WriteTemp();
        }
        File.Move(_tempPath, Path, overwrite: true);
    }

    private void WriteTemp()
    {
        // Unbuffered: the content is already one block in memory.
        using var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(_buffer, 0, _length);
        stream.Flush(flushToDisk: true);
    }

    private static string DirectoryOf(string path) =>
        System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? System.IO.Path.GetFullPath(path);

    // ---- writing ----

    // Saves come once per game step, far too rarely for tiered compilation to promote these soon,
    // so they are compiled fully optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Serialise()
    {
        _length = 0;
        Append("{\n  \"version\": 1,\n  \"int\": "u8);
        WriteSection(Kind.Int);
        Append(",\n  \"float\": "u8);
        WriteSection(Kind.Float);
        Append(",\n  \"string\": "u8);
        WriteSection(Kind.String);
        Append("\n}\n"u8);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteSection(Kind kind)
    {
        if (_sections[(int)kind] is { } body)
        {
            Append(body);
            return;
        }
        int sectionStart = _length;
        foreach (var entry in CollectionsMarshal.AsSpan(_byKind[(int)kind]))
        {
            if (entry.Json is { } line)
            {
                Append(line);
                continue;
            }
            int start = _length;
            Append(",\n    "u8);
            WriteString(entry.Key);
            Append(": "u8);
            switch (kind)
            {
                case Kind.Int:
                    Reserve(16);
                    entry.Int.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
                    _length += written;
                    break;
                case Kind.Float:
                    WriteFloat(entry.Float);
                    break;
                default:
                    WriteString(entry.Text!);
                    break;
            }
            entry.Json = _buffer[start.._length];
        }
        // Every line starts with its separating comma; the first one's becomes the opening brace.
        if (_length > sectionStart)
        {
            _buffer[sectionStart] = (byte)'{';
            Append("\n  }"u8);
        }
        else
        {
            Append("{}"u8);
        }
        _sections[(int)kind] = _buffer[sectionStart.._length];
    }

    private void WriteFloat(float value)
    {
        if (float.IsNaN(value)) Append("\"NaN\""u8);
        else if (float.IsPositiveInfinity(value)) Append("\"Infinity\""u8);
        else if (float.IsNegativeInfinity(value)) Append("\"-Infinity\""u8);
        else
        {
            Reserve(32);
            // "R" is the shortest text that parses back to the same bits, e.g. 0.1, 1E-07, -0.
            value.TryFormat(_buffer.AsSpan(_length), out int written, "R", CultureInfo.InvariantCulture);
            _length += written;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteString(string text)
    {
        // Worst case every character becomes a six-byte \uXXXX escape.
        Reserve(text.Length * 6 + 2);
        var buffer = _buffer;
        int at = _length;
        buffer[at++] = (byte)'"';
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 0x80)
            {
                if (c >= ' ' && c != '"' && c != '\\') buffer[at++] = (byte)c;
                else at = WriteEscape(buffer, at, c);
            }
            else if (c < 0x800)
            {
                buffer[at++] = (byte)(0xC0 | (c >> 6));
                buffer[at++] = (byte)(0x80 | (c & 0x3F));
            }
            else if (!char.IsSurrogate(c))
            {
                buffer[at++] = (byte)(0xE0 | (c >> 12));
                buffer[at++] = (byte)(0x80 | ((c >> 6) & 0x3F));
                buffer[at++] = (byte)(0x80 | (c & 0x3F));
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int code = char.ConvertToUtf32(c, text[++i]);
                buffer[at++] = (byte)(0xF0 | (code >> 18));
                buffer[at++] = (byte)(0x80 | ((code >> 12) & 0x3F));
                buffer[at++] = (byte)(0x80 | ((code >> 6) & 0x3F));
                buffer[at++] = (byte)(0x80 | (code & 0x3F));
            }
            else
            {
                // An unpaired surrogate has no UTF-8 form, but a \u escape keeps it.
                at = WriteEscape(buffer, at, c);
            }
        }
        buffer[at++] = (byte)'"';
        _length = at;
    }

    private static int WriteEscape(byte[] buffer, int at, char c)
    {
        byte letter = c switch
        {
            '"' => (byte)'"',
            '\\' => (byte)'\\',
            '\n' => (byte)'n',
            '\r' => (byte)'r',
            '\t' => (byte)'t',
            '\b' => (byte)'b',
            '\f' => (byte)'f',
            _ => 0,
        };
        buffer[at++] = (byte)'\\';
        if (letter != 0)
        {
            buffer[at++] = letter;
            return at;
        }
        buffer[at++] = (byte)'u';
        ((int)c).TryFormat(buffer.AsSpan(at, 4), out _, "X4", CultureInfo.InvariantCulture);
        return at + 4;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void Reserve(int extra)
    {
        if (_buffer.Length - _length < extra)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + extra));
    }

    // ---- reading ----

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = ReadCapped(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Unreadable(e.Message);
            return;
        }

        try
        {
            Parse(bytes, _entries);
            foreach (var entry in _entries.Values) Enlist(entry);
        }
        catch (JsonException e)
        {
            Unreadable("not valid JSON: " + e.Message);
        }
        catch (InvalidDataException e)
        {
            Unreadable(e.Message);
        }
    }

    // A size read from the file system first, so a huge file is never read into memory; then at most one byte
    // past the cap, for files whose size the system does not know.
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (stream.CanSeek && stream.Length > MaxFileBytes)
            throw new InvalidDataException($"it is {stream.Length} bytes, more than the {MaxFileBytes} a preference file may have");
        var buffer = new byte[stream.CanSeek ? (int)stream.Length + 1 : MaxFileBytes + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) throw new InvalidDataException($"it is more than the {MaxFileBytes} bytes a preference file may have");
        return buffer[..length];
    }

    private void Unreadable(string reason)
    {
        _entries.Clear(); // a half-read file may have added some
        reason = reason.ReplaceLineEndings(" ");
        _unreadable = reason;
        if (TrySetAside(reason)) return;
        LoadProblem = $"Preferences file {Path} could not be read ({reason}) and could not be moved aside; started with defaults and it is left as it is.";
        _log?.Invoke(LoadProblem);
    }

    private bool TrySetAside(string reason)
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path + ".damaged-" + stamp;
        try
        {
            for (int copy = 1; ; copy++)
            {
                try
                {
                    // A directory (or a link to one) in the file's place moves as a whole, like a file.
                    if (Directory.Exists(Path)) Directory.Move(Path, aside);
                    else File.Move(Path, aside, overwrite: false);
                    break;
                }
                catch (IOException) when (Exists(aside) && copy < 1000)
                {
                    // Damaged twice within a second: keep both.
                    aside = $"{Path}.damaged-{stamp}-{copy}";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        _unreadable = null;
        SetAsidePath = aside;
        LoadProblem = $"Preferences file {Path} could not be read ({reason}); moved it to {aside} and started with defaults.";
        _log?.Invoke(LoadProblem);
        return true;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static void Parse(ReadOnlySpan<byte> json, Dictionary<string, Entry> into)
    {
        // Some editors add a byte order mark when a player edits the file by hand.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];

        var reader = new Utf8JsonReader(json);
        Check(reader.Read() && reader.TokenType == JsonTokenType.StartObject, "the top level is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = ReadText(ref reader);
            Check(seen.Add(name), $"\"{name}\" appears twice");
            reader.Read();
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version))
                        throw new InvalidDataException("the version is not a whole number");
                    Check(version == FormatVersion, $"version {version} is not supported");
                    break;
                case SectionInt or SectionFloat or SectionString:
                    ReadSection(ref reader, name, into);
                    break;
                default:
                    throw new InvalidDataException($"unknown section \"{name}\"");
            }
        }
        // The reader itself rejects anything but whitespace after the closing brace.
        reader.Read();
        Check(seen.Contains("version"), "the version is missing");
    }

    private static void ReadSection(ref Utf8JsonReader reader, string section, Dictionary<string, Entry> into)
    {
        Check(reader.TokenType == JsonTokenType.StartObject, $"\"{section}\" is not an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = ReadText(ref reader);
            reader.Read();
            var entry = section switch
            {
                SectionInt => ReadInt(ref reader, key),
                SectionFloat => ReadFloat(ref reader, key),
                _ => ReadString(ref reader, key),
            };
            // The same key under two types would make the file ambiguous.
            Check(into.TryAdd(key, entry), $"key \"{key}\" is listed twice");
        }
    }

    private static Entry ReadInt(ref Utf8JsonReader reader, string key)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value)) return new Entry(key, Kind.Int) { Int = value };
        throw new InvalidDataException($"\"{key}\" under \"int\" is not a 32-bit whole number");
    }

    private static Entry ReadFloat(ref Utf8JsonReader reader, string key)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value)) return new Entry(key, Kind.Float) { Float = value };
        if (reader.TokenType == JsonTokenType.String)
        {
            float? named = ReadText(ref reader) switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
            if (named is { } special) return new Entry(key, Kind.Float) { Float = special };
        }
        throw new InvalidDataException($"\"{key}\" under \"float\" is not a number");
    }

    private static Entry ReadString(ref Utf8JsonReader reader, string key)
    {
        Check(reader.TokenType == JsonTokenType.String, $"\"{key}\" under \"string\" is not a string");
        return new Entry(key, Kind.String) { Text = ReadText(ref reader) };
    }

    private static string ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            try
            {
                return reader.GetString()!;
            }
            catch (InvalidOperationException) when (reader.ValueIsEscaped)
            {
                // The stock reader refuses escaped unpaired surrogates, which Save writes for such strings.
                return UnescapeKeepingSurrogates(reader.ValueSpan);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException("a string is not valid UTF-8");
        }
    }

    // The reader has already checked the escape syntax; this only decodes it.
    private static string UnescapeKeepingSurrogates(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length);
        while (true)
        {
            int slash = raw.IndexOf((byte)'\\');
            text.Append(StrictUtf8.GetString(slash < 0 ? raw : raw[..slash]));
            if (slash < 0) return text.ToString();

            byte letter = raw[slash + 1];
            if (letter == (byte)'u')
            {
                text.Append((char)ushort.Parse(raw.Slice(slash + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                raw = raw[(slash + 6)..];
                continue;
            }
            text.Append(letter switch
            {
                (byte)'n' => '\n',
                (byte)'r' => '\r',
                (byte)'t' => '\t',
                (byte)'b' => '\b',
                (byte)'f' => '\f',
                _ => (char)letter, // \" \\ \/
            });
            raw = raw[(slash + 2)..];
        }
    }

    private static void Check(bool condition, string reason)
    {
        if (!condition) throw new InvalidDataException(reason);
    }
}

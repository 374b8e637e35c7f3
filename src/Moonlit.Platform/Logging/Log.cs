namespace Moonlit.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => Level == LogLevel.Info ? Message : $"{Level.ToString().ToUpperInvariant()}: {Message}";
}

/// <summary>
/// The engine's debug log. Entries are kept in memory (tests read them), echoed to the console in
/// development builds, and appended to a file when one is given.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<string> _lines = new();
    private StreamWriter? _file;
    private const int MaxKept = 20000;

    public bool EchoToConsole { get; set; }
    public IReadOnlyList<LogEntry> Entries => _entries;
    /// <summary>The entries as printed, one string each.</summary>
    public IReadOnlyList<string> Lines => _lines;
    public string? FilePath { get; private set; }

    public event Action<LogEntry>? Written;

    /// <summary>Starts a fresh log file at path (the previous run's log is kept as path + ".old").</summary>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"log file {path} could not be opened: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (_entries.Count >= MaxKept)
        {
            // A long session must not grow without bound; keep the newest half.
            _entries.RemoveRange(0, MaxKept / 2);
            _lines.RemoveRange(0, MaxKept / 2);
        }
        _entries.Add(entry);
        var line = entry.ToString();
        _lines.Add(line);
        if (EchoToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
        }
        _file?.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

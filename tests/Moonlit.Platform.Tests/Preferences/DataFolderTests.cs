using System.Diagnostics;
using System.Text;

namespace Moonlit.Platform.Tests.Preferences;

/// <summary>
/// Data folders that fail, through the real file store and the frame's writes over it: nothing throws, a file that
/// cannot be read is set aside when it can be (and never written over when it cannot), and a folder that cannot be
/// written is said once and leaves what is on disk alone.
/// </summary>
// File modes are how these tests take a folder away from the game; they exist where the game runs.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const string Good = "{\"version\": 1, \"int\": {\"Level\": 7}}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "moonlit-folder-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "preferences.json");
    private bool _locked;

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (_locked) Unlock();
        Directory.Delete(_dir, recursive: true);
    }

    // Root writes anywhere chmod allows nothing; the immutable flag stops root too.
    private void Lock()
    {
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.IsPrivilegedProcess) Run("chattr", "+i", _dir);
        _locked = true;
        Assert.Throws<UnauthorizedAccessException>(() => File.WriteAllText(Path.Combine(_dir, "probe"), ""));
    }

    private void Unlock()
    {
        if (Environment.IsPrivilegedProcess) Run("chattr", "-i", _dir);
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _locked = false;
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(" ", args)}: {p.StandardError.ReadToEnd()}");
    }

    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string> { "directory", "link to a directory", "link loop", "huge", "damaged in a read-only folder", "read-only folder", "full disk" };
        // Root reads a file whatever its mode says.
        if (!Environment.IsPrivilegedProcess) cases.Add("unreadable");
        return cases;
    }

    /// <summary>Lays the case out; tells whether the file is one the store should read.</summary>
    private bool Arrange(string kind)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(PrefsPath);
                File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
                return false;
            case "link to a directory":
                Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
                File.CreateSymbolicLink(PrefsPath, Path.Combine(_dir, "elsewhere"));
                return false;
            case "link loop":
                File.CreateSymbolicLink(PrefsPath, PrefsPath);
                return false;
            case "huge":
                // Sparse: 3 GB that take no room, and must not be read.
                using (var f = new FileStream(PrefsPath, FileMode.CreateNew)) f.SetLength(3L << 30);
                return false;
            case "unreadable":
                File.WriteAllText(PrefsPath, Good);
                File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
                return false;
            case "damaged in a read-only folder":
                File.WriteAllText(PrefsPath, "{\"version\": 1, \"int\": {\"Lev");
                Lock();
                return false;
            case "read-only folder":
                File.WriteAllText(PrefsPath, Good);
                Lock();
                return true;
            case "full disk":
                File.WriteAllText(PrefsPath, Good);
                return true;
            default:
                throw new ArgumentException(kind);
        }
    }

    private bool Writable(string kind) => kind is not ("damaged in a read-only folder" or "read-only folder" or "full disk");

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failing_data_folder_never_throws_sets_aside_what_it_cannot_read_and_says_so_once(string kind)
    {
        bool readable = Arrange(kind);
        var before = Snapshot();
        var logged = new List<string>();
        var log = new Log();
        log.Written += e => logged.Add(e.ToString());

        var file = new FilePreferences(PrefsPath, logged.Add);
        var prefs = new FramePreferences(file, log);
        // The disk fills after start: each save writes its temporary file first, and there it meets a full disk.
        if (kind == "full disk") File.CreateSymbolicLink(PrefsPath + ".tmp", "/dev/full");

        Assert.Equal(readable ? 7 : 0, file.GetInt("Level"));
        bool setAside = !readable && Writable(kind);
        Assert.Equal(setAside, file.SetAsidePath != null);
        if (setAside) Assert.Equal(before["preferences.json"], Snapshot(file.SetAsidePath!).Values.Single());
        Assert.Equal(!readable, file.LoadProblem != null);
        // Told at start: what could not be read, and a folder that cannot be written (a full disk shows on the first write).
        Assert.Equal(!readable || kind == "read-only folder", prefs.Problem != null);

        // Two actions: each completes; a failing write is logged once and the disk keeps what it had.
        for (int step = 1; step <= 2; step++)
        {
            prefs.SetInt("Level", 10 + step);
            prefs.Save();
            prefs.Commit();
            Assert.Equal(10 + step, prefs.GetInt("Level"));
        }
        if (Writable(kind))
        {
            Assert.False(prefs.Failing);
            Assert.Equal(12, new FilePreferences(PrefsPath).GetInt("Level"));
        }
        else
        {
            Assert.True(prefs.Failing);
            Assert.NotNull(prefs.Problem);
            Assert.Single(logged, l => l.StartsWith("ERROR"));
            if (_locked) Unlock();
            if (kind == "full disk") File.Delete(PrefsPath + ".tmp");
            Assert.Equal(before, Snapshot());
        }
    }

    [Fact]
    public void A_folder_that_comes_back_is_written_again_and_a_damaged_file_is_set_aside_before_it_is_written_over()
    {
        File.WriteAllText(PrefsPath, "not json");
        Lock();
        var log = new Log();
        var file = new FilePreferences(PrefsPath);
        var prefs = new FramePreferences(file, log);
        prefs.SetInt("Level", 3);
        prefs.Save();
        prefs.Commit();
        Assert.True(prefs.Failing);

        Unlock();
        prefs.Save();
        prefs.Commit();
        Assert.False(prefs.Failing);
        Assert.Equal("not json", File.ReadAllText(file.SetAsidePath!));
        Assert.Equal(3, new FilePreferences(PrefsPath).GetInt("Level"));
        Assert.Contains(log.Lines, l => l.Contains("saved again"));
    }

    // Every entry of the folder with its content (a directory's listing, a link's target), to see nothing changed.
    private Dictionary<string, string> Snapshot(string? only = null)
    {
        var entries = only != null ? new[] { only } : Directory.GetFileSystemEntries(_dir).Order().ToArray();
        return entries.ToDictionary(e => Path.GetFileName(e), e =>
        {
            var info = new FileInfo(e);
            if (info.LinkTarget != null) return "link to " + info.LinkTarget;
            if (Directory.Exists(e)) return "dir " + string.Join(",", Directory.GetFileSystemEntries(e).Select(Path.GetFileName));
            if (info.Length > 1 << 20) return "size " + info.Length;
            try { return Encoding.UTF8.GetString(File.ReadAllBytes(e)); }
            catch (UnauthorizedAccessException) { return "unreadable"; }
        });
    }
}

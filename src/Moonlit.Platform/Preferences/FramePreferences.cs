namespace Moonlit.Platform;

/// <summary>
/// The store as the game sees it: reads and changes go straight to the real store, but a <see cref="Save"/>
/// only asks for a write, and the engine makes it once at the end of the frame (<see cref="Commit"/>). So the
/// several saves of one tap and its handlers reach the disk together, and every state on disk is one the game
/// stood in between two frames, never half an action.
/// A write that fails never reaches the caller: the game goes on in memory, the failure is logged once and
/// offered to the player through <see cref="Problem"/>, and the next action (or <see cref="Flush"/>) tries again.
/// </summary>
public sealed class FramePreferences : IPreferenceStore
{
    private readonly Log _log;
    // A Save was asked for since the last attempt.
    private bool _requested;
    // There are changes the real store has not written.
    private bool _unwritten;
    private readonly List<Hold> _holds = new();
    private readonly Func<double> _clock;

    /// <param name="clock">Seconds of real time, for how long an action may hold writes back.</param>
    public FramePreferences(IPreferenceStore inner, Log log, Func<double>? clock = null)
    {
        Inner = inner;
        _log = log;
        _clock = clock ?? (() => 0);
        if (inner is FilePreferences file)
        {
            if (file.LoadProblem is { } loading) Report(loading);
            // A folder that cannot be written should be said at start, not after the first step is lost.
            if (file.CheckWritable() is { } writing) Fail(writing);
        }
    }

    /// <summary>The store that holds the data and writes it.</summary>
    public IPreferenceStore Inner { get; }

    /// <summary>True while a requested write has not been made (waiting for the frame's end, held, or failed).</summary>
    public bool Pending => _unwritten;

    /// <summary>True while the last write failed (or the folder could not be written at start).</summary>
    public bool Failing { get; private set; }

    /// <summary>What the player should be told about the save data (null while all is well), latest first.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised with <see cref="Problem"/> each time a new problem is found.</summary>
    public event Action<string>? ProblemFound;

    /// <summary>How many writes reached the real store.</summary>
    public int Commits { get; private set; }

    /// <summary>Raised after every write that reached the real store.</summary>
    public event Action? Committed;

    public bool HasKey(string key) => Inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public void DeleteKey(string key) => Inner.DeleteKey(key);

    /// <summary>Asks for the current state to be written at the end of this frame.</summary>
    public void Save()
    {
        _requested = true;
        _unwritten = true;
    }

    /// <summary>
    /// Keeps writes back while an action that spans frames is half done (an item spent now, its event recorded
    /// after an animation), so no state between its parts reaches the disk: until done says the action is whole,
    /// or, should the action never finish, for at most seconds (then what stands is written and logged).
    /// </summary>
    public void HoldUntil(string action, Func<bool> done, double seconds)
    {
        _holds.Add(new Hold(action, done, _clock() + seconds));
    }

    private sealed record Hold(string Action, Func<bool> Done, double Until);

    /// <summary>True while an action holds the writes back.</summary>
    public bool Holding => _holds.Count > 0;

    private void ReleaseHolds()
    {
        double now = _clock();
        _holds.RemoveAll(hold =>
        {
            if (hold.Done()) return true;
            if (now < hold.Until) return false;
            _log.Warning($"{hold.Action} did not finish; its save is written as it stands");
            return true;
        });
    }

    /// <summary>The frame's end: writes once if anything asked for it and nothing holds it back.</summary>
    public void Commit()
    {
        if (_holds.Count > 0) ReleaseHolds();
        if (!_requested || _holds.Count > 0) return;
        Write();
    }

    /// <summary>
    /// Writes whatever is unwritten (a clean quit). Half an action is not written: the disk keeps the state before
    /// it, from which the game can go on.
    /// </summary>
    public void Flush()
    {
        if (_holds.Count > 0) ReleaseHolds();
        if (_holds.Count > 0)
        {
            _log.Warning($"quit during {_holds[0].Action}: the game is kept as it stood before it");
            return;
        }
        if (_unwritten) Write();
    }

    private void Write()
    {
        _requested = false;
        try
        {
            Inner.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Fail(e.Message);
            return;
        }
        _unwritten = false;
        Commits++;
        if (Failing)
        {
            Failing = false;
            _log.Info("preferences are being saved again");
        }
        Committed?.Invoke();
    }

    private void Fail(string reason)
    {
        if (Failing) return;
        Failing = true;
        _log.Error($"preferences could not be saved ({reason}); the game goes on without saving");
        Report(reason);
    }

    private void Report(string problem)
    {
        Problem = problem;
        ProblemFound?.Invoke(problem);
    }
}

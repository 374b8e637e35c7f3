/*
 * Drives FramePreferences over an in-memory store with a clock the tests set by hand, so timing
 * needs no waiting and no disk. The tests ask for saves, then call Commit where a frame would end
 * or Flush where the game would quit, and count in SaveCount the writes that reached the store
 * underneath.
 */
namespace Moonlit.Platform.Tests.Preferences;

/// <summary>The frame's writes: one per frame whatever the saves asked, held back while an action is half done.</summary>
public class FramePreferencesTests
{
    /// <summary>
    /// The lambda in Open reads this at each call, so assigning it moves time for a wrapper that is
    /// already open.
    /// </summary>
    private double _now;
    private readonly MemoryPreferences _disk = new();
    private readonly Log _log = new();
    private FramePreferences Open() => new(_disk, _log, () => _now);

    [Fact]
    public void The_saves_of_a_frame_are_one_write_at_its_end_and_a_frame_without_saves_writes_nothing()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("b", 2);
        prefs.Save();
        // The store already holds the new value while its save count is still 0: sets pass
        // straight through and only the write waits for Commit.
        Assert.Equal((2, 0), (_disk.GetInt("b"), _disk.SaveCount));
        prefs.Commit();
        prefs.Commit();
        Assert.Equal((1, 1), (_disk.SaveCount, prefs.Commits));
        Assert.False(prefs.Pending);
    }

    [Fact]
    public void A_hold_keeps_writes_back_until_its_action_is_whole_or_its_time_runs_out()
    {
        var prefs = Open();
        bool whole = false;
        prefs.Save();
        prefs.HoldUntil("the test action", () => whole, 10);
        prefs.Commit();
        _now = 5;
        prefs.Commit();
        Assert.Equal(0, _disk.SaveCount);
        whole = true;
        prefs.Commit();
        Assert.Equal(1, _disk.SaveCount);

        // An action that never finishes writes what stands once its time is up, and says so.
        prefs.Save();
        // Placed at time 5 with a limit of 10, this hold runs out at 15: 14.9 is still held back,
        // 15 writes.
        prefs.HoldUntil("a cut-off action", () => false, 10);
        _now = 14.9;
        prefs.Commit();
        Assert.Equal(1, _disk.SaveCount);
        _now = 15;
        prefs.Commit();
        Assert.Equal(2, _disk.SaveCount);
        Assert.Contains(_log.Lines, l => l.Contains("a cut-off action did not finish"));
    }

    [Fact]
    public void A_quit_writes_what_is_left_but_never_half_an_action()
    {
        var prefs = Open();
        prefs.Save();
        prefs.HoldUntil("the test action", () => false, 10);
        prefs.Flush();
        Assert.Equal(0, _disk.SaveCount);
        Assert.True(prefs.Pending);

        _now = 20;
        prefs.Flush();
        Assert.Equal(1, _disk.SaveCount);
    }

    [Fact]
    public void A_failing_write_reaches_no_caller_is_told_once_and_is_tried_again_by_the_next_action()
    {
        var prefs = Open();
        var told = new List<string>();
        prefs.ProblemFound += told.Add;
        _disk.SaveFailure = "disk full";
        for (int i = 0; i < 3; i++)
        {
            prefs.Save();
            prefs.Commit();
        }
        Assert.Equal(new[] { "disk full" }, told);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(prefs.Failing && prefs.Pending);

        // Not every frame: only an action (or the quit) tries again.
        _disk.SaveFailure = null;
        // The write is still pending and the disk works again, yet a bare Commit leaves it; Flush
        // then retries without a new Save.
        prefs.Commit();
        Assert.Equal(0, _disk.SaveCount);
        prefs.Flush();
        Assert.Equal(1, _disk.SaveCount);
        Assert.False(prefs.Failing);
    }
}

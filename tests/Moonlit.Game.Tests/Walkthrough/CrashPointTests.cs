using Moonlit.Walkthrough;

namespace Moonlit.Game.Tests.Walkthrough;

/// <summary>A crash right after any write of the walkthrough leaves a game that goes on.</summary>
[RunsLong]
public class CrashPointTests
{
    // The saves are checked in a few shares, side by side; each share takes every Shares-th save.
    private const int Shares = 3;
    public static TheoryData<int> Share => new(Enumerable.Range(0, Shares));

    // Recorded once per copy of the game, for every share that runs in it.
    private static readonly Lazy<CrashPoints.Recording> Recording = new(CrashPoints.Record);

    [Theory]
    [MemberData(nameof(Share))]
    public void Every_save_of_the_walkthrough_is_a_game_that_goes_on(int share)
    {
        var recording = Recording.Value;
        var points = recording.Points.Where(p => p.No % Shares == share).ToList();
        Assert.NotEmpty(points);
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var point in points)
            if (CrashPoints.Check(point, recording) is { } why) failures.Add(why);
        Assert.True(failures.Count == 0, $"{failures.Count} of {points.Count} saves of share {share} ({watch.Elapsed}):\n" + string.Join("\n", failures));
    }
}

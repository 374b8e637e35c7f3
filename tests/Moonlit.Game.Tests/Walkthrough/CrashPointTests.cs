using Moonlit.Walkthrough;

namespace Moonlit.Game.Tests.Walkthrough;

/// <summary>A crash right after any write of the walkthrough leaves a game that goes on.</summary>
public class CrashPointTests
{
    [Fact]
    public void Every_save_of_the_walkthrough_is_a_game_that_goes_on()
    {
        var recording = CrashPoints.Record();
        var failures = new List<string>();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var point in recording.Points)
            if (CrashPoints.Check(point, recording) is { } why) failures.Add(why);
        Assert.True(failures.Count == 0, $"{failures.Count} of {recording.Points.Count} saves ({watch.Elapsed}):\n" + string.Join("\n", failures));
    }
}

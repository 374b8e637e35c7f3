using Moonlit.Game;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Walkthrough;

/// <summary>One write the walkthrough made: the store as a crash right after it would leave it, and the step it was in.</summary>
public sealed record SavePoint(int No, int StepIndex, IReadOnlyDictionary<string, object> Store);

/// <summary>The game as a step of the walkthrough leaves it: events, item states and the bar's items (in any order).</summary>
public sealed record Progress(string Events, string Items, string Bar)
{
    public static Progress Now() => new(
        EncodeDigits(eventInfo),
        // Play starts with nothing selected or zoomed: those count as plainly held.
        string.Concat(itemInfo.Select(i => IsHeld(i) ? Const.ItemInfo.GET_ITEM : i)),
        string.Join(",", itemTBL.Where(i => i != EmptySlot).Order()));
}

/// <summary>
/// Crash consistency of the walkthrough's saves: records the store at every write of a played-through game, and
/// checks that a game booted on any one of them has a bar that agrees with its item states and can go on: the
/// interrupted step, tried again, ends where the uninterrupted game stood after it (from where the walkthrough
/// is known to finish).
/// </summary>
public static class CrashPoints
{
    public sealed record Recording(IReadOnlyList<SavePoint> Points, IReadOnlyList<Progress> AfterStep);

    /// <summary>Plays a new game to the clear screen, keeping the store after each of its writes.</summary>
    public static Recording Record()
    {
        var prefs = new MemoryPreferences();
        var points = new List<SavePoint>();
        var after = new List<Progress>();
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        var player = new Player(host);
        host.Engine.Preferences.Committed += () =>
        {
            int step = player.Current is { } s ? Array.IndexOf(WalkthroughData.Steps, s) : 0;
            points.Add(new SavePoint(points.Count, step, prefs.Snapshot()));
        };
        Player.StartGame(host, "StartButton");
        player.PlayThrough(afterStep: (_, _) => after.Add(Progress.Now()));
        return new Recording(points, after);
    }

    /// <summary>The store as it stood at the point, in a fresh store.</summary>
    public static MemoryPreferences Restore(IReadOnlyDictionary<string, object> store)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in store)
            switch (value)
            {
                case int i: prefs.SetInt(key, i); break;
                case float f: prefs.SetFloat(key, f); break;
                case string t: prefs.SetString(key, t); break;
            }
        return prefs;
    }

    /// <summary>Why the stored bar disagrees with the stored item states, or null when they agree.</summary>
    public static string? BarDisagreement(IPreferenceStore store)
    {
        var items = store.GetString(Const.StorageKey.ItemInfo, new string('0', ItemCount));
        var slots = Enumerable.Range(0, SlotCount).Select(k => store.HasKey(SlotKey(k)) ? store.GetInt(SlotKey(k)) : EmptySlot).ToArray();
        for (int item = 0; item < Math.Min(items.Length, ItemCount); item++)
        {
            bool held = IsHeld(items[item] - '0');
            int inSlots = slots.Count(s => s == item);
            if (held && inSlots != 1) return $"item {item} is held (state {items[item]}) but in {inSlots} slots";
            if (!held && inSlots > 0) return $"item {item} is in the bar but its state is {items[item]}";
        }
        if (slots.FirstOrDefault(s => s != EmptySlot && (s < 0 || s >= ItemCount), EmptySlot) is var bad && bad != EmptySlot)
            return $"a slot holds {bad}, no item";
        return null;
    }

    /// <summary>Null when a game booted on the point goes on as the walkthrough does; else what went wrong.</summary>
    public static string? Check(SavePoint point, Recording recording)
    {
        var prefs = Restore(point.Store);
        if (BarDisagreement(prefs) is { } bar) return $"save {point.No} (step {point.StepIndex}): the stored bar disagrees: {bar}";
        bool started = prefs.GetInt(Const.StorageKey.SaveGameOn) == Const.SaveGame.DATA_ARI;
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Preferences = prefs });
        try
        {
            var player = new Player(host);
            Player.StartGame(host, started ? "LoadGameButton" : "StartButton");
            var step = WalkthroughData.Steps[point.StepIndex];
            player.Retry(step);
            var now = Progress.Now();
            var want = recording.AfterStep[point.StepIndex];
            if (now != want)
                return $"save {point.No} (step {step.No} {step.Label}): after trying the step again the game stands at\n  {now}\n  not\n  {want}";
            if (point.StepIndex == WalkthroughData.Steps.Length - 1 && !player.ReachClear())
                return $"save {point.No} (step {step.No} {step.Label}): the clear screen cannot be reached (face \"{player.Face}\")";
            if (host.Exceptions.Count > 0) return $"save {point.No}: exceptions: {string.Join(" | ", host.Exceptions.Take(2))}";
            return null;
        }
        catch (WalkthroughFailure e)
        {
            return $"save {point.No} (step {point.StepIndex}): {e.Message}";
        }
    }
}

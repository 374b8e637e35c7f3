using Moonlit.Game.Hints;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Walkthrough;

/// <summary>A new game played by taps alone, step by step, to the clear screen.</summary>
public class WalkthroughTests
{
    private static int[] Bar() => itemTBL.Select(i => i == EmptySlot ? -1 : i).ToArray();

    private static int[] EventsOn() => Enumerable.Range(0, eventInfo.Length).Where(e => eventInfo[e] == Const.EventInfo.ON).ToArray();

    /// <summary>Plays every step in order; after each, the events recorded so far and the bar must be the table's.</summary>
    private static void PlayAll(Action<Player, Step>? beforeStep = null, Action<Player, Step>? afterStep = null)
    {
        var prefs = new MemoryPreferences();
        var player = new Player(Player.Boot(prefs, "StartButton"));
        var expected = new SortedSet<int>();
        try
        {
            foreach (var step in WalkthroughData.Steps)
            {
                player.Current = step;
                beforeStep?.Invoke(player, step);
                player.Play(step);
                expected.UnionWith(step.Events);
                if (!EventsOn().SequenceEqual(expected))
                    player.Fail($"events ON should be [{string.Join(",", expected)}], are [{string.Join(",", EventsOn())}]");
                if (!Bar().SequenceEqual(step.Bar))
                    player.Fail($"bar should be [{string.Join(",", step.Bar)}], is [{string.Join(",", Bar())}]");
                if (player.Host.Exceptions.Count > 0) player.Fail("behaviours should throw no exceptions");
                afterStep?.Invoke(player, step);
            }
            Assert.True(player.Host.RunUntil(() => player.Face == "clear", 30f), $"the clear screen should show (face \"{player.Face}\")");
            Assert.Empty(player.Host.Exceptions);
        }
        finally
        {
            player.Host.Dispose();
        }
    }

    [Fact]
    public void A_new_game_played_by_taps_reaches_the_clear_screen() => PlayAll();

    [Fact]
    public void Continuing_after_every_step_restores_the_saved_game_and_play_goes_on()
    {
        PlayAll(afterStep: (player, step) =>
        {
            if (step.No == WalkthroughData.Steps[^1].No) return;
            var events = eventInfo.ToArray();
            // Play starts with nothing selected or zoomed: those come back as plainly held.
            var items = itemInfo.Select(i => i == Const.ItemInfo.SELECT_ITEM || i == Const.ItemInfo.ZOOM_ITEM ? Const.ItemInfo.GET_ITEM : i).ToArray();
            var bar = itemTBL.ToArray();
            var prefs = (MemoryPreferences)player.Host.Preferences;
            player.Host.Dispose();
            player.Host = Player.Boot(prefs, "LoadGameButton");
            if (!eventInfo.SequenceEqual(events)) player.Fail("the continued game should have the saved events");
            if (!itemInfo.SequenceEqual(items))
                player.Fail($"the continued game should have the saved item states [{string.Join("", items)}], has [{string.Join("", itemInfo)}]");
            if (!itemTBL.SequenceEqual(bar)) player.Fail("the continued game should have the saved bar");
        });
    }

    [Fact]
    public void Before_every_step_the_hint_picks_the_step_the_player_takes_next()
    {
        PlayAll(beforeStep: (player, step) =>
        {
            var open = HintSelection.FirstOpen();
            var want = step.HintItem >= 0 ? $"find item {step.HintItem} (hint {step.HintNo})" : $"event {step.HintEvent} (hint {step.HintNo})";
            var got = open is not { } r ? "nothing" : r.IsItem ? $"find item {r.ItemNo} (hint {r.HintNo})" : $"event {r.EventNo} (hint {r.HintNo})";
            if (got != want) player.Fail($"the hint before the step should be {want}, is {got}");
        });
    }
}

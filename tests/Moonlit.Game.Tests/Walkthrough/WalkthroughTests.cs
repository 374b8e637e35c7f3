using Moonlit.Game.Hints;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Walkthrough;

/// <summary>A new game played by taps alone, step by step, to the clear screen.</summary>
public class WalkthroughTests
{
    /// <summary>A new game played through; the hooks run around every step, atEnd on the clear screen.</summary>
    private static void PlayAll(Action<Player, Step>? beforeStep = null, Action<Player, Step>? afterStep = null,
        Action<Player>? atEnd = null)
    {
        var player = new Player(Player.Boot(new MemoryPreferences(), "StartButton"));
        try
        {
            player.PlayThrough(beforeStep, afterStep);
            atEnd?.Invoke(player);
        }
        finally
        {
            player.Host.Dispose();
        }
    }

    [Fact]
    public void A_new_game_played_by_taps_reaches_the_clear_screen_and_every_message_finds_its_receiver() =>
        PlayAll(atEnd: player =>
        {
            var unreceived = player.Host.Log.Where(l => l.Contains("has no receiver")).Distinct().ToList();
            Assert.True(unreceived.Count == 0, string.Join("\n", unreceived));
        });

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

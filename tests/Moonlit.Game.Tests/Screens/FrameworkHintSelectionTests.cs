using Moonlit.Game.Hints;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Screens;

/// <summary>The hint for the first unsolved step, from the events and the items found.</summary>
public class FrameworkHintSelectionTests
{
    // Events on, items found (0 = none) -> hint.
    [Theory]
    [InlineData(0, new int[0], 1)]
    [InlineData(21, new int[0], 61)]
    [InlineData(21, new[] { 2 }, 22)]
    [InlineData(32, new[] { 2 }, 39)]     // the candle steps come before the river's
    [InlineData(51, new[] { 2, 21 }, 63)] // every event to 51 done, the last key still lies at the shrine
    [InlineData(70, new[] { 2, 21 }, 63)]
    [InlineData(70, new[] { 2, 21, 0 }, 0)]
    public void Picks_the_first_open_step(int eventsOnUpTo, int[] found, int hint)
    {
        Array.Fill(eventInfo, Const.EventInfo.OFF);
        Array.Fill(itemInfo, Const.ItemInfo.NO_ITEM);
        for (int e = 1; e <= Math.Min(eventsOnUpTo, eventInfo.Length - 1); e++) eventInfo[e] = Const.EventInfo.ON;
        foreach (var i in found) itemInfo[i] = Const.ItemInfo.DELETE_ITEM;
        try { Assert.Equal(hint, HintSelection.SelectHintNo()); }
        finally
        {
            Array.Fill(eventInfo, Const.EventInfo.OFF);
            Array.Fill(itemInfo, Const.ItemInfo.NO_ITEM);
        }
    }
}

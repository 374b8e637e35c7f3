using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Core;

/// <summary>The bar as a crash or a hand-edited file can leave it, put right on load where the item states prove it.</summary>
public class SaveRepairTests
{
    private const int E = EmptySlot;

    // ItemInfo digits for the first items (the rest 0), the stored slots (null: no key), the bar after the load,
    // and how many repairs are logged.
    public static TheoryData<string, object?[], int[], int> Cases => new()
    {
        // Consistent: nothing to repair, nothing written.
        { "011", new object?[] { 1, 2, null, null, null, null }, new[] { 1, 2, E, E, E, E }, 0 },
        // Taken, killed before its slot was written: the item comes back to the first free slot.
        { "0110011", new object?[] { 1, 2, null, null, null, null }, new[] { 1, 2, 5, 6, E, E }, 2 },
        // Selected or zoomed items are held too.
        { "0024", new object?[] { null, null, null, null, null, null }, new[] { 2, 3, E, E, E, E }, 2 },
        // Used up (9) or put down (3) but still in a slot: the slot is emptied.
        { "0931", new object?[] { 1, 2, 3, null, null, null }, new[] { E, E, 3, E, E, E }, 2 },
        // The same item in two slots keeps the first.
        { "000001", new object?[] { 5, null, 5, null, null, null }, new[] { 5, E, E, E, E, E }, 1 },
        // No item at all: out of range either way; the held item then finds the first free slot.
        { "000001", new object?[] { 42, -3, 5, null, null, null }, new[] { E, E, 5, E, E, E }, 2 },
        // Stored with another type: never read as item 0 (the last key).
        { "000001", new object?[] { "5", 5f, null, null, null, null }, new[] { 5, E, E, E, E, E }, 3 },
        // An empty slot written as 99 is no repair.
        { "01", new object?[] { 99, 1, 99, null, null, null }, new[] { E, 1, E, E, E, E }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_loaded_bar_agrees_with_the_item_states_and_the_repair_is_logged_and_saved(string items, object?[] slots, int[] bar, int repairs)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("VersionNo", 100);
        prefs.SetString("ItemInfo", items.PadRight(ItemCount, '0'));
        for (int k = 0; k < SlotCount; k++)
            switch (slots[k])
            {
                case int i: prefs.SetInt(SlotKey(k), i); break;
                case float f: prefs.SetFloat(SlotKey(k), f); break;
                case string t: prefs.SetString(SlotKey(k), t); break;
            }
        int saves = prefs.SaveCount;
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true });
        host.RunUntilTitle();

        Assert.Equal(bar, itemTBL);
        var logged = host.Engine.Log.Entries.Where(e => e.Message.StartsWith("save repaired")).ToList();
        Assert.Equal(repairs, logged.Count);
        Assert.All(logged, e => Assert.Equal(LogLevel.Warning, e.Level));
        for (int k = 0; k < SlotCount; k++) Assert.Equal(bar[k], prefs.GetInt(SlotKey(k), EmptySlot));
        // The repair is written at once; a sound save is not written at all.
        Assert.Equal(saves + (repairs > 0 ? 1 : 0), prefs.SaveCount);
        Assert.Empty(host.Exceptions);
    }
}

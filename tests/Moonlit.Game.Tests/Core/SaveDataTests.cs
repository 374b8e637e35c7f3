/*
 * Checks how progress and settings pass between the static fields of ApplicationController and the
 * stored preferences. Each test fills a MemoryPreferences, boots a game on it with Boot, then
 * compares fields and keys. Events are stored as a string of 70 digits and item states as one of
 * 30, one digit per index, while the six bar slots have keys Item1 to Item6. A save changes the
 * stored value at once but is flushed at the end of the frame, which SaveCount makes visible.
 */
using Moonlit.Game;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Tests.Core;

public class SaveDataTests
{
    /// <summary>
    /// Stored values are read while booting, so prefs must be filled before this call; later
    /// changes to it do not reach the fields.
    /// </summary>
    private static GameHost Boot(MemoryPreferences prefs, string language = "en", bool? noAds = true, int width = 1080, int height = 1920)
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            Preferences = prefs, DeviceLanguage = language, NoAds = noAds, ScreenWidth = width, ScreenHeight = height,
        });
        host.RunUntilTitle();
        return host;
    }

    [Fact]
    public void A_first_start_loads_the_defaults_and_writes_only_the_version()
    {
        var prefs = new MemoryPreferences();
        using var host = Boot(prefs);
        Assert.Equal(Const.Sound.SOUND_ON, soundOn);
        Assert.Equal(1f, musicVolume);
        Assert.Equal(1f, effectVolume);
        Assert.Equal(Const.SaveGame.DATA_NASHI, saveGameOn);
        Assert.All(itemTBL, s => Assert.Equal(EmptySlot, s));
        Assert.All(eventInfo, e => Assert.Equal(0, e));
        // The other defaults live only in memory, so a missing key means the default. Ordinal
        // sorting keeps the comparison independent of the machine's culture.
        Assert.Equal(new[] { "LocalizationLanguage", "VersionNo" }, prefs.Snapshot().Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(100, prefs.GetInt("VersionNo"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_stored_version_only_rises()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("VersionNo", 150);
        // Taken after the test's own SetInt, so only saves made by the game are counted.
        int saves = prefs.SaveCount;
        using var host = Boot(prefs);
        Assert.Equal(150, versionNo);
        Assert.Equal(150, prefs.GetInt("VersionNo"));
        // A stored 150 is above the game's 100, so there is nothing to write; the 0 below is
        // raised to 100.
        Assert.Equal(saves, prefs.SaveCount);

        var older = new MemoryPreferences();
        older.SetInt("VersionNo", 0);
        using var host2 = Boot(older);
        Assert.Equal(100, older.GetInt("VersionNo"));
    }

    [Fact]
    public void Stored_progress_and_settings_come_back()
    {
        var prefs = new MemoryPreferences();
        // 4 digits and 66 zeros make 70, with events 1 and 3 on.
        prefs.SetString("EventInfo", "0101" + new string('0', 66));
        // 7 digits and 23 zeros make 30; items 4, 5 and 6 get the states 9, 2 and 1.
        prefs.SetString("ItemInfo", "0000921" + new string('0', 23));
        // Item1 and Item3 fill slots 0 and 2; the slots without a key read as 99, the empty slot.
        prefs.SetInt("Item1", 5); prefs.SetInt("Item3", 6);
        prefs.SetInt("SoundOn", 0); prefs.SetFloat("MusicVolume", 0.25f); prefs.SetInt("SaveGameOn", 1);
        // The stored language must win over the Japanese device language given to Boot.
        prefs.SetInt("Language", Const.Language.GERMAN);
        using var host = Boot(prefs, language: "ja");
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, eventInfo.Take(5));
        Assert.Equal(new[] { 0, 0, 0, 0, 9, 2, 1, 0 }, itemInfo.Take(8));
        Assert.Equal(new[] { 5, 99, 6, 99, 99, 99 }, itemTBL);
        Assert.Equal((0, 0.25f, 1, Const.Language.GERMAN), (soundOn, musicVolume, saveGameOn, language));
    }

    [Fact]
    public void Saving_events_writes_the_whole_digit_string_once_and_flushes_at_the_frame_end()
    {
        var prefs = new MemoryPreferences();
        using var host = Boot(prefs);
        int saves = prefs.SaveCount;
        SaveEventInfoProc(1, 3);
        Assert.Equal("0101" + new string('0', 66), prefs.GetString("EventInfo"));
        // The string is already new here, but the flush waits for the step below.
        Assert.Equal(saves, prefs.SaveCount);
        host.Step(0.01f);
        Assert.Equal(saves + 1, prefs.SaveCount);
        // 69 is the last valid index, so this covers the end of the string.
        SaveEventInfoProc(69);
        itemInfo[3] = Const.ItemInfo.GET_ITEM;
        SaveItemInfoProc();
        host.Step(0.01f);
        Assert.Equal('1', prefs.GetString("EventInfo")[69]);
        // Events and items were both saved within one frame and share one flush, so the count
        // rises by one, not two.
        Assert.Equal(saves + 2, prefs.SaveCount);
    }

    [Fact]
    public void Item_states_encode_one_digit_each()
    {
        var prefs = new MemoryPreferences();
        using var host = Boot(prefs);
        itemInfo[Const.Item.BARL] = Const.ItemInfo.DELETE_ITEM;
        itemInfo[Const.Item.HEYA_KEY] = Const.ItemInfo.SELECT_ITEM;
        SaveItemInfoProc();
        var stored = prefs.GetString("ItemInfo");
        Assert.Equal(30, stored.Length);
        // Index 4 holds 9 for the deleted item and index 5 holds 2 for the selected one.
        Assert.Equal("000092" + new string('0', 24), stored);
    }

    [Theory]
    [InlineData("01x1", "0101")]          // a non-digit reads as 0
    [InlineData("11", "11")]              // too short: the rest is 0
    [InlineData("", "")]
    public void A_damaged_event_string_loads_what_it_can_and_the_next_save_is_whole(string stored, string readable)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("EventInfo", stored);
        using var host = Boot(prefs);
        // Pads the readable part with zeros to the full length: "11" is expected as two ones and
        // 68 zeros.
        var expected = (readable.Replace('x', '0') + new string('0', 70)).Substring(0, 70);
        Assert.Equal(expected, EncodeDigits(eventInfo));
        Assert.Contains(host.Log, l => l.Contains("EventInfo") && l.Contains("damaged"));
        Assert.Empty(host.Exceptions);
        // Saving any event writes the whole array, so the short string is replaced by one of full
        // length.
        SaveEventInfoProc(2);
        Assert.Equal(70, prefs.GetString("EventInfo").Length);
    }

    [Fact]
    public void A_new_game_forgets_progress_but_keeps_settings_and_the_debug_slot()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("EventInfo", new string('1', 70));
        prefs.SetString("ItemInfo", new string('1', 30));
        for (int i = 1; i <= 6; i++) prefs.SetInt("Item" + i, i);
        prefs.SetInt("SaveGameOn", 1); prefs.SetInt("Language", 4); prefs.SetFloat("EffectVolume", 0.5f);
        prefs.SetString("SaveEventInfo", new string('1', 70));
        using var host = Boot(prefs);
        // Both values differ from the starting ones, so the asserts below can tell that the arrays
        // were reset.
        shikake4Pass[0] = 7;
        shikake2Pass[1] = false;

        // Delivered before the call returns, so the results can be checked without a step.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "ApplicationController", "DeleteDataProc");

        Assert.All(itemTBL, s => Assert.Equal(EmptySlot, s));
        Assert.All(eventInfo, e => Assert.Equal(0, e));
        Assert.All(itemInfo, e => Assert.Equal(0, e));
        Assert.Equal(0, shikake4Pass[0]);
        Assert.True(shikake2Pass[1]);
        // The keys must be gone, not set to zero, so the next start finds no progress at all.
        foreach (var gone in new[] { "EventInfo", "ItemInfo", "SaveGameOn", "Item1", "Item6" }) Assert.False(prefs.HasKey(gone), gone);
        Assert.Equal(4, prefs.GetInt("Language"));
        Assert.Equal(0.5f, prefs.GetFloat("EffectVolume"));
        // The debug slot uses the same names with Save in front, so deletion must match whole
        // keys.
        Assert.True(prefs.HasKey("SaveEventInfo"));
    }

    [Fact]
    public void Game_start_returns_selected_and_zoomed_items_to_the_bar_and_saves()
    {
        var prefs = new MemoryPreferences();
        // The first four items are held, selected, zoomed and not owned. Starting turns 2 and 4
        // into 1 and leaves the 0 alone, so 1240 becomes 1110.
        prefs.SetString("ItemInfo", "1240" + new string('0', 26));
        using var host = Boot(prefs);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "GameController", "GameStart");
        Assert.Equal(new[] { 1, 1, 1, 0 }, itemInfo.Take(4));
        Assert.StartsWith("1110", prefs.GetString("ItemInfo"));
    }

    [Fact]
    public void Pass_arrays_reset_to_their_fixed_starting_values()
    {
        using var host = Boot(new MemoryPreferences());
        // The second entry starts as true, so clearing this array to all false would not be a
        // correct reset.
        Assert.Equal(new[] { false, true, false, false }, shikake2Pass);
        Assert.Equal(3, shikake4Pass.Length);
        Assert.Equal(4, shikake21Pass.Length);
        Assert.Equal(5, shikake19Pass.Length);
    }
}

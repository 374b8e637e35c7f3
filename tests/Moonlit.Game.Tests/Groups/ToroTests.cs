/*
 * Checks the GrpToroTobira lanterns: their colours, candle flames and colour symbols. Restored
 * starts a host, sets the given events, clears the three colour values and sends SetInitProc; the
 * tests then send further messages and compare what Looks and Flames report. The events and the
 * values in shikake44Pass are static state of ApplicationController, so they have to be set before
 * the message that depends on them. Lanterns are numbered from 0 in the arrays and from 1 in
 * message and object names.
 */
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Groups.GroupFixture;

namespace Moonlit.Game.Tests.Groups;

public class ToroTests
{
    private const string Tag = "GrpToroTobira";
    /// <summary>
    /// Expected colours come from the group's own constants, so these tests check which colour is
    /// chosen and not its numbers.
    /// </summary>
    private static readonly Color White = GrpToroTobira.ColorMushoku, Dark = GrpToroTobira.EmissionDark,
        Lit = GrpToroTobira.EmissionLit;

    private static GameHost Restored(MemoryPreferences? prefs, params int[] events)
    {
        var host = Start(prefs, ContentWithFlame());
        Events(events);
        // The values are static and outlive a host. Clearing them before the restore keeps those
        // of an earlier test from colouring the lanterns.
        Array.Clear(shikake44Pass);
        ToTag(host, Tag, "SetInitProc");
        return host;
    }

    // Both materials of a lantern always carry the same colours.
    private static (Color color, Color emission) Looks(GameHost host, int lantern)
    {
        var group = host.Find("GrpToroTobira")!.GetBehaviour<GrpToroTobira>()!;
        var waku = group.m_ToroWakuMaterial[lantern]!;
        var akutokoro = group.m_ToroMaterial[lantern]!;
        // Comparing the two materials here lets a test work with one pair of colours and still
        // fail when only one material was recoloured.
        Assert.Equal(waku.GetColor(Material.ColorProperty), akutokoro.GetColor(Material.ColorProperty));
        Assert.Equal(waku.GetColor(Material.EmissionProperty), akutokoro.GetColor(Material.EmissionProperty));
        return (waku.GetColor(Material.ColorProperty), waku.GetColor(Material.EmissionProperty));
    }

    /// <summary>
    /// Counts by tag, so two flames standing in the same spot are seen as two.
    /// </summary>
    private static int Flames(GameHost host) => host.Engine.Scene.FindAllWithTag("ToroCandle").Count;

    [Fact]
    public void A_new_game_shows_dark_colourless_lanterns_and_no_flames()
    {
        using var host = Restored(null);
        for (int i = 0; i < 3; i++) Assert.Equal((White, Dark), Looks(host, i));
        Assert.Equal(0, Flames(host));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_candle_in_lantern_2_flames_and_its_closed_opening_glows_white_alone()
    {
        using var host = Restored(null);
        // Set after the restore, so the flame counted below comes from the message. Lantern 2 has
        // index 1 in CandlePositions and in Looks.
        eventInfo[Const.Event.SHIKAKE41] = Const.EventInfo.ON;
        ToTag(host, Tag, "DispToroCandle2");
        ToTag(host, Tag, "DispToroCandle2");   // announced twice: still one flame
        ToTag(host, Tag, "DispToroCandle1");   // no candle there
        Assert.Equal(1, Flames(host));
        var flame = host.Engine.Scene.FindWithTag("ToroCandle")!;
        Near(GrpToroTobira.CandlePositions[1], flame.Position);

        var shutter = host.Find("GrpToroTobira/soto_toro_akutokoro2")!.GetBehaviour<HirakiController>()!;
        ToTag(host, Tag, "CloseToroAkutokoro2");
        Assert.Equal(1, Count(host, "PlayOpenHirakidoSound"));
        // The glow has to wait for the shutter: still dark at 0.9 s, lit at 1.05 s after the close
        // message.
        host.Step(0.9f);
        Assert.Equal((White, Dark), Looks(host, 1));
        host.Step(0.15f);
        // The close message takes this controller to its open state, so IsOpen being true here
        // means that the lantern's opening is covered.
        Assert.True(shutter.IsOpen);
        Near(shutter.m_OpenTobiraPos, shutter.SceneObject.LocalPosition);
        Assert.Equal((White, Lit), Looks(host, 1));
        Assert.Equal((White, Dark), Looks(host, 0));
        Assert.Equal((White, Dark), Looks(host, 2));

        // A restore with the candle in brings back the closed opening and the flame, once.
        ToTag(host, Tag, "SetInitProc");
        Assert.Equal(1, Flames(host));
        Assert.Equal((White, Lit), Looks(host, 1));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Values_pick_colours_and_the_answer_board_whites_and_restores_them()
    {
        using var host = Restored(null, 40, 41, 42, 43);
        // One value for each lantern: 0 gives the lit white look, 1 red and 2 yellow.
        shikake44Pass[0] = 0; shikake44Pass[1] = 1; shikake44Pass[2] = 2;
        for (int i = 0; i < 3; i++) ToTag(host, Tag, "ChangeToroColor", i);
        Assert.Equal((White, Lit), Looks(host, 0));
        Assert.Equal((GrpToroTobira.ColorRed, GrpToroTobira.EmissionRed), Looks(host, 1));
        Assert.Equal((GrpToroTobira.ColorYellow, GrpToroTobira.EmissionYellow), Looks(host, 2));

        ToTag(host, Tag, "SetToroColorAllShiroForHint");
        for (int i = 0; i < 3; i++) Assert.Equal((White, Lit), Looks(host, i));
        // Lantern 0 turns blue although its value is still 0: the unlock colours are the solution
        // and do not come from the values.
        ToTag(host, Tag, "SetUnlockToroColor");
        Assert.Equal((GrpToroTobira.ColorBlue, GrpToroTobira.EmissionBlue), Looks(host, 0));
        // Back to the player's values, 0 for lantern 0 and 1 for lantern 1. This works because
        // neither the whitening nor the unlock colours replaced them in shikake44Pass.
        ToTag(host, Tag, "SetLockToroColor");
        Assert.Equal((White, Lit), Looks(host, 0));
        Assert.Equal((GrpToroTobira.ColorRed, GrpToroTobira.EmissionRed), Looks(host, 1));

        // A lantern index outside 0..2 is refused, not a crash.
        ToTag(host, Tag, "ChangeToroColor", 3);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(false, new[] { 0, 0, 0 })]      // continue with 44 OFF: values reset, all colourless
    [InlineData(true, new[] { 3, 2, 1 })]       // solved: blue, yellow, red whatever the values
    public void Restore_shows_the_values_or_the_solution(bool solved, int[] shown)
    {
        using var host = Start(null, ContentWithFlame());
        shikake44Pass[0] = 2;
        Events(solved ? new[] { 40, 41, 42, 43, 44 } : new[] { 40, 41, 42, 43 });
        Array.Clear(shikake44Pass);
        ToTag(host, Tag, "SetInitProc");
        // Indexed by the numbers in shown: 0 white, 1 red, 2 yellow, 3 blue. The row 3, 2, 1
        // therefore expects blue, yellow, red from lantern 0 to 2.
        Color[] expected = { White, GrpToroTobira.ColorRed, GrpToroTobira.ColorYellow, GrpToroTobira.ColorBlue };
        for (int i = 0; i < 3; i++) Assert.Equal(expected[shown[i]], Looks(host, i).color);
        // Events 40 to 43 are set in both rows, so the flames do not depend on event 44.
        Assert.Equal(3, Flames(host));
    }

    [Fact]
    public void Colour_symbols_follow_the_colours_only_when_the_setting_is_on()
    {
        // Gives the name of the first active symbol child, or null when there is none. A wrong
        // path throws at the lookup, so null cannot be mistaken for a missing parent.
        string? Shown(GameHost host, string path) => host.Find(path)!.Children
            .FirstOrDefault(c => c.Name.StartsWith("cb_symbol") && c.ActiveSelf)?.Name;

        var prefs = new MemoryPreferences();
        // The first host is disposed before the second starts. Both get the same preferences
        // object, which is how the setting switched on in the first reaches the second.
        using (var off = Restored(prefs, 40, 41, 42, 43, 44, 15))
        {
            Assert.False(ColorBlindAid.Enabled);
            Assert.Null(Shown(off, "GrpToroTobira/soto_toro_waku1"));
            ToTag(off, "GrpSeizaban", "SetInitProc");
            Assert.Null(Shown(off, "GrpSeizaban/seizaban_light_ao"));
            ColorBlindAid.Enabled = true;
            // Switching the setting on must write it to the preferences at once, under its own
            // key.
            Assert.Equal(1, prefs.GetInt(ColorBlindAid.PreferenceKey));
        }

        using var host = Restored(prefs, 40, 41, 42, 43, 44, 15);
        Assert.Equal(ColorBlindAid.Blue, Shown(host, "GrpToroTobira/soto_toro_waku1"));
        Assert.Equal(ColorBlindAid.Yellow, Shown(host, "GrpToroTobira/soto_toro_waku2"));
        Assert.Equal(ColorBlindAid.Red, Shown(host, "GrpToroTobira/soto_toro_waku3"));
        // A lantern whitened for a hint loses its symbol as well, as the symbol would otherwise
        // name a colour that is no longer shown. The argument 0 is the lantern with object number
        // 1.
        ToTag(host, Tag, "SetToroColorShiroForHint", 0);
        Assert.Null(Shown(host, "GrpToroTobira/soto_toro_waku1"));
        // The colours themselves do not change with the setting.
        Assert.Equal((GrpToroTobira.ColorYellow, GrpToroTobira.EmissionYellow), Looks(host, 1));

        ToTag(host, "GrpSeizaban", "SetInitProc");
        Assert.Equal(ColorBlindAid.Blue, Shown(host, "GrpSeizaban/seizaban_light_ao"));
        // The symbol belongs to the light that is lit: with these events the blue light has one
        // and the red light has none.
        Assert.Null(Shown(host, "GrpSeizaban/seizaban_light_aka"));
        Assert.Empty(host.Exceptions);
    }
}

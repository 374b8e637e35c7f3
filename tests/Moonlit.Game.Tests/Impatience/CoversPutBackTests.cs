/*
 * Starts a game on one screen, checks a part of it, opens and closes a cover, then checks that
 * part again. Both theories run once per name in Covers, which OpenAndClose turns into hits and
 * timed steps. Each run has its own host.
 */
using Moonlit.Platform;
using static Moonlit.Game.Tests.Impatience.ImpatientPlay;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>A zoom board or a hint over a screen puts back exactly what the screen showed and played.</summary>
public class CoversPutBackTests
{
    /// <summary>
    /// Any name but "zoom" takes the hint branch in OpenAndClose, so a third cover needs its own
    /// branch.
    /// </summary>
    public static TheoryData<string> Covers => new() { "zoom", "hint" };

    private static void OpenAndClose(GameHost host, string cover)
    {
        if (cover == "zoom")
        {
            Hold(host, Const.Item.KOSEN, select: false);
            Hit(host, "ItemSlot1");
            host.Step(0.3f);
            Hit(host, "ItemSlot1");
            host.Step(1f);
            // Without this check the callers could pass with no cover ever opened.
            Assert.NotNull(host.Engine.Scene.FindWithTag("ZoomItemBoard"));
            Hit(host, "ZoomCloseButton");
        }
        else
        {
            Hit(host, "HintButton");
            host.Step(1.5f);
            Assert.NotNull(host.Engine.Scene.FindWithTag("HintBoard"));
            Hit(host, "HintCloseButton");
        }
        host.Step(1.5f);
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_part_the_screen_hid_stays_hidden(string cover)
    {
        using var host = StartOn(351);
        Assert.False(Shown(host, "PanelWall/PanelWallCanvas/Screen351/UVLight"));
        OpenAndClose(host, cover);
        Assert.False(Shown(host, "PanelWall/PanelWallCanvas/Screen351/UVLight"));
        // Rules out a pass where the whole screen stayed hidden.
        Assert.True(Shown(host, "PanelWall/PanelWallCanvas/Screen351/t351_panel"));
    }

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_rain_on_the_ledge_plays_again(string cover)
    {
        using var host = StartOn(271);
        var rain = host.Find("PanelWall/PanelWallCanvas/Screen271/RainSound")!.GetBehaviour<AudioSource>()!;
        Assert.True(rain.IsPlaying);
        OpenAndClose(host, cover);
        // Reads the same source fetched before the cover opened.
        Assert.True(rain.IsPlaying);
    }
}

/*
 * Opens the how-to-play board from the title and checks page turning, the looping demonstrations
 * and the blinking tap marker. Open supplies a host with the board already up, Turn taps an arrow
 * and waits out its press, and Shown tells which of the five pages is active. Nothing moves
 * between steps, so the checks depend on the summed step times and on the order of taps.
 */
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

/// <summary>The how-to-play board from the title: its ring of pages and the demonstrations, by taps.</summary>
public class HowToPlayTests
{
    private static GameHost Open()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        Assert.True(host.Tap("TitleMenuButtonObj/HowToPlayButton"));
        host.Step(0.3f);
        Assert.NotNull(Board(host));
        return host;
    }

    private static SceneObject? Board(GameHost host) => host.Engine.Scene.FindWithTag("HowToPlayBoard");
    private static SceneObject Page(GameHost host, int n) => Board(host)!.Find($"Frame/Page{n}")!;
    /// <summary>
    /// Single throws when no page or more than one is active, so each call also checks that exactly
    /// one page shows.
    /// </summary>
    private static int Shown(GameHost host) => Enumerable.Range(1, 5).Single(n => Page(host, n).ActiveSelf);

    private static void Turn(GameHost host, string arrow, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Assert.True(host.Tap(arrow));
            // The wait lets the arrow finish its punch; without it the next tap in the loop would
            // be ignored and the page count would fall short.
            host.Step(0.15f);
        }
    }

    [Fact]
    public void The_pages_form_a_ring_and_a_double_tap_turns_one_page()
    {
        using var host = Open();
        Assert.Equal(1, Shown(host));
        Turn(host, "HowToPlayLeftButton");
        Assert.Equal(5, Shown(host));
        Turn(host, "HowToPlayRightButton");
        Assert.Equal(1, Shown(host));
        Turn(host, "HowToPlayRightButton", 4);
        Assert.Equal(5, Shown(host));
        Turn(host, "HowToPlayRightButton");
        Assert.Equal(1, Shown(host));

        // A second tap while the arrow still punches is ignored.
        Assert.True(host.Tap("HowToPlayRightButton"));
        Assert.True(host.Tap("HowToPlayRightButton"));
        host.Step(0.15f);
        Assert.Equal(2, Shown(host));

        Assert.True(host.Tap("HowToPlayCloseButton"));
        host.Step(0.3f);
        Assert.Null(Board(host));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_door_demonstration_plays_in_a_loop()
    {
        using var host = Open();
        Turn(host, "HowToPlayRightButton");
        var page = Page(host, 2);
        bool Select() => page.Find("Select")!.ActiveSelf;
        bool DoorOpen() => page.Find("OpenDoor")!.ActiveSelf;
        Assert.Equal((false, false), (Select(), DoorOpen()));

        // Counted from the tap that turned to this page, Turn's 0.15 s included, the checks fall
        // at about 2.75, 4.25, 6.35 and 8.95 s.
        host.Step(2.6f); // 1 s wait, 1.5 s to the door
        Assert.Equal((true, false), (Select(), DoorOpen()));
        host.Step(1.5f); // back up: the door opens
        Assert.Equal((true, true), (Select(), DoorOpen()));
        Assert.False(page.Find("Door")!.ActiveSelf);
        host.Step(2.1f); // the pause, then round again from the start
        Assert.Equal((false, false), (Select(), DoorOpen()));
        host.Step(2.6f);
        Assert.True(Select());
    }

    [Fact]
    public void A_page_left_mid_demonstration_starts_over_when_shown_again()
    {
        using var host = Open();
        Turn(host, "HowToPlayRightButton", 2);
        var page = Page(host, 3);
        host.Step(2.7f);
        // Shows that the demonstration was well under way, so the cleared state after the return
        // is a real restart.
        Assert.True(page.Find("Select")!.ActiveSelf);

        Turn(host, "HowToPlayRightButton");
        host.Step(3f); // hidden pages do not go on playing
        // Only 0.15 s passes after this tap, too little for the hand to get far, so Y must read
        // -70 to one decimal.
        Turn(host, "HowToPlayLeftButton");
        Assert.Equal(3, Shown(host));
        Assert.False(page.Find("Select")!.ActiveSelf);
        Assert.False(page.Find("ScaleUp")!.ActiveSelf);
        Assert.Equal(-70f, page.Find("Hand")!.LocalPosition.Y, 1);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_tap_marker_blinks()
    {
        using var host = Open();
        var tap = Page(host, 1).Find("Tap")!.GetBehaviour<Image>()!;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Read before stepping, so the first sample is the state 0.3 s after opening and the
            // four lie one BlinkSeconds apart.
            seen.Add(tap.Sprite);
            host.Step(HowToPlayPage1.BlinkSeconds);
        }
        Assert.Equal(new[] { "tap_off", "tap_on", "tap_off", "tap_on" }, seen);
    }
}

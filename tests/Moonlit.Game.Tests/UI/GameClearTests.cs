/*
 * Brings a headless game to its clear screen and checks the buttons, the ad delay and the review
 * count there. Most tests go through Clear, which runs to the title, sets the static
 * ApplicationController fields and then sends DispGameClear; the move-button test comes from a
 * played screen instead. After that each test taps, steps the clock by hand and reads Face or
 * Reviews, so a delay passes only as far as the test steps it.
 */
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

/// <summary>The clear screen's buttons and its review request, by taps.</summary>
public class GameClearTests
{
    private const float PressSeconds = 0.3f;

    private static GameHost Clear(bool noAds = true, string store = "", int language = 0)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = noAds });
        host.RunUntilTitle();
        // These fields are static and outlive a host, so both are written on each call, defaults
        // included, before the screen is asked for.
        ApplicationController.storePageUrl = store;
        ApplicationController.language = language;
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameClear");
        host.Step(0.05f);
        return host;
    }

    private static string Face(GameHost host) => host.Find("UIController")!.GetBehaviour<UIController>()!.Face;
    private static int Reviews(GameHost host) => host.Find("ReviewManager")!.GetBehaviour<ReviewManager>()!.Requests;

    [Fact]
    public void The_clear_screen_shows_no_move_buttons_whatever_screen_led_to_it()
    {
        using var host = Moonlit.Game.Tests.Screens.CutScenePlay.Start();
        Moonlit.Game.Tests.Screens.CutScenePlay.GoTo(host, 100);
        host.Step(1f);
        // Proves the button could be hit beforehand; without this, the misses below would pass
        // even if it had never been shown.
        Assert.True(host.WhereTapLands("MoveLeftButton").Hit);
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameClear");
        host.Step(0.5f);
        foreach (var button in new[] { "MoveLeftButton", "MoveRightButton", "MoveBackButton" })
            Assert.False(host.WhereTapLands(button).Hit, button);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Back_to_title_waits_only_where_ads_run(bool noAds, float wait)
    {
        using var host = Clear(noAds);
        Assert.True(host.Tap("ClearButton"));
        host.Step(PressSeconds);
        if (wait > 0)
        {
            // With ads the face is still "clear" at 0.3 s and "title" at 0.8 s; without ads it is
            // "title" at 0.3 s.
            Assert.Equal("clear", Face(host));
            host.Step(wait);
        }
        Assert.Equal("title", Face(host));
        // Leaving within the first 4 s: no review is asked for.
        host.Step(ClearButtonObj.ReviewAfterSeconds);
        Assert.Equal(0, Reviews(host));
    }

    [Fact]
    public void The_store_page_opens_and_the_review_is_still_asked_for_after_four_seconds()
    {
        using var host = Clear(store: "https://example.org/moonlit");
        Assert.True(host.Tap("ClearReviewButton"));
        host.Step(PressSeconds);
        Assert.Equal("https://example.org/moonlit", Assert.Single(host.OpenedUrls));
        // Zero here and one after the further wait shows that the store tap neither triggers the
        // request early nor cancels it.
        Assert.Equal(0, Reviews(host));
        host.Step(ClearButtonObj.ReviewAfterSeconds);
        Assert.Equal(1, Reviews(host));
    }

    [Fact]
    public void Without_a_store_page_there_is_no_store_button()
    {
        using var host = Clear();
        Assert.False(host.Find("UIController/Canvas/ClearUI/ClearReviewButton")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(11, false)]
    public void The_congratulation_is_text_or_its_arabic_picture(int language, bool text)
    {
        using var host = Clear(language: language);
        Assert.Equal(text, host.Find("UIController/Canvas/ClearUI/CongratsImage/Text")!.ActiveSelf);
        Assert.Equal(!text, host.Find("UIController/Canvas/ClearUI/CongratsImage/ARText")!.ActiveSelf);
    }
}

/*
 * Plays the ad build in a headless game and checks what the player sees around each ad. InGame
 * starts a host, leaves the title and waits until the first screen accepts moves. Press,
 * WatchToTheEnd and the small lookup helpers then drive the boards and read the state.
 * LocalAdService holds that state: its list of loads and the card now showing. The tests follow a
 * video from the asking board through the card to its reward, then cover failed loads, double
 * presses, small screens, the interstitial before the title and the builds that skip videos.
 */
using Moonlit.Game.Ads;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Ads;

/// <summary>The ad build over the house ad service: a video before each hint or answer, banners, the interstitial.</summary>
public class AdBuildTests
{
    /// <summary>
    /// The default noAds of false asks for the ad build. Null is passed on as it is and leaves the
    /// choice to the build's own default, so the two are different cases here. Each caller owns the
    /// returned host and disposes it.
    /// </summary>
    private static GameHost InGame(AdLoadFailures? failures = null, int width = 1080, int height = 1920,
        string language = "en", bool? noAds = false, bool development = false)
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            NoAds = noAds, AdLoadFailures = failures, ScreenWidth = width, ScreenHeight = height,
            DeviceLanguage = language, DevelopmentBuild = development,
        });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        // Arriving on screen 100 is not enough: a tap made while onMoveLock is set could be lost,
        // so both conditions must hold within 10 seconds of game time.
        Assert.True(host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f));
        host.Step(1.2f); // the loads asked for at start-up are answered
        return host;
    }

    private static LocalAdService Service(GameHost host) => host.Find("AdController/AdService")!.GetBehaviour<LocalAdService>()!;
    private static SceneObject? Tagged(GameHost host, string tag) => host.Engine.Scene.FindWithTag(tag);
    private static int Count(GameHost host, string tag) => host.Engine.Scene.FindAllWithTag(tag).Count;
    /// <summary>
    /// The music source sits on the object tagged GameController, so a false answer means this one
    /// source has stopped, not that the whole game is silent.
    /// </summary>
    private static bool MusicPlays(GameHost host) => Tagged(host, "GameController")!.GetBehaviour<AudioSource>()!.IsPlaying;
    private static bool BannerShown(GameHost host) => host.Find("AdController/AdService/HouseBanner") != null;
    /// <summary>
    /// Counts failed loads as well as filled ones, so a retry raises the number whatever its
    /// outcome.
    /// </summary>
    private static int LoadsOf(GameHost host, string unit) => Service(host).Loads.Count(l => l.Unit == unit);

    /// <summary>
    /// Taps where the button is drawn and fails with the tap's own description if something else,
    /// or nothing, was hit. The quarter second afterwards lets the press take effect before the
    /// caller looks, and counts towards any timing a test relies on.
    /// </summary>
    private static void Press(GameHost host, string button)
    {
        var tap = host.TapOnScreen(button);
        Assert.True(tap.Hit, tap.ToString());
        host.Step(0.25f);
    }

    /// <summary>Plays the card on screen to the end of its countdown and closes it as a player would.</summary>
    private static void WatchToTheEnd(GameHost host, Action? beforeClose = null)
    {
        var service = Service(host);
        Assert.NotNull(service.ShowingCard);
        // The close button already exists during the countdown but is inactive, so the player
        // cannot leave early.
        Assert.False(host.Find("AdController/AdService/HouseCard/Face/AdCloseButton")!.ActiveSelf);
        Assert.True(host.RunUntil(() => service.ShowingCard!.SecondsLeft <= 0f, 30f));
        host.Step(0.05f);
        // The callback runs when the countdown is over but the card is still up. This is how a
        // test proves that the reward comes before the card is closed.
        beforeClose?.Invoke();
        Press(host, "AdCloseButton");
        Assert.Null(service.ShowingCard);
    }

    [Fact]
    public void A_watched_video_opens_one_hint_and_the_next_hint_costs_another()
    {
        using var host = InGame();
        Assert.True(BannerShown(host) && MusicPlays(host));
        Press(host, "HintButton");
        Assert.NotNull(Tagged(host, "WatchAdsBoard"));
        Assert.Null(Tagged(host, "HintBoard"));

        Press(host, "CheckButton");
        Assert.Null(Tagged(host, "WatchAdsBoard")); // gone before the video has played
        Assert.False(BannerShown(host));
        Assert.False(MusicPlays(host));
        Assert.Null(Tagged(host, "HintBoard")); // no reward yet

        // Taken while the card is showing, so the one extra load expected below is the replacement
        // asked for after this video was used.
        int videoLoads = LoadsOf(host, "rewarded video");
        WatchToTheEnd(host, () => Assert.Equal(1, Count(host, "HintBoard")));
        Assert.True(MusicPlays(host));
        Assert.True(Tagged(host, "MainCamera")!.GetBehaviour<Camera>()!.Enabled); // the card gave the view back
        host.Step(1.2f);
        Assert.True(BannerShown(host));
        Assert.Equal(videoLoads + 1, LoadsOf(host, "rewarded video"));

        Press(host, "HintCloseButton");
        // The reward paid for a single opening: after closing the hint, the same button leads back
        // to the asking board.
        Press(host, "HintButton");
        Assert.NotNull(Tagged(host, "WatchAdsBoard"));
        Assert.Null(Tagged(host, "HintBoard"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void An_answer_video_opens_the_answer_and_closes_the_hint_behind_it()
    {
        using var host = InGame();
        ApplicationController.eventInfo[1] = Const.EventInfo.ON;
        ApplicationController.nowScreenNo = 355; // hint 2 opens on its last page there, with the answer button
        // The message goes straight to the UIController, because pressing HintButton would first
        // ask for a video for the hint. Only the answer's video is then left in play.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispHintBoard");
        host.Step(0.1f);
        Press(host, "HintAnswerButton");
        Assert.NotNull(Tagged(host, "WatchAdsAnswerBoard"));
        Assert.Null(Tagged(host, "AnswerBoard"));

        Press(host, "CheckButton");
        WatchToTheEnd(host, () =>
        {
            Assert.Equal(1, Count(host, "AnswerBoard"));
            // By the time the reward is given, the answer has replaced the hint, so closing the
            // card does not reveal both boards.
            Assert.Null(Tagged(host, "HintBoard"));
        });
        Assert.Equal("Answer2", host.Engine.Scene.FindBehaviour<Moonlit.Game.Hints.AnswerBase>()!.SceneObject.Name);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void With_no_video_the_error_board_shows_its_two_texts_or_their_pictures(string language)
    {
        // With each load failing, the asking board still opens; the failure only shows once the
        // player agrees to watch.
        using var host = InGame(AdLoadFailures.Every, language: language);
        bool arabic = language == "ar";
        Press(host, "HintButton");
        var ask = Tagged(host, "WatchAdsBoard")!;
        // Each text has a picture as its Arabic twin, and exactly one of the pair may be active:
        // (true, false) for "en", (false, true) for "ar".
        foreach (var (text, picture) in new[] { ("Text", "ARTextImage"), ("NetText", "ARNetTextImage") })
            Assert.Equal((!arabic, arabic), (ask.Find("Frame/" + text)!.ActiveSelf, ask.Find("Frame/" + picture)!.ActiveSelf));

        Press(host, "CheckButton");
        Assert.Null(Service(host).ShowingCard);
        var error = Tagged(host, "ErrorAdsBoard")!;
        Assert.NotNull(error);
        Assert.Null(Tagged(host, "HintBoard"));
        // No card was shown, so the music must not have been stopped for one.
        Assert.True(MusicPlays(host));
        foreach (var (text, picture) in new[] { ("Text1", "ARTextImage1"), ("Text2", "ARTextImage2") })
            Assert.Equal((!arabic, arabic), (error.Find("Frame/" + text)!.ActiveSelf, error.Find("Frame/" + picture)!.ActiveSelf));
        if (!arabic)
            Assert.Equal(("No video is available right now.", "Please try again later."),
                (error.Find("Frame/Text1")!.GetBehaviour<Text>()!.Value, error.Find("Frame/Text2")!.GetBehaviour<Text>()!.Value));

        Press(host, "CloseButton");
        Assert.Null(Tagged(host, "ErrorAdsBoard"));
        Assert.Null(Tagged(host, "HintBoard"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Failed_loads_are_tried_again_after_a_minute_once_per_unit()
    {
        // The first three loads fail and later ones fill, which uses up the failures on start-up
        // and lets the retries succeed.
        using var host = InGame(AdLoadFailures.Next(3)); // the interstitial, the video and the banner of start-up
        var service = Service(host);
        Assert.All(service.Loads, l => Assert.False(l.Filled));
        Assert.False(BannerShown(host));
        Press(host, "HintButton");
        Press(host, "CheckButton");
        Assert.NotNull(Tagged(host, "ErrorAdsBoard"));
        Press(host, "CloseButton");

        // InGame's last 1.2 s and three presses of 0.25 s make 1.95 s. This step therefore ends
        // 0.05 s short of RetrySeconds, counted from the start of that 1.2 s, and no retry may
        // have happened yet. The 3 s step below carries the clock past the limit. Changing the
        // number of presses above shifts this margin.
        host.Step(AdUnit.RetrySeconds - 2f);
        Assert.Equal(3, service.Loads.Count);
        host.Step(3f);
        // Two loads per unit means one failure and one retry; pressing through the error board in
        // between must not have added another.
        Assert.Equal(new[] { 2, 2, 2 }, new[] { "interstitial", "rewarded video", "banner" }.Select(u => LoadsOf(host, u)));
        Assert.True(BannerShown(host));

        Press(host, "HintButton");
        Press(host, "CheckButton");
        WatchToTheEnd(host);
        Assert.Equal(1, Count(host, "HintBoard"));
        host.Step(1.2f);
        // The third banner load follows the video: start-up, retry, then the banner's return after
        // the card. The check below makes sure the new banner replaced the old one instead of
        // joining it.
        Assert.Equal(3, LoadsOf(host, "banner"));
        Assert.Single(host.Engine.Scene.AllObjects(), o => o.Name == "HouseBanner");
    }

    [Theory]
    [InlineData("CheckButton", "CheckButton")]
    [InlineData("CheckButton", "CloseButton")]
    [InlineData("CloseButton", "CheckButton")]
    [InlineData("CloseButton", "CloseButton")]
    public void A_second_press_during_the_first_is_ignored(string first, string second)
    {
        using var host = InGame();
        Press(host, "HintButton");
        // Sounds are counted before the two taps, so a rise of exactly one shows that the second
        // press did nothing, not even click.
        int sounds = host.Sounds.Count;
        Assert.True(host.TapOnScreen(first).Hit);
        // No step is made between the taps, and both must hit: the second reaches a button still
        // on screen and is turned down by the game, not missed.
        Assert.True(host.TapOnScreen(second).Hit);
        host.Step(0.25f);
        Assert.Equal(sounds + 1, host.Sounds.Count);
        Assert.Null(Tagged(host, "WatchAdsBoard"));
        // The first button alone decides. For "CloseButton" then "CheckButton" no card appears; in
        // the reverse order it does.
        Assert.Equal(first == "CheckButton", Service(host).ShowingCard != null);
        Assert.Equal(0, Count(host, "ErrorAdsBoard"));
        if (first == "CloseButton") Assert.True(MusicPlays(host)); // cancelled: nothing shown, nothing stopped
    }

    /// <summary>
    /// The rows pin the limit: 999 by 999 has no banners, while 1000 on either side is enough to
    /// bring them.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(960, 540, false)]
    [InlineData(999, 999, false)]
    [InlineData(1000, 999, true)]
    [InlineData(999, 1000, true)]
    public void Banners_stay_off_small_screens_while_videos_still_play(int width, int height, bool banners)
    {
        using var host = InGame(width: width, height: height);
        Assert.Equal(banners, BannerShown(host));
        Assert.Equal(banners, Service(host).SecondBannerShown);
        // The game's interface is laid out for portrait: on the wider screens its top row lies off-screen.
        Assert.True(host.Tap("HintButton"));
        host.Step(0.25f);
        Press(host, "CheckButton");
        // Both banners must be gone while the card is up; either one showing fails the check.
        Assert.False(BannerShown(host) || Service(host).SecondBannerShown);
        WatchToTheEnd(host);
        Assert.Equal(1, Count(host, "HintBoard"));
        host.Step(1.2f);
        Assert.Equal(banners, BannerShown(host));
        Assert.Equal(banners, Service(host).SecondBannerShown);
        // Large screens load a banner at start-up and again after the card. Small screens ask for
        // none at all, rather than loading one and hiding it.
        Assert.Equal(banners ? 2 : 0, LoadsOf(host, "banner"));
    }

    [Fact]
    public void The_way_back_to_the_title_passes_an_interstitial_and_the_title_stays_silent()
    {
        using var host = InGame();
        Press(host, "MenuButton");
        Press(host, "MenuTitleButton");
        var service = Service(host);
        Assert.NotNull(service.ShowingCard);
        Assert.False(MusicPlays(host));
        // The title is built while the card still covers it, so the player finds it ready on
        // closing the card.
        host.Step(0.6f);
        Assert.Equal("title", host.Engine.Scene.FindBehaviour<Moonlit.Game.UI.UIController>()!.Face); // behind the card

        WatchToTheEnd(host);
        host.Step(1.2f);
        // After a hint video the music comes back, but here it must stay off, because the card
        // gives way to the title.
        Assert.False(MusicPlays(host));
        Assert.True(BannerShown(host));
        // One load from start-up, shown above, and one to replace it.
        Assert.Equal(2, LoadsOf(host, "interstitial"));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_title_comes_at_once_after_its_pause()
    {
        using var host = InGame(AdLoadFailures.Every);
        Press(host, "MenuButton");
        Press(host, "MenuTitleButton");
        Assert.Null(Service(host).ShowingCard);
        // The same 0.6 s is allowed as when a card is showing, so a missing interstitial adds no
        // wait on the way to the title.
        host.Step(0.6f);
        Assert.Equal("title", host.Engine.Scene.FindBehaviour<Moonlit.Game.UI.UIController>()!.Face);
    }

    [Theory]
    [InlineData(null, false)] // the default build is ad-free
    [InlineData(false, true)] // an ad build that is a development build
    public void Where_videos_are_skipped_the_hint_and_the_answer_open_at_once(bool? noAds, bool development)
    {
        using var host = InGame(noAds: noAds, development: development);
        Press(host, "HintButton");
        Assert.NotNull(Tagged(host, "HintBoard"));
        Press(host, "HintCloseButton");
        // Puts the game where the hint opens on the page with the answer button, so that both
        // kinds of video would be due in this one test.
        ApplicationController.eventInfo[1] = Const.EventInfo.ON;
        ApplicationController.nowScreenNo = 355;
        Press(host, "HintButton");
        Press(host, "HintAnswerButton");
        Assert.NotNull(Tagged(host, "AnswerBoard"));
        foreach (var board in new[] { "WatchAdsBoard", "WatchAdsAnswerBoard", "ErrorAdsBoard" })
            Assert.Null(Tagged(host, board));
        // Development builds still ask for ads; ad-free builds never do.
        Assert.Equal(development, Service(host).Loads.Count > 0);
        Assert.Null(Service(host).ShowingCard);
    }

    [Fact]
    public void A_malformed_unit_id_fails_its_load_with_a_reason_and_is_tried_again()
    {
        // InGame is not used here, since it would have run past the moment at which the flag below
        // must be changed.
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = false });
        host.Step(0.05f);
        // Before the scene starts: the video is built for production with no production id set.
        host.RunUntil(() => host.Find("AdController") != null, 10f);
        host.Find("AdController")!.GetBehaviour<AdmobRewardedVideo>()!.m_OnTest = false;
        host.RunUntilTitle();
        host.Step(1.2f);
        var video = host.Find("AdController")!.GetBehaviour<AdmobRewardedVideo>()!;
        Assert.Contains(host.Log, l => l.Contains("HandleRewardBasedVideoFailedToLoad event received with message: unit id \"\" is not of the form account/unit"));
        // Checks the mark that a retry is due; the retry itself is not waited for.
        Assert.True(video.m_OnRetry);
    }
}

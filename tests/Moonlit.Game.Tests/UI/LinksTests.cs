/*
 * Checks which addresses the banners and the studio button open, and how the studio banner reacts
 * to its picture download. Title injects the download as a delegate, so a test can delay it, spoil
 * it, count it or leave it out, and sets the static addresses. NewBanner must come after Title
 * because the banner reads those addresses on its first run. Opened pages are collected in
 * host.OpenedUrls, which the tests compare.
 */
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

/// <summary>The outbound links and the studio banner's fetched picture.</summary>
public class LinksTests
{
    // The smallest valid PNG header for a 320 x 50 picture (the renderer reads the rest; the game only its size).
    private static readonly byte[] Png320x50 =
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0x01, 0x40, 0, 0, 0, 0x32, 8, 6, 0, 0, 0,
    };

    private static GameHost Title(Func<string, Task<byte[]>>? download, string developerPage = "https://example.org/studio")
    {
        // A null download stands for having no network; the banner must then manage without a
        // fetched picture.
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, Download = download });
        host.RunUntilTitle();
        // Build settings, as the scene would give them.
        ApplicationController.developerPageUrl = developerPage;
        ApplicationController.bannerPictureUrl = "https://example.org/banner.png";
        return host;
    }

    /// <summary>A studio banner as the title has one, made after the settings so that its first run reads them.</summary>
    private static RawImage NewBanner(GameHost host)
    {
        var o = host.Engine.Scene.CreateObject("StudioBannerButton", host.Find("UIController/Canvas/TitleUI"));
        // The size differs from the 320 x 50 test picture on purpose, so a later match can only
        // come from the picture.
        o.AddBehaviour<UiRect>().Size = new System.Numerics.Vector2(640, 100);
        var raw = o.AddBehaviour<RawImage>();
        o.AddBehaviour<Button>().Message = "OnStudioBannerButton";
        o.AddBehaviour<StudioBannerButton>();
        host.Step(0.05f);
        return raw;
    }

    private const string BannerPath = "TitleUI/StudioBannerButton";

    [Fact]
    public void The_banner_waits_for_its_picture_then_takes_its_size_and_leads_to_the_studio()
    {
        // The task stays unfinished until SetResult, which lets the test look at the banner while
        // the fetch is still running.
        var pending = new TaskCompletionSource<byte[]>();
        using var host = Title(_ => pending.Task);
        var banner = NewBanner(host);
        Assert.False(banner.Enabled);
        host.Tap(BannerPath); // not shown yet: a tap does nothing
        Assert.Empty(host.OpenedUrls);

        pending.SetResult(Png320x50);
        // The banner is checked only after a step, which gives it a turn to pick up the finished
        // download.
        host.Step(0.05f);
        Assert.True(banner.Enabled);
        Assert.Equal(new System.Numerics.Vector2(320, 50), banner.SceneObject.GetBehaviour<UiRect>()!.Size);
        Assert.True(host.Tap(BannerPath));
        Assert.Equal("https://example.org/studio", Assert.Single(host.OpenedUrls));
    }

    [Theory]
    [InlineData(false)] // no network
    [InlineData(true)]  // an answer that is not a picture
    public void A_failed_fetch_shows_the_built_in_picture_which_still_leads_to_the_studio(bool garbage)
    {
        using var host = Title(garbage ? _ => Task.FromResult(new byte[] { 1, 2, 3 }) : null);
        var banner = NewBanner(host);
        host.Step(0.05f);
        Assert.True(banner.Enabled);
        // Enabled with no Picture is how the built-in image is told from a fetched one.
        Assert.Null(banner.Picture);
        Assert.True(host.Tap(BannerPath));
        Assert.Single(host.OpenedUrls);
    }

    [Fact]
    public void Without_a_studio_page_the_banner_stays_hidden_and_fetches_nothing()
    {
        int requests = 0;
        // The delegate would deliver a valid picture, so a hidden banner can only be due to the
        // empty studio address.
        using var host = Title(_ => { requests++; return Task.FromResult(Png320x50); }, developerPage: "");
        var banner = NewBanner(host);
        host.Step(0.5f);
        Assert.False(banner.Enabled);
        Assert.Equal(0, requests);
    }

    [Fact]
    public void A_banner_with_two_titles_opens_both_store_pages_in_order()
    {
        using var host = Title(null);
        // Title n uses entry n - 1: flags 1 and 4 open entries 0 and 3. The third entry has an
        // address too, but its flag is not set, so it must not open.
        ApplicationController.siblingStoreUrls = new[] { "https://example.org/1", "", "https://example.org/3", "https://example.org/4", "" };
        var o = host.Engine.Scene.CreateObject("Banner");
        var banner = o.AddBehaviour<MyAdsBannerButton>();
        banner.m_OnTitle4 = banner.m_OnTitle1 = true;
        banner.OnMyAdsBannerButton();
        Assert.Equal(new[] { "https://example.org/1", "https://example.org/4" }, host.OpenedUrls);
    }

    [Fact]
    public void The_studio_button_tapped_twice_within_its_press_opens_the_page_once()
    {
        using var host = Title(null);
        var o = host.Engine.Scene.CreateObject("Studio");
        var button = o.AddBehaviour<StudioButton>();
        host.Step(0.01f);
        // Both calls come with no step between them, so the second falls inside the first one's
        // press. After 0.3 s one page has opened and m_OnButton must be false again.
        button.OnStudioButton();
        button.OnStudioButton();
        host.Step(0.3f);
        Assert.Equal("https://example.org/studio", Assert.Single(host.OpenedUrls));
        Assert.False(button.m_OnButton);
    }

    /// <summary>
    /// Short and null data must both give false, not an exception. The accepted case is covered by
    /// the banner test that takes its size from Png320x50.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, false)]
    [InlineData(null, false)]
    public void Only_a_png_is_taken_as_a_picture(byte[]? data, bool taken) =>
        Assert.Equal(taken, RawImage.PngSize(data, out _, out _));
}

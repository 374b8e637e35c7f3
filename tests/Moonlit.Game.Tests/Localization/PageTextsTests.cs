using Moonlit.Game.Hints;
using Moonlit.Game.Localization;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Localization;

/// <summary>Hint and answer pages follow the language like the interface does.</summary>
public class PageTextsTests
{
    [Fact]
    public void A_page_follows_the_language_and_falls_back_to_english()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pagetexts-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, "kind: PageTexts\ntexts:\n  Hint9.1:\n    English: \"Look up.\"\n    German: \"Schau nach oben.\"\n");
        try
        {
            var rows = new Dictionary<string, Dictionary<AvailableLanguage, string>>();
            PageTexts.Load(path, "PageTexts.yaml", rows);
            Assert.Equal("Schau nach oben.", rows["Hint9.1"][AvailableLanguage.German]);
            Assert.False(rows["Hint9.1"].ContainsKey(AvailableLanguage.French));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void An_open_hint_page_changes_language_with_the_game()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
        Assert.True(host.Tap("HintButton"));
        host.Step(0.3f);
        var text = host.Engine.Scene.FindBehaviour<HintBase>()!.SceneObject.Find("Page1/Text")!.GetBehaviour<Text>()!;
        Assert.Equal(PageTexts.Get("Hint1.1", AvailableLanguage.English), text.Value);

        LocalizationData.Entity!.ChangeLanguage(AvailableLanguage.Japanese);
        Assert.Equal(PageTexts.Get("Hint1.1", AvailableLanguage.Japanese), text.Value);
        Assert.Equal(LocalizationData.Entity.GetLocalizedFont(), text.Font);
        Assert.Empty(host.Exceptions);
    }
}

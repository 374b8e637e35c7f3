using Moonlit.Game;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Core;

/// <summary>Every scene and template the game ships loads without a content error.</summary>
public class ContentTests
{
    private static TemplateLibrary Library()
    {
        var types = new TypeRegistry(new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly });
        return new TemplateLibrary(BootSettings.DefaultContentRoot, types, new Log());
    }

    [Fact]
    public void Every_scene_and_template_builds()
    {
        var library = Library();
        var problems = new List<string>();
        foreach (var scene in library.AllSceneNames())
            try { library.ValidateScene(scene); } catch (ContentException e) { problems.Add(e.Message); }
        foreach (var template in library.AllTemplateNames())
            try { library.Validate(template); } catch (ContentException e) { problems.Add(e.Message); }
        Assert.Empty(problems);
        Assert.Contains("title", library.AllSceneNames());
        Assert.Contains("loading", library.AllSceneNames());
    }

    [Fact]
    public void Every_controller_of_the_game_scene_stands_at_the_root_named_as_its_tag()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        foreach (var tag in new[] { "ApplicationController", "UIController", "RoomController", "ItemController", "PanelWall",
                     "AudioMixerController", "GameController", "AdController" })
        {
            var o = host.Engine.Scene.FindWithTag(tag);
            Assert.NotNull(o);
            Assert.Null(o!.Parent);
            Assert.Equal(tag, o.Name);
        }
    }
}

using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Platform.Messaging;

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
    public void Every_tap_and_slider_message_has_a_handler_on_its_target()
    {
        var library = Library();
        var missing = new List<string>();
        void Check(string file, SceneObject o)
        {
            foreach (var b in o.Behaviours)
            {
                var (message, target, argument) = b switch
                {
                    Button button => (button.Message, button.Target, button.Argument is null ? null : typeof(int)),
                    Slider slider => (slider.Message, slider.Target, typeof(float)),
                    _ => ("", null, null),
                };
                if (message.Length == 0) continue;
                target ??= o;
                if (!MessageBus.Handles(target, message, argument))
                    missing.Add($"{file}: {o.Path} sends {message} to {target.Path}, which has no handler for it");
            }
            foreach (var c in o.Children) Check(file, c);
        }
        foreach (var scene in library.AllSceneNames())
            foreach (var root in library.BuildScene(scene)) Check("scenes/" + scene, root);
        foreach (var template in library.AllTemplateNames()) Check("templates/" + template, library.Build(template));
        Assert.True(missing.Count == 0, string.Join("\n", missing));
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

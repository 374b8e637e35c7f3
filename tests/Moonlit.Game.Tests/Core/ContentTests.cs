/*
 * Builds the shipped scenes and templates and checks that the messages they and the code name can
 * be delivered. The content tests start from Library and gather their failures in a list, so one
 * run reports them together. Delivery is judged by MessageBus.Handles, given a target object, a
 * message name and an argument type. PortMessages and HintMessages find their messages by
 * reflection, so a newly added static field or hint class is covered without editing a list here.
 * The last test instead boots a headless game and looks at its live scene.
 */
using Moonlit.Game;
using Moonlit.Game.Hints;
using Moonlit.Platform;
using Moonlit.Platform.Messaging;

namespace Moonlit.Game.Tests.Core;

/// <summary>Every scene and template the game ships loads without a content error.</summary>
public class ContentTests
{
    /// <summary>
    /// Registers the types of both the game's and the engine's assembly, since the content uses
    /// behaviours from the two. Each call makes a separate library.
    /// </summary>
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
        // Only a ContentException is collected; another kind of exception ends the test at once.
        foreach (var scene in library.AllSceneNames())
            try { library.ValidateScene(scene); } catch (ContentException e) { problems.Add(e.Message); }
        foreach (var template in library.AllTemplateNames())
            try { library.Validate(template); } catch (ContentException e) { problems.Add(e.Message); }
        Assert.Empty(problems);
        // Without known names here, a content root that yields no scenes would pass with an empty
        // problem list.
        Assert.Contains("title", library.AllSceneNames());
        Assert.Contains("loading", library.AllSceneNames());
    }

    [Fact]
    public void Every_tap_and_slider_message_has_a_handler_on_its_target()
    {
        var library = Library();
        var missing = new List<string>();
        // Walks an object and its descendants depth first; file is only carried along for the
        // report.
        void Check(string file, SceneObject o)
        {
            foreach (var b in o.Behaviours)
            {
                // The third value is the argument type the handler must take: null for a button
                // without an argument, int for one with, float for a slider. Other behaviours give
                // an empty message and are skipped.
                var (message, target, argument) = b switch
                {
                    Button button => (button.Message, button.Target, button.Argument is null ? null : typeof(int)),
                    Slider slider => (slider.Message, slider.Target, typeof(float)),
                    _ => ("", null, null),
                };
                if (message.Length == 0) continue;
                // A control without a target sends to the object it sits on.
                target ??= o;
                if (!MessageBus.Handles(target, message, argument))
                    missing.Add($"{file}: {o.Path} sends {message} to {target.Path}, which has no handler for it");
            }
            foreach (var c in o.Children) Check(file, c);
        }
        // A scene can have several roots, while a template builds to a single object.
        foreach (var scene in library.AllSceneNames())
            foreach (var root in library.BuildScene(scene)) Check("scenes/" + scene, root);
        foreach (var template in library.AllTemplateNames()) Check("templates/" + template, library.Build(template));
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_message_the_ports_and_hints_send_has_a_handler_on_the_object_the_game_scene_tags()
    {
        // Keeps a list per tag rather than one object, so that a tag used twice can be reported
        // below.
        var tagged = new Dictionary<string, List<SceneObject>>();
        void Collect(SceneObject o)
        {
            if (o.Tag.Length > 0)
            {
                if (!tagged.TryGetValue(o.Tag, out var list)) tagged[o.Tag] = list = new List<SceneObject>();
                list.Add(o);
            }
            foreach (var c in o.Children) Collect(c);
        }
        foreach (var root in Library().BuildScene("title")) Collect(root);

        var sends = PortMessages().Concat(HintMessages()).ToList();
        // These samples prove that the reflection really found messages, with bool and int
        // arguments among them; an empty list would otherwise pass the loop.
        Assert.Contains(sends, s => s.Tag == Ui.Tag && s.Name == "DispLockImage" && s.Argument == typeof(bool));
        Assert.Contains(sends, s => s.Tag == Sound.Tag && s.Name == "PlaySunadokeiSound");
        Assert.Contains(sends, s => s.Tag == Gimmicks.Lanterns && s.Name == "SetToroColorRed" && s.Argument == typeof(int));
        var missing = new List<string>();
        foreach (var (tag, name, argument) in sends)
        {
            // A right button's tap has never had a receiver; the send only logs that.
            if (tag == Gameplay.RightButtonProc.Tag && name == Gameplay.RightButtonProc.Name) continue;
            // A send fails in one of three ways: nobody has the tag, several objects have it, or
            // the one that has it lacks a handler for this name and argument type.
            if (!tagged.TryGetValue(tag, out var targets)) { missing.Add($"{tag} {name}: no object of the game scene is tagged {tag}"); continue; }
            if (targets.Count != 1) missing.Add($"{tag} {name}: {targets.Count} objects are tagged {tag}");
            else if (!MessageBus.Handles(targets[0], name, argument))
                missing.Add($"{tag} {name}({argument?.Name}): {targets[0].Path} has no handler for it");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>Every message the hints and answers name for the world they show.</summary>
    private static IEnumerable<(string Tag, string Name, Type? Argument)> HintMessages()
    {
        // Effects is not public, so it is looked up by its name as text: renaming the property
        // breaks this at run time, not when compiling.
        var effects = typeof(PagedHint).GetProperty("Effects", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Each concrete hint is created to read its effects, so a subclass of PagedHint needs a
        // public constructor without parameters.
        foreach (var type in typeof(PagedHint).Assembly.GetTypes().Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(PagedHint))))
            foreach (var effect in (HintEffect[])effects.GetValue(Activator.CreateInstance(type))!)
                if (effect is WorldMessages world)
                    foreach (var send in world.Sends) yield return send;
    }

    /// <summary>Every message a port keeps, read from the ports' static fields.</summary>
    private static IEnumerable<(string Tag, string Name, Type? Argument)> PortMessages()
    {
        const System.Reflection.BindingFlags Static = System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Accepts the plain Message and any closed Message<T>; the && binds before the ||.
        static bool IsMessage(Type t) => t == typeof(Message) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Message<>);
        // Open generic types are left out because their static fields cannot be read. Fields
        // holding an array of messages count as well as single ones.
        foreach (var type in typeof(Message).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
            foreach (var field in type.GetFields(Static).Where(f => IsMessage(f.FieldType) || f.FieldType.IsArray && IsMessage(f.FieldType.GetElementType()!)))
            {
                var value = field.GetValue(null);
                // A single value is wrapped in an array so both shapes share one loop; a null
                // entry matches neither branch and yields nothing.
                foreach (var m in value is Array a ? a.Cast<object?>() : new[] { value })
                {
                    // T is not known here, so Tag and Name of a Message<T> are read by reflection.
                    // A Message<bool> gives its tag, its name and typeof(bool).
                    if (m is Message plain) yield return (plain.Tag, plain.Name, null);
                    else if (m?.GetType() is { IsGenericType: true } t && t.GetGenericTypeDefinition() == typeof(Message<>))
                        yield return ((string)t.GetProperty("Tag")!.GetValue(m)!, (string)t.GetProperty("Name")!.GetValue(m)!, t.GetGenericArguments()[0]);
                }
            }
    }

    [Fact]
    public void Every_controller_of_the_game_scene_stands_at_the_root_named_as_its_tag()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        foreach (var tag in new[] { "ApplicationController", "UIController", "RoomController", "ItemController", "PanelWall",
                     "AudioMixerController", "GameController", "AdController" })
        {
            // Lookups such as host.Find("UIController") start from a root object's name while
            // messages go by tag, so both must lead to the same object.
            var o = host.Engine.Scene.FindWithTag(tag);
            Assert.NotNull(o);
            Assert.Null(o!.Parent);
            Assert.Equal(tag, o.Name);
        }
    }
}

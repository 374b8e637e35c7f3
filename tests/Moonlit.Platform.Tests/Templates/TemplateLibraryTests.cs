/*
 * Tests how YAML templates and scenes become object trees. The tests write files into a temporary
 * content folder, build them through a TemplateLibrary and inspect the result: bound values,
 * references resolved as paths, embedded templates with overrides, caching, and the place named by
 * an error. The small behaviours declared first are targets for that binding, and the type
 * registry finds them because it is given this assembly. Most tests look at detached trees
 * straight from the library; one loads a scene through an Engine to check that values are set
 * before Awake.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Platform.Tests.Templates;

/// <summary>
/// The order matters: content may give a number instead of a name, and 2 has to mean Sleepy.
/// </summary>
public enum TplMood { Calm, Angry, Sleepy }

/// <summary>
/// A plain class, not a behaviour, used to check that nested maps are bound too. It mixes fields
/// with a property, and its Anchor shows that references resolve inside such a map.
/// </summary>
public sealed class TplSettings
{
    public int Level;
    public string Label { get; set; } = "";
    public SceneObject? Anchor;
}

/// <summary>A member of every kind content can set.</summary>
public sealed class TplSink : Behaviour
{
    public int Int;
    public long Long;
    public float Float;
    public double Double;
    public bool Bool;
    /// <summary>
    /// Starts with text so the test can tell that a key with no value has overwritten it.
    /// </summary>
    public string? Text = "unset";
    public TplMood Mood;
    public TplMood MoodByNumber;
    public Vector2 V2;
    public Vector3 V3 { get; set; }
    public Vector4 V4;
    public Quaternion Turn;
    public Color Tint;
    /// <summary>
    /// Starts with a number so that null after the build proves `~` was applied and not merely
    /// skipped.
    /// </summary>
    public int? MaybeInt = 5;
    public Color? MaybeTint;
    public int[] Numbers = Array.Empty<int>();
    public List<Vector3> Points = new();
    public List<TplMood> Moods = new();
    public Material? Mat;
    public TplSettings? Settings;
    public List<TplSettings> SettingsList = new();
    public SceneObject? Target;
    public TplProbe? Other;
    public SceneObject?[] Targets = Array.Empty<SceneObject?>();
    public List<TplProbe> Probes = new();

    /// <summary>
    /// Private, yet settable from content because of the attribute. The next field lacks it, and
    /// naming that one in a template must be an error.
    /// </summary>
    [SceneField] private int m_LeftScreenNo = -1;
    private int m_Hidden = -1;

    public int LeftScreenNo => m_LeftScreenNo;
    public int Hidden => m_Hidden;
}

public sealed class TplProbe : Behaviour
{
    public int Value;
    public string Label = "";
}

/// <summary>Notes what it saw in Awake, to show content values are in place before it runs.</summary>
public sealed class TplWake : Behaviour
{
    public int Value;
    public SceneObject? Target;
    /// <summary>
    /// The value -1 marks that Awake has not run, since the tests never put -1 in the content.
    /// </summary>
    public int ValueInAwake = -1;
    public SceneObject? TargetInAwake;

    protected override void Awake()
    {
        // Copies what is set at this moment. A value or reference bound only after Awake would
        // leave these copies at their defaults even though the fields themselves looked right
        // later.
        ValueInAwake = Value;
        TargetInAwake = Target;
    }
}

public sealed class TemplateLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and its own library with an empty cache.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonlit-templates-" + Guid.NewGuid().ToString("N"));
    private readonly TemplateLibrary _lib;

    public TemplateLibraryTests()
    {
        Directory.CreateDirectory(_root);
        // This assembly supplies the Tpl behaviours and the engine's assembly supplies the
        // platform's own. A library knows only the types of the registry it is given.
        var types = new TypeRegistry(new[] { typeof(TemplateLibraryTests).Assembly, typeof(Engine).Assembly });
        _lib = new TemplateLibrary(_root, types, new Log());
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind, so cleanup does
        // not turn a passing test into a failure.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes a path relative to the content root, makes the folders it needs and replaces a file
    /// that is already there, which the caching tests use to edit a template between builds.
    /// </summary>
    private void Write(string relative, string yaml)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
    }

    /// <summary>
    /// Rotations pass through quaternions and come back with rounding errors, so these vectors are
    /// compared by distance and not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Every_value_kind_and_the_object_keys_are_bound()
    {
        Write("templates/Sink.yaml", """
            tag: Gadget
            layer: 4
            position: [1, 2.5, -3]
            rotation: [0, 90, 0]
            scale: 2
            behaviours:
              - type: TplSink
                Int: -12
                Long: 9000000000
                Float: 1.5
                Double: 2.25e3
                Bool: true
                Text:
                Mood: Angry
                MoodByNumber: 2
                V2: [1, 2]
                V3: [1, 2, 3]
                V4: [1, 2, 3, 4]
                Turn: [0, 90, 0]
                Tint: "#ff000080"
                MaybeInt: ~
                MaybeTint: "#00ff00"
                Numbers: [3, 1, 2]
                Points: [[1, 0, 0], [0, 1, 0]]
                Moods: [Sleepy, Calm]
                Mat: { Name: glass, Unlit: true, Color: "#0000ff" }
                Settings: { Level: 3, Label: deep }
                SettingsList:
                  - { Level: 1 }
                  - { Level: 2 }
                m_LeftScreenNo: 7
                Enabled: false
            children:
              - name: Hidden
                active: false
                scale: [1, 2, 3]
            """);

        var root = _lib.Build("Sink");
        var s = root.GetBehaviour<TplSink>()!;

        Assert.Equal("Sink", root.Name);
        Assert.Equal("Gadget", root.Tag);
        Assert.Equal(4, root.Layer);
        Assert.Equal(new Vector3(1, 2.5f, -3), root.LocalPosition);
        Near(new Vector3(0, 90, 0), root.LocalEulerAngles);
        // A single number for scale is spread over the three axes, while the child's list sets
        // each axis on its own.
        Assert.Equal(new Vector3(2), root.LocalScale);
        var hidden = root.FindChild("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), hidden.LocalScale);

        Assert.Equal(-12, s.Int);
        Assert.Equal(9000000000L, s.Long);
        Assert.Equal(1.5f, s.Float);
        Assert.Equal(2250.0, s.Double);
        Assert.True(s.Bool);
        Assert.Equal("", s.Text);
        Assert.Equal(TplMood.Angry, s.Mood);
        Assert.Equal(TplMood.Sleepy, s.MoodByNumber);
        Assert.Equal(new Vector2(1, 2), s.V2);
        Assert.Equal(new Vector3(1, 2, 3), s.V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), s.V4);
        // The list of three is read as Euler angles in degrees: a quarter turn about Y carries the
        // Z axis onto X.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, s.Turn));
        // Eight hex digits carry alpha last, so 80 becomes 128. The six-digit form used for
        // MaybeTint leaves alpha at the default of FromBytes.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), s.Tint);
        Assert.Null(s.MaybeInt);
        Assert.Equal(Color.FromBytes(0, 255, 0), s.MaybeTint);
        Assert.Equal(new[] { 3, 1, 2 }, s.Numbers);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY }, s.Points);
        Assert.Equal(new[] { TplMood.Sleepy, TplMood.Calm }, s.Moods);
        Assert.Equal("glass", s.Mat!.Name);
        Assert.True(s.Mat.Unlit);
        Assert.Equal(Color.FromBytes(0, 0, 255), s.Mat.Color);
        // The template does not mention this member, so the material keeps its own default beside
        // the members that were set.
        Assert.Equal(Color.Black, s.Mat.EmissionColor);
        Assert.Equal((3, "deep"), (s.Settings!.Level, s.Settings.Label));
        Assert.Equal(new[] { 1, 2 }, s.SettingsList.Select(x => x.Level));
        Assert.Equal(7, s.LeftScreenNo);
        Assert.False(s.Enabled);

        // A built tree is detached: it belongs to no scene and its behaviours have not woken,
        // which leaves the caller free to change it first.
        Assert.Null(root.Scene);
        Assert.False(s.IsAwake);
    }

    [Fact]
    public void References_in_a_template_are_paths_from_its_root()
    {
        // Several references point to objects written further down in the same text, so they can
        // be resolved only once the tree exists. A path given to a behaviour member must also lead
        // to an object that has that behaviour.
        Write("templates/Panel.yaml", """
            behaviours:
              - type: TplSink
                Target: .
                Other: Frame/Lock
                Targets: [Frame, Frame/Lock, "", ~]
                Probes: [Frame/Lock, Frame]
                Settings: { Anchor: Frame/Lock }
            children:
              - name: Frame
                behaviours:
                  - type: TplProbe
                    Value: 1
                children:
                  - name: Lock
                    behaviours:
                      - type: TplProbe
                        Value: 2
                      - type: TplSink
                        Target: Frame
            """);

        var root = _lib.Build("Panel");
        var frame = root.FindChild("Frame")!;
        var lockObj = frame.FindChild("Lock")!;
        var s = root.GetBehaviour<TplSink>()!;

        Assert.Same(root, s.Target);
        Assert.Same(lockObj.GetBehaviour<TplProbe>(), s.Other);
        // The list keeps its length and order, with `~` giving a null slot instead of being
        // dropped.
        Assert.Equal(new SceneObject?[] { frame, lockObj, root, null }, s.Targets);
        // The same kind of path yields the behaviour here because the list holds TplProbe. Lock
        // has 2 and Frame has 1, in the order written.
        Assert.Equal(new[] { 2, 1 }, s.Probes.Select(p => p.Value));
        Assert.Same(lockObj, s.Settings!.Anchor);
        // Written on Lock, but still measured from the template root.
        Assert.Same(frame, lockObj.GetBehaviour<TplSink>()!.Target);
    }

    [Fact]
    public void References_in_a_scene_start_at_its_roots_and_embedded_templates_keep_their_own()
    {
        Write("templates/Lamp.yaml", """
            behaviours:
              - type: TplSink
                Target: Bulb
            children:
              - name: Bulb
            """);
        // The name Bulb occurs twice on purpose of the check: once as a scene root and once inside
        // the embedded lamp. A lookup that started in the wrong place would find the wrong one.
        Write("scenes/Hall.yaml", """
            objects:
              - name: Bulb
              - name: Door
                behaviours:
                  - type: TplSink
                    Target: Lamp1/Bulb
                    Other: Door/Lock
                    Targets: [Bulb, Door/Lock, Lamp1]
                children:
                  - name: Lock
                    behaviours:
                      - type: TplProbe
              - template: Lamp
                name: Lamp1
            """);

        var roots = _lib.BuildScene("Hall");

        Assert.Equal(new[] { "Bulb", "Door", "Lamp1" }, roots.Select(r => r.Name));
        var (sceneBulb, door, lamp) = (roots[0], roots[1], roots[2]);
        var lampBulb = lamp.FindChild("Bulb")!;
        var s = door.GetBehaviour<TplSink>()!;
        // In a scene the first step of a path picks a root object, so Lamp1/Bulb goes into the
        // embedded lamp, while plain Bulb in Targets is the root of that name.
        Assert.Same(lampBulb, s.Target);
        Assert.Same(door.FindChild("Lock")!.GetBehaviour<TplProbe>(), s.Other);
        Assert.Equal(new[] { sceneBulb, door.FindChild("Lock"), lamp }, s.Targets);
        // The lamp's own reference still starts at the lamp, although the scene has a root called
        // Bulb as well.
        Assert.Same(lampBulb, lamp.GetBehaviour<TplSink>()!.Target);
        Assert.All(roots, r => Assert.Null(r.Scene));
    }

    [Fact]
    public void Embedding_overrides_the_root_modifies_its_behaviours_and_appends_children()
    {
        Write("templates/Props/Door.yaml", """
            name: DoorRoot
            tag: Door
            layer: 3
            position: [1, 2, 3]
            behaviours:
              - type: TplProbe
                Value: 1
                Label: inner
              - type: TplSink
                Int: 7
                Target: Hinge
            children:
              - name: Hinge
            """);
        // Behaviour entries on an embedding node are matched by type, in order. The first TplProbe
        // entry changes the one from the template, and the second finds none left and is added.
        // The node's own references are measured from Wall, hence Red/Knob and not Knob.
        Write("templates/Wall.yaml", """
            children:
              - template: Props/Door
                name: Red
                tag: RedDoor
                active: false
                position: [0, 0, 5]
                rotation: [0, 90, 0]
                scale: [2, 2, 2]
                behaviours:
                  - type: TplProbe
                    Value: 10
                  - type: TplSink
                    Target: ~
                    Targets: [Red/Knob, Red/Hinge]
                  - type: TplProbe
                    Value: 20
                children:
                  - name: Knob
              - template: Props/Door
            """);

        var wall = _lib.Build("Wall");
        var red = wall.Children[0];
        var plain = wall.Children[1];

        // Layer is not overridden here, so the 3 from the embedded template remains.
        Assert.Equal(("Red", "RedDoor", 3, false), (red.Name, red.Tag, red.Layer, red.ActiveSelf));
        Assert.Equal(new Vector3(0, 0, 5), red.LocalPosition);
        Near(new Vector3(0, 90, 0), red.LocalEulerAngles);
        Assert.Equal(new Vector3(2), red.LocalScale);
        // The template's children come first and those of the embedding node are appended.
        Assert.Equal(new[] { "Hinge", "Knob" }, red.Children.Select(c => c.Name));

        var probes = red.GetBehaviours<TplProbe>();
        // The matched probe takes the new Value but keeps its Label. The added one starts from the
        // class defaults, so its Label is empty.
        Assert.Equal(new[] { (10, "inner"), (20, "") }, probes.Select(p => (p.Value, p.Label)));
        var sink = red.GetBehaviour<TplSink>()!;
        Assert.Equal(7, sink.Int);
        // The embedded reference is still pending when the outer node clears it: it must stay cleared.
        Assert.Null(sink.Target);
        Assert.Equal(new[] { red.FindChild("Knob"), red.FindChild("Hinge") }, sink.Targets);

        // The second embedding gives no overrides and must show the template as written, which
        // also proves that the changes made for Red did not leak into the stored template.
        Assert.Equal(("DoorRoot", "Door", true), (plain.Name, plain.Tag, plain.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), plain.LocalPosition);
        Assert.Same(plain.FindChild("Hinge"), plain.GetBehaviour<TplSink>()!.Target);
        Assert.Single(plain.GetBehaviours<TplProbe>());
    }

    [Fact]
    public void A_template_root_that_embeds_another_is_named_after_its_own_file()
    {
        Write("templates/Base.yaml", "name: BaseRoot\nlayer: 1\n");
        Write("templates/Screen/Screen125.yaml", "template: Base\nlayer: 2\n");

        var root = _lib.Build("Screen/Screen125");

        // The file's own name wins over the BaseRoot name inside the embedded template, and layer
        // 2 written here wins over the inherited 1.
        Assert.Equal(("Screen125", 2), (root.Name, root.Layer));
        // Template names are paths below the templates folder with forward slashes and no
        // extension, and the same form is used to build or look one up.
        Assert.Equal(new[] { "Base", "Screen/Screen125" }, _lib.AllTemplateNames());
        Assert.True(_lib.Exists("Screen/Screen125"));
    }

    [Fact]
    public void Repeated_builds_are_independent_and_do_not_reread_the_file()
    {
        Write("templates/Box.yaml", """
            behaviours:
              - type: TplSink
                Target: Lid
                Numbers: [1, 2]
                Points: [[0, 0, 0]]
                Mat: { Name: wood }
                Settings: { Level: 1 }
            children:
              - name: Lid
            """);

        var a = _lib.Build("Box");
        var b = _lib.Build("Box");
        var sa = a.GetBehaviour<TplSink>()!;
        var sb = b.GetBehaviour<TplSink>()!;
        // Changes the first tree's array, list, material and settings in place. If two builds
        // shared one of these objects, the checks on the second tree would see the change.
        sa.Numbers[0] = 99;
        sa.Points.Add(Vector3.One);
        sa.Mat!.Name = "changed";
        sa.Settings!.Level = 5;

        Assert.NotSame(a, b);
        Assert.Same(b.FindChild("Lid"), sb.Target);
        Assert.Equal(new[] { 1, 2 }, sb.Numbers);
        Assert.Single(sb.Points);
        Assert.Equal("wood", sb.Mat!.Name);
        Assert.Equal(1, sb.Settings!.Level);

        Write("templates/Box.yaml", "name: Edited\n");
        // The cached content has no name key, so the object is still called after the file. Only
        // after ClearCache does the edited text, with its name, take effect.
        Assert.Equal("Box", _lib.Build("Box").Name);
        _lib.ClearCache();
        Assert.Equal("Edited", _lib.Build("Box").Name);
    }

    [Fact]
    public void Another_library_reads_the_file_as_it_now_stands_against_its_own_classes()
    {
        Write("templates/Probe.yaml", "behaviours:\n  - type: TplProbe\n    Value: 1\n");
        Assert.Equal(1, _lib.Build("Probe").GetBehaviour<TplProbe>()!.Value);

        // The content folder is the same but the registry lacks this assembly, so the build must
        // fail even though another library has already bound the file successfully.
        var engineOnly = new TemplateLibrary(_root, new TypeRegistry(new[] { typeof(Engine).Assembly }), new Log());
        var e = Assert.Throws<ContentException>(() => engineOnly.Build("Probe"));
        Assert.Contains("TplProbe", e.Message);

        Write("templates/Probe.yaml", "behaviours:\n  - type: TplProbe\n    Value: 2\n");
        var again = new TemplateLibrary(_root, new TypeRegistry(new[] { typeof(TemplateLibraryTests).Assembly, typeof(Engine).Assembly }), new Log());
        Assert.Equal(2, again.Build("Probe").GetBehaviour<TplProbe>()!.Value);
        // A new library reads the edited file and gets 2, while the first one goes on serving the
        // 1 it has cached.
        Assert.Equal(1, _lib.Build("Probe").GetBehaviour<TplProbe>()!.Value);
    }

    [Fact]
    public void Values_are_in_place_before_awake_when_a_scene_loads()
    {
        Write("templates/Waker.yaml", """
            behaviours:
              - type: TplWake
                Value: 3
                Target: Child
            children:
              - name: Child
            """);
        Write("scenes/Start.yaml", """
            objects:
              - name: Main
                behaviours:
                  - type: TplWake
                    Value: 42
                    Target: Other
              - name: Other
              - template: Waker
            """);
        // The engine needs this assembly to know TplWake. It is disposed when the method ends,
        // before the class deletes the content folder.
        using var engine = new Engine(new EngineOptions
        {
            ContentRoot = _root,
            BehaviourAssemblies = new[] { typeof(TemplateLibraryTests).Assembly },
        });

        var scene = engine.Scenes.Load("Start");

        var main = scene.Find("Main")!.GetBehaviour<TplWake>()!;
        Assert.Equal(42, main.ValueInAwake);
        // Other is written after Main in the scene, so this holds only if the objects exist and
        // references are resolved before the first Awake runs.
        Assert.Same(scene.Find("Other"), main.TargetInAwake);
        var waker = scene.Find("Waker")!.GetBehaviour<TplWake>()!;
        Assert.Equal(3, waker.ValueInAwake);
        // Child is a path from the template's root, and the scene reaches the same object as
        // Waker/Child. Embedded content must be complete before Awake as well.
        Assert.Same(scene.Find("Waker/Child"), waker.TargetInAwake);
    }

    public static TheoryData<string, string?, string?, string?, string, int, string?> Errors => new()
    {
        // why; the file to build and its text; templates/Other.yaml; then the expected file, line and key
        { "unknown object key", T, "name: M\ncolour: 3\n", null, T, 2, "colour" },
        { "unknown member", T, "behaviours:\n  - type: TplProbe\n    Valeu: 3\n", null, T, 3, "Valeu" },
        { "private field without the attribute", T, "behaviours:\n  - type: TplSink\n    m_Hidden: 3\n", null, T, 3, "m_Hidden" },
        { "unknown behaviour type", T, "behaviours:\n  - type: Nope\n", null, T, 2, "type" },
        { "behaviour without type", T, "behaviours:\n  - Value: 1\n", null, T, 2, "type" },
        { "string for an int", T, "behaviours:\n  - type: TplProbe\n    Value: \"three\"\n", null, T, 3, "Value" },
        { "float for an int", T, "layer: 1.5\n", null, T, 1, "layer" },
        { "2-list for a Vector3", T, "position: [1, 2]\n", null, T, 1, "position" },
        { "unknown enum name", T, "behaviours:\n  - type: TplSink\n    Mood: angry\n", null, T, 3, "Mood" },
        { "bad colour", T, "behaviours:\n  - type: TplSink\n    Tint: \"#12345\"\n", null, T, 3, "Tint" },
        { "unquoted colour", T, "behaviours:\n  - type: TplSink\n    Tint: #ff0000\n    Int: 1\n", null, T, 3, "Tint" },
        { "bad nested member", T, "behaviours:\n  - type: TplSink\n    Mat:\n      Colr: \"#ffffff\"\n", null, T, 4, "Mat.Colr" },
        { "bad list item", T, "behaviours:\n  - type: TplSink\n    Numbers:\n      - 1\n      - x\n", null, T, 5, "Numbers[1]" },
        { "child without name", T, "children:\n  - tag: x\n", null, T, 2, "name" },
        { "missing embedded template", T, "children:\n  - name: A\n  - template: Missing\n", null, T, 3, "template" },
        { "missing template", null, null, null, T, 0, null },
        { "path finds nothing", T, "behaviours:\n  - type: TplSink\n    Target: Panel/Nowhere\n", null, T, 3, "Target" },
        { "object lacks the behaviour", T, "behaviours:\n  - type: TplSink\n    Other: Panel\nchildren:\n  - name: Panel\n", null, T, 3, "Other" },
        { "template embeds itself", T, "template: Other\n", "name: O\nchildren:\n  - template: Main\n", "templates/Other.yaml", 3, "template" },
        { "duplicate key", T, "name: M\nlayer: 1\nlayer: 2\n", null, T, 3, "layer" },
        { "YAML syntax error", T, "name: M\nchildren:\n  - name: \"unclosed\n", null, T, 3, null },
        { "error inside an embedded template", T, "children:\n  - template: Other\n", "behaviours:\n  - type: TplProbe\n    Value: [1]\n", "templates/Other.yaml", 3, "Value" },
        { "scene reference finds nothing", S, "objects:\n  - name: A\n    behaviours:\n      - type: TplSink\n        Target: B/C\n", null, S, 5, "Target" },
        { "scene root without name", S, "objects:\n  - tag: x\n", null, S, 2, "name" },
        { "unknown scene key", S, "objects: []\nlights: 2\n", null, S, 2, "lights" },
    };

    private const string T = "templates/Main.yaml";
    private const string S = "scenes/Main.yaml";

    [Theory]
    [MemberData(nameof(Errors))]
    public void Problems_name_the_file_line_and_key(string why, string? path, string? yaml, string? other, string file, int line, string? key)
    {
        // The missing template row has no path, so Main is never written and the library has
        // nothing to find.
        if (path != null) Write(path, yaml!);
        if (other != null) Write("templates/Other.yaml", other);
        bool scene = path == S;

        // Scenes are built and templates are validated, so those template rows also show that
        // Validate resolves references and embedded templates, not just the syntax.
        var e = Assert.Throws<ContentException>(() => { if (scene) _lib.BuildScene("Main"); else _lib.Validate("Main"); });

        // Comparing the three parts as one tuple lets a failure print the whole place that was
        // reported, together with the row's reason.
        Assert.True((e.File, e.Line, e.Key) == (file, line, key), $"{why}: got {e.File} {e.Line} {e.Key}: {e.Message}");
        Assert.Contains(file, e.Message);
        if (line > 0) Assert.Contains($"line {line}", e.Message);
        if (key != null) Assert.Contains(key, e.Message);
    }
}

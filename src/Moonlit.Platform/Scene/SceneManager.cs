namespace Moonlit.Platform;

/// <summary>A scene load under way: building happens in the background, the switch waits for permission.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) { Name = name; }
    public string Name { get; }
    /// <summary>While false the loaded scene waits; set true to let it replace the current one.</summary>
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal IReadOnlyList<SceneObject>? Built;
}

/// <summary>Holds the active scene and switches scenes at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private SceneLoad? _pending;

    internal SceneManager(Engine engine) { _engine = engine; }

    public Scene? Active { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Replaces the current scene with content/scenes/NAME.yaml now.</summary>
    public Scene Load(string name)
    {
        var roots = _engine.Templates.BuildScene(name);
        return Activate(name, roots);
    }

    /// <summary>Replaces the current scene with an empty one (tools and tests build into it in code).</summary>
    public Scene LoadEmpty(string name) => Activate(name, Array.Empty<SceneObject>());

    /// <summary>Starts loading a scene; it replaces the current one at the end of the first frame in which it is allowed.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        _pending = op;
        return op;
    }

    /// <summary>Runs at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        var op = _pending;
        if (op == null) return;
        // The content is built as soon as the load starts; headless and desktop alike this takes one frame.
        op.Built ??= _engine.Templates.BuildScene(op.Name);
        if (!op.AllowActivation) return;
        _pending = null;
        Activate(op.Name, op.Built);
        op.IsDone = true;
    }

    private Scene Activate(string name, IReadOnlyList<SceneObject> roots)
    {
        var old = Active;
        var survivors = new List<SceneObject>();
        if (old != null)
        {
            foreach (var r in old.Roots.ToArray())
                if (r.SurvivesSceneChange) { old.Release(r); survivors.Add(r); }
            old.Unload();
        }
        var scene = new Scene(_engine, name);
        Active = scene;
        foreach (var s in survivors) scene.Adopt(s);
        scene.AddLoadedRoots(roots);
        _engine.Log.Info($"scene {name} loaded");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void Unload()
    {
        Active?.Unload();
        Active = null;
    }
}

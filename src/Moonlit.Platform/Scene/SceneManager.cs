namespace Moonlit.Platform;

/// <summary>
/// A scene load under way: the scene is built one root object per frame from the frame after the load starts
/// (the current scene keeps drawing meanwhile), and the switch waits for permission.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) { Name = name; }
    public string Name { get; }
    /// <summary>While false the loaded scene waits; set true to let it replace the current one.</summary>
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    internal IReadOnlyList<SceneObject>? Built;
    internal TemplateLibrary.SceneBuild? Build;
}

/// <summary>Holds the active scene and switches scenes at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private SceneLoad? _pending;

    internal SceneManager(Engine engine) { _engine = engine; }

    public Scene? Active { get; private set; }

    /// <summary>True while a scene is being built or waits to replace the current one.</summary>
    public bool IsLoading => _pending != null;

    /// <summary>
    /// The next scene's roots once every one is built, while they wait to replace the current scene (not yet
    /// in any scene, not woken); null otherwise. A renderer may get their drawing ready behind the current one.
    /// </summary>
    public IReadOnlyList<SceneObject>? PendingRoots => _pending?.Built;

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
        _engine.Templates.PrepareScene(name);
        return op;
    }

    /// <summary>Runs at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        var op = _pending;
        if (op == null) return;
        // The frame that starts the load is drawn before any of it is built; each later frame builds one root,
        // headless and desktop alike, so a fixed step reaches the switch on the same frame.
        if (op.Built == null)
        {
            if (op.Build == null) { op.Build = _engine.Templates.StartSceneBuild(op.Name); return; }
            if (!op.Build.Step()) return;
            op.Built = op.Build.Roots!;
        }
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

namespace Moonlit.Platform.Raylib;

/// <summary>
/// What the frame draws, found by a walk over the active scene. The walk is made again only when the scene or
/// its structure has changed since the last one (most frames move things but add or switch off nothing);
/// cameras are sorted and sorted into world and overlay every frame, as their depth and clearing may change.
/// The canvases come from the engine's <see cref="CanvasOrder"/>, the order taps look through too.
/// The lists are kept and reused, so gathering allocates nothing once they have grown.
/// </summary>
internal sealed class SceneGather
{
    public readonly List<Camera> WorldCameras = new();
    public readonly List<Camera> OverlayCameras = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> Particles = new();
    /// <summary>The sky drawn behind the world (the first one found), and the waters that glint under its moon.</summary>
    public Sky? Sky { get; private set; }
    public readonly List<MoonGlints> Glints = new();
    // In walk order, so that ties in depth or sort order fall as a fresh walk would order them.
    private readonly List<Camera> _cameras = new();
    private readonly CanvasOrder _canvasOrder;
    private Scene? _walked;
    private long _walkedStamp = -1;

    /// <summary>True when the last collect walked the scene again (the lists may hold other things).</summary>
    public bool Changed { get; private set; }

    public SceneGather(CanvasOrder? canvasOrder = null) => _canvasOrder = canvasOrder ?? new CanvasOrder();

    public void Collect(Scene? scene)
    {
        long stamp = SceneStamps.Structure;
        Changed = scene != _walked || stamp != _walkedStamp;
        if (Changed)
        {
            _walked = scene;
            _walkedStamp = stamp;
            _cameras.Clear();
            Renderers.Clear();
            Lights.Clear();
            Particles.Clear();
            Glints.Clear();
            Sky = null;
            if (scene != null)
            {
                var roots = scene.Roots;
                for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
            }
            LeaveOutMoon();
        }
        Canvases.Clear();
        var canvases = _canvasOrder.InDrawOrder(scene);
        for (int i = 0; i < canvases.Count; i++) Canvases.Add(canvases[i]);
        SortCameras();
    }

    private void SortCameras()
    {
        WorldCameras.Clear();
        OverlayCameras.Clear();
        foreach (var c in _cameras)
            if (c.Clear == CameraClear.DepthOnly) OverlayCameras.Add(c); else WorldCameras.Add(c);
        SortCameras(WorldCameras);
        SortCameras(OverlayCameras);
    }

    // The sky draws its moon itself, round; the sphere standing for it is not drawn as well.
    private void LeaveOutMoon()
    {
        if (Sky?.Moon is not { } moon) return;
        for (int i = Renderers.Count - 1; i >= 0; i--)
            if (Renderers[i].SceneObject == moon) Renderers.RemoveAt(i);
    }

    /// <summary>
    /// The renderers, lights and particles of roots built for a scene not yet active, as they will be once it is
    /// (objects switched on down from the root), its sky and cameras; no canvases. The same renderers as the
    /// scene's own walk will find, so that a world laid out from them needs no second layout once it shows.
    /// </summary>
    public void CollectBuilt(IReadOnlyList<SceneObject> roots)
    {
        _cameras.Clear();
        Renderers.Clear();
        Lights.Clear();
        Particles.Clear();
        Glints.Clear();
        Sky = null;
        _detached = true;
        try
        {
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        finally { _detached = false; }
        LeaveOutMoon();
        Canvases.Clear();
        SortCameras();
    }

    private bool _detached;

    private void Walk(SceneObject o)
    {
        if (_detached ? !o.ActiveSelf : !o.ActiveInHierarchy) return;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled || b.IsDestroyed) continue;
            switch (b)
            {
                case MeshRenderer r: Renderers.Add(r); break;
                case Light l: Lights.Add(l); break;
                case ParticleSystem p: Particles.Add(p); break;
                case Camera c: _cameras.Add(c); break;
                case Sky s: Sky ??= s; break;
                case MoonGlints g: Glints.Add(g); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    // Insertion sort: stable, allocation-free, and these lists hold a handful of items.
    private static void SortCameras(List<Camera> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }
}

namespace Moonlit.Platform.Raylib;

/// <summary>
/// One walk over the active scene per frame collecting what the frame draws. The lists are kept and
/// reused, so gathering allocates nothing once they have grown.
/// </summary>
internal sealed class SceneGather
{
    public readonly List<Camera> WorldCameras = new();
    public readonly List<Camera> OverlayCameras = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<ParticleSystem> Particles = new();

    public void Collect(Scene? scene)
    {
        WorldCameras.Clear();
        OverlayCameras.Clear();
        Canvases.Clear();
        Renderers.Clear();
        Lights.Clear();
        Particles.Clear();
        if (scene == null) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        SortCameras(WorldCameras);
        SortCameras(OverlayCameras);
        SortCanvases();
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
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
                case Camera c:
                    if (c.Clear == CameraClear.DepthOnly) OverlayCameras.Add(c); else WorldCameras.Add(c);
                    break;
                case Canvas cv: Canvases.Add(cv); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    // Insertion sorts: stable, allocation-free, and these lists hold a handful of items.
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

    private void SortCanvases()
    {
        var list = Canvases;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }
}

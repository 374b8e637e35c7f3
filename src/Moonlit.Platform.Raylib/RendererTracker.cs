namespace Moonlit.Platform.Raylib;

/// <summary>
/// Keeps a record of every mesh renderer from frame to frame and decides which are settled into a static batch
/// and which are drawn one by one this frame (moving, changing, waiting to join, or not static at all).
/// </summary>
internal sealed class RendererTracker
{
    /// <summary>Frames a thing (or a light) must keep still before it counts as still.</summary>
    public const int PromoteAfterStillFrames = 90;

    private readonly StaticBatches _batches;
    private readonly List<TrackedRenderer> _gone = new();
    // The renderers that were not settled at the last prepare, in the order of the renderer list.
    private readonly List<TrackedRenderer> _watch = new();
    private bool _watchValid;
    private long _preparedPose = -1, _preparedLook = -1;

    public RendererTracker(StaticBatches batches) => _batches = batches;

    /// <summary>Every renderer seen, by renderer.</summary>
    public readonly Dictionary<MeshRenderer, TrackedRenderer> All = new();
    /// <summary>This frame's renderers drawn one by one.</summary>
    public readonly List<TrackedRenderer> Alone = new();

    /// <summary>
    /// Brings the records in line with this frame's renderers. setChanged false promises the same renderers as
    /// last time (the gather did not walk again).
    /// </summary>
    public void Follow(List<MeshRenderer> renderers, bool setChanged, long frame)
    {
        Alone.Clear();
        // Nothing anywhere moved, changed its look or joined or left: only the renderers not settled into a batch
        // can need anything (they move, settle or wait to join). Otherwise every renderer is looked at.
        long pose = SceneStamps.Pose, look = SceneStamps.Look;
        bool quiet = !setChanged && pose == _preparedPose && look == _preparedLook && _watchValid;
        _preparedPose = pose;
        _preparedLook = look;
        if (quiet)
        {
            int kept = 0;
            for (int i = 0; i < _watch.Count; i++)
            {
                var t = _watch[i];
                t.Seen = frame;
                if (!Update(t)) _watch[kept++] = t;
            }
            _watch.RemoveRange(kept, _watch.Count - kept);
        }
        else
        {
            _watch.Clear();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // The renderer's own slot saves a table lookup per renderer per frame; the table still owns them all.
                if (r.BackendState is not TrackedRenderer t || t.Owner != this)
                {
                    t = new TrackedRenderer { Owner = this, Renderer = r, World = r.SceneObject.WorldMatrix, Shape = r.Shape, Layer = r.SceneObject.Layer & 31, StillFrames = PromoteAfterStillFrames };
                    All[r] = t;
                    r.BackendState = t;
                }
                t.Seen = frame;
                if (!Update(t)) _watch.Add(t);
            }
            _watchValid = true;
        }
        // The same renderers as last frame: none can have gone, and the table need not be searched for them.
        if (setChanged || All.Count != renderers.Count)
        {
            foreach (var (_, t) in All)
                if (t.Seen != frame) _gone.Add(t);
            foreach (var t in _gone)
            {
                All.Remove(t.Renderer);
                t.ForgetBevelMesh();
                if (t.Renderer.BackendState == t) t.Renderer.BackendState = null;
                if (t.Batched) _batches.MarkDirty(t.Layer);
            }
            _gone.Clear();
        }
    }

    /// <summary>Brings one renderer's record up to date; true when it is settled in a batch and needs nothing.</summary>
    private bool Update(TrackedRenderer t)
    {
        var r = t.Renderer;
        var o = r.SceneObject;
        var material = r.Material;
        int layer = o.Layer & 31;
        // The stamp says whether the object's world matrix was worked out again; only then compare it.
        long stamp = o.WorldStamp;
        bool moved = false;
        if (stamp != t.WorldStamp)
        {
            var world = o.WorldMatrix;
            moved = world != t.World;
            t.World = world;
            t.WorldStamp = stamp;
        }
        // Most of the village: baked, unmoved, unchanged. A batched member is never moving, so nothing below
        // would change for it.
        if (!moved && t.Batched && t.Count > 0 && material != null && t.Material == material && t.MaterialVersion == material.Version
            && r.Static && t.Shape == r.Shape && t.Layer == layer)
            return true;
        if (moved) { t.StillFrames = 0; t.Moving = true; t.EverMoved = true; }
        else if (t.StillFrames < PromoteAfterStillFrames) t.StillFrames++;
        else t.Moving = false;

        // Burning things stay out of the batches: they need the program that can discard.
        bool batchable = r.Static && !t.Moving && material != null && material.Color.A >= 0.999f && material.Remaining >= 1f;
        bool changedShape = t.Shape != r.Shape || t.Layer != layer;
        if (t.Batched && (!batchable || changedShape || moved))
        {
            _batches.MarkDirty(t.Layer);
            t.Batched = false;
        }
        t.Shape = r.Shape;
        t.Layer = layer;
        if (!t.Batched && batchable)
        {
            // Joins the batch at its next rebuild; until then it is drawn on its own.
            t.Batched = true;
            t.Count = 0;
            _batches.MarkDirty(layer);
        }
        if (t.Batched && t.Count > 0 && (t.Material != material || t.MaterialVersion != material!.Version))
            _batches.Recolour(t, material!);
        t.Material = material;
        t.MaterialVersion = material?.Version ?? 0;
        if (!t.Batched || t.Count == 0) Alone.Add(t);
        return false;
    }
}

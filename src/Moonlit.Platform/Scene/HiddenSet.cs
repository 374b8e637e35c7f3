namespace Moonlit.Platform;

/// <summary>
/// Hides objects for a while and puts back exactly what each was: its own active flag, and the looping sounds
/// under it that were playing start again (deactivating stops a source for good). Objects destroyed in the
/// meantime are skipped. Hiding an object already hidden here keeps what was recorded first.
/// </summary>
public sealed class HiddenSet
{
    private readonly List<(SceneObject Obj, bool Active)> _objects = new();
    private readonly List<AudioSource> _loops = new();

    public bool IsHiding => _objects.Count > 0;

    public void Hide(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || _objects.Exists(p => p.Obj == o)) return;
        _objects.Add((o, o.ActiveSelf));
        foreach (var source in o.GetBehavioursInChildren<AudioSource>())
            if (source.Loop && source.Enabled && source.IsPlaying) _loops.Add(source);
        o.SetActive(false);
    }

    public void HideChildren(SceneObject? parent)
    {
        if (parent == null) return;
        foreach (var child in parent.Children.ToArray()) Hide(child);
    }

    public void Restore()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var (o, active) = _objects[i];
            if (!o.IsDestroyed) o.SetActive(active);
        }
        // A source that plays on enable has started again already.
        foreach (var source in _loops)
            if (!source.IsDestroyed && source.Enabled && source.SceneObject.ActiveInHierarchy && !source.IsPlaying) source.Play();
        _objects.Clear();
        _loops.Clear();
    }
}

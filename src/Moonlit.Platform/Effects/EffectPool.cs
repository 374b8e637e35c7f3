using System.Numerics;

namespace Moonlit.Platform;

/// <summary>
/// The pool of effect instances (flames, rain, fireflies, stars). Spawning reuses a resting instance of
/// the same template when there is one; despawned instances rest inactive under the pool's object, so
/// find-by-tag sees an instance only while it is out.
/// </summary>
public sealed class EffectPool : Behaviour
{
    private readonly Dictionary<string, Stack<SceneObject>> _resting = new();
    private readonly Dictionary<SceneObject, string> _templateOf = new();

    /// <summary>Folder under content/templates that holds the effect templates.</summary>
    public string TemplateFolder { get; set; } = "Effects";

    public int SpawnedCount => _templateOf.Count - _resting.Values.Sum(s => s.Count);

    public SceneObject Spawn(string template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject instance;
        if (_resting.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            instance = stack.Pop();
        }
        else
        {
            instance = Scene.Instantiate(TemplateFolder + "/" + template, SceneObject);
            instance.SetActive(false);
            _templateOf[instance] = template;
        }
        instance.SetParent(parent ?? SceneObject);
        instance.Position = position;
        instance.Rotation = rotation;
        instance.SetActive(true);
        return instance;
    }

    public bool IsSpawned(SceneObject instance) => _templateOf.ContainsKey(instance) && instance.ActiveSelf;

    /// <summary>Returns an instance to the pool; anything else is destroyed.</summary>
    public void Despawn(SceneObject instance)
    {
        if (instance.IsDestroyed) return;
        if (!_templateOf.TryGetValue(instance, out var template))
        {
            instance.Destroy();
            return;
        }
        if (!instance.ActiveSelf) return;
        instance.SetActive(false);
        instance.SetParent(SceneObject);
        if (!_resting.TryGetValue(template, out var stack)) _resting[template] = stack = new Stack<SceneObject>();
        stack.Push(instance);
    }

    protected override void OnDestroy()
    {
        _resting.Clear();
        _templateOf.Clear();
    }
}

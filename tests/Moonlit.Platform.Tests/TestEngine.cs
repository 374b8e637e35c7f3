using Moonlit.Platform;

namespace Moonlit.Platform.Tests;

/// <summary>An engine with an empty scene, for tests that build objects in code.</summary>
internal static class TestEngine
{
    public static Engine Create(string? contentRoot = null)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = contentRoot ?? Path.Combine(Path.GetTempPath(), "moonlit-empty-content"),
            BehaviourAssemblies = new[] { typeof(TestEngine).Assembly },
        });
        engine.Scenes.LoadEmpty("test");
        return engine;
    }
}

/// <summary>Writes every lifecycle call, with its object's name, into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder>? OnUpdate;

    private void Note(string what) => Journal?.Add($"{(Label.Length > 0 ? Label : SceneObject.Name)}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update(float dt) { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Tests of the process-wide change counters: run alone, since any other test building objects at the same
/// time moves the counters and could hide a change that was missed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneStampsCollection
{
    public const string Name = "scene stamps";
}

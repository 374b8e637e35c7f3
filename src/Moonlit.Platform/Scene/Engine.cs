using System.Reflection;
using Moonlit.Platform.Messaging;
using Moonlit.Platform.Sequences;

namespace Moonlit.Platform;

/// <summary>What the host machine tells the game: screen, language, build kind, outside links.</summary>
public sealed class PlatformInfo
{
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>The device language as a culture name ("en", "ja", "zh-Hans", "pt-BR", ...).</summary>
    public string DeviceLanguage { get; set; } = "en";
    public bool DevelopmentBuild { get; set; }
    /// <summary>When false only one pointer at a time is delivered.</summary>
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>Folder for the preference file, logs and screenshots.</summary>
    public string DataFolder { get; set; } = "";
    /// <summary>Opens an outside address in the system browser; the headless host only records it.</summary>
    public Action<string> OpenUrl { get; set; } = _ => { };
    /// <summary>Fetches a file over the network; without one (the default, and headless) every request fails.</summary>
    public Func<string, Task<byte[]>> Download { get; set; } = _ => Task.FromException<byte[]>(new HttpRequestException("no network"));
}

/// <summary>
/// The engine: one instance per running game (the desktop loop or a headless host). It owns the clock,
/// the log, messages, templates, scenes, sequences, tweens and the services behaviours reach.
/// </summary>
public sealed class Engine : IDisposable
{
    public Engine(EngineOptions options)
    {
        Log = options.Log ?? new Log();
        Platform = options.Platform ?? new PlatformInfo();
        Preferences = options.Preferences as FramePreferences ?? new FramePreferences(options.Preferences ?? new MemoryPreferences(), Log, () => Time.RealTime);
        Types = new TypeRegistry(options.BehaviourAssemblies.Append(typeof(Engine).Assembly));
        Templates = new TemplateLibrary(options.ContentRoot, Types, Log);
        Messages = new MessageBus(Log);
        Scenes = new SceneManager(this);
        RethrowExceptions = options.RethrowExceptions;
        Audio = new AudioSystem(options.AudioOutput ?? new NullAudioOutput());
        Input = new InputSystem(this);
    }

    public Log Log { get; }
    public GameClock Time { get; } = new();
    public PlatformInfo Platform { get; }
    /// <summary>The store the game writes through: saves asked for during a frame are written once at its end.</summary>
    public FramePreferences Preferences { get; }
    public TypeRegistry Types { get; }
    public TemplateLibrary Templates { get; }
    public MessageBus Messages { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; } = new();
    public Tweening.Tweener Tweens { get; } = new();
    public AudioSystem Audio { get; }
    public InputSystem Input { get; }
    /// <summary>The pictures the game paints by code, which the window draws by sprite name.</summary>
    public ISpriteSource Sprites { get; set; } = NoSprites.Instance;
    /// <summary>The order canvases draw in and taps look through, shared by the window and the input system.</summary>
    public CanvasOrder Canvases { get; } = new();

    /// <summary>Exceptions thrown by behaviours, in order; each is also logged.</summary>
    public List<string> Exceptions { get; } = new();
    public bool RethrowExceptions { get; set; }

    /// <summary>Extra per-frame work of the host (input, audio), run before the scene's updates.</summary>
    public event Action<float>? BeforeUpdate;
    public event Action<float>? AfterUpdate;

    public Scene Scene => Scenes.Active ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>One frame: clock, host work, behaviours, sequences, tweens, deferred scene switches, then the frame's save.</summary>
    public void Tick(float realSeconds)
    {
        Time.Advance(realSeconds);
        float dt = Time.DeltaTime;
        BeforeUpdate?.Invoke(dt);
        Scenes.Active?.Update(dt);
        Sequences.Step(Time);
        try { Tweens.Update(dt, Time.UnscaledDeltaTime); }
        catch (Exception e) { ReportEngineException("tween callback", e); }
        Audio.Output.Update(dt);
        AfterUpdate?.Invoke(dt);
        Scenes.EndOfFrame();
        Preferences.Commit();
    }

    internal void Guard(Behaviour b, Action step, string phase)
    {
        try { step(); }
        catch (Exception e) { ReportException(b, phase, e); }
    }

    private void ReportEngineException(string where, Exception e)
    {
        var line = $"exception in a {where}: {e.GetType().Name}: {e.Message}";
        Exceptions.Add(line + Environment.NewLine + e.StackTrace);
        Log.Error(line);
        if (RethrowExceptions) throw new InvalidOperationException(line, e);
    }

    internal void ReportException(Behaviour b, string phase, Exception e)
    {
        var line = $"exception in {b.GetType().Name}.{phase} on {b.SceneObject?.Path}: {e.GetType().Name}: {e.Message}";
        Exceptions.Add(line + Environment.NewLine + e.StackTrace);
        Log.Error(line);
        if (RethrowExceptions) throw new BehaviourException(line, e);
    }

    public void Dispose()
    {
        Preferences.Flush();
        Scenes.Unload();
        Log.Dispose();
    }
}

public sealed class BehaviourException : Exception
{
    public BehaviourException(string message, Exception inner) : base(message, inner) { }
}

public sealed class EngineOptions
{
    /// <summary>Folder holding scenes/ and templates/.</summary>
    public required string ContentRoot { get; init; }
    public IEnumerable<Assembly> BehaviourAssemblies { get; init; } = Array.Empty<Assembly>();
    public Log? Log { get; init; }
    public PlatformInfo? Platform { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public bool RethrowExceptions { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
}

/// <summary>Behaviour classes by their short name, as templates name them.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new();

    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var distinct = assemblies.Distinct().ToList();
        Assemblies = distinct;
        foreach (var asm in distinct)
            foreach (var t in asm.GetTypes())
            {
                if (t.IsAbstract || !typeof(Behaviour).IsAssignableFrom(t)) continue;
                if (_byName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"two behaviour classes are named {t.Name}: {other.FullName} and {t.FullName}");
                _byName[t.Name] = t;
            }
    }

    public Type? Find(string name) => _byName.TryGetValue(name, out var t) ? t : null;
    public IEnumerable<Type> All => _byName.Values;
    /// <summary>The assemblies the classes come from, in the order given: two registries over the same ones agree.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }
}

/// <summary>What may be handed to a browser: absolute http and https addresses, nothing else.</summary>
public static class WebAddress
{
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) return false;
        uri = u;
        return true;
    }
}

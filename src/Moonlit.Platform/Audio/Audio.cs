namespace Moonlit.Platform;

public enum AudioGroup { Master, Music, Effects }

/// <summary>
/// The mixer: three exposed levels in decibels. A parameter that is set overrides the group's own level;
/// clearing it returns to that level.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterParameter = "masterVol";
    public const string MusicParameter = "MusicVolume";
    public const string EffectParameter = "EffectVolume";
    public const float Silent = -80f;

    private readonly Dictionary<string, float> _defaults = new()
    {
        [MasterParameter] = 0f, [MusicParameter] = 0f, [EffectParameter] = 0f,
    };
    private readonly Dictionary<string, float> _overrides = new();

    public event Action? Changed;

    public bool SetFloat(string parameter, float decibels)
    {
        if (!_defaults.ContainsKey(parameter)) return false;
        _overrides[parameter] = decibels;
        Changed?.Invoke();
        return true;
    }

    public bool ClearFloat(string parameter)
    {
        if (!_defaults.ContainsKey(parameter)) return false;
        _overrides.Remove(parameter);
        Changed?.Invoke();
        return true;
    }

    public float GetFloat(string parameter) =>
        _overrides.TryGetValue(parameter, out var v) ? v : _defaults.TryGetValue(parameter, out var d) ? d : 0f;

    /// <summary>Linear gain a source of this group plays at (master included).</summary>
    public float GainOf(AudioGroup group)
    {
        float db = GetFloat(MasterParameter) + group switch
        {
            AudioGroup.Music => GetFloat(MusicParameter),
            AudioGroup.Effects => GetFloat(EffectParameter),
            _ => 0f,
        };
        return db <= Silent ? 0f : MathF.Pow(10f, db / 20f);
    }
}

/// <summary>Where sound goes: a real device, or nowhere (tests, machines without a sound card).</summary>
public interface IAudioOutput
{
    bool Available { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Called when the mixer or a source's volume changes.</summary>
    void Refresh(AudioSource source);
    void Update(float deltaTime);
}

/// <summary>Silent output that remembers what plays; one-shots count as playing until stopped or replaced.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly HashSet<AudioSource> _playing = new();
    public bool Available => false;
    public List<string> Played { get; } = new();
    public void Play(AudioSource source) { _playing.Add(source); Played.Add(source.Clip); }
    public void Stop(AudioSource source) => _playing.Remove(source);
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
    public void Refresh(AudioSource source) { }
    public void Update(float deltaTime) { }
}

/// <summary>The engine's audio: the mixer, the output and the clip names that were started, in order.</summary>
public sealed class AudioSystem
{
    public AudioSystem(IAudioOutput output) { Output = output; }
    public AudioMixer Mixer { get; } = new();
    public IAudioOutput Output { get; set; }
    /// <summary>Every clip started, in order (tests read it).</summary>
    public List<string> Started { get; } = new();
    /// <summary>Every effect the game asked for, by name, in order.</summary>
    public List<string> Effects { get; } = new();
}

/// <summary>A sound player on an object. Looping sources with PlayOnEnable run while their object is active.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public AudioGroup Group { get; set; } = AudioGroup.Effects;
    public float Volume { get => _volume; set { _volume = value; if (SceneObject?.Scene != null) Engine.Audio.Output.Refresh(this); } }

    public bool IsPlaying => SceneObject?.Scene != null && Engine.Audio.Output.IsPlaying(this);

    /// <summary>Starts the clip from its beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        if (Clip.Length == 0) return;
        var audio = Engine.Audio;
        audio.Output.Stop(this);
        audio.Started.Add(Clip);
        audio.Output.Play(this);
    }

    public void Stop()
    {
        if (SceneObject?.Scene != null) Engine.Audio.Output.Stop(this);
    }

    protected override void OnEnable() { if (PlayOnEnable) Play(); }
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}

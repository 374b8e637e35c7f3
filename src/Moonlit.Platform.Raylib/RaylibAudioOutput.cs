using System.Runtime.InteropServices;
using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Sound through raylib. Effects are one-shot sounds (a new clip on a source cuts off its last one); looping
/// clips are streamed, each from one copy of its WAV file kept for the whole run. Clips come from the
/// <see cref="ClipBank"/>, which makes them on worker threads while the loading screen shows. Without a sound
/// device every call keeps the silent output's bookkeeping, so the game behaves the same.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private sealed class Loop
    {
        public Music Music;
    }

    private readonly bool _device;
    private readonly Log _log;
    private readonly NullAudioOutput _silent = new();
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Loop> _loops = new();
    // The WAV file of each looping clip played, held still where the bank keeps it: a stream decodes from it for
    // as long as it plays, with no copy of its own.
    private readonly Dictionary<string, GCHandle> _wavs = new();
    private readonly ClipBank _bank;
    private readonly Dictionary<AudioSource, string> _effectOf = new();
    private readonly HashSet<string> _unknown = new();
    private readonly List<AudioSource> _scratch = new();

    private RaylibAudioOutput(bool device, Log log, ClipBank bank)
    {
        _device = device;
        _log = log;
        _bank = bank;
        if (device) bank.Prepare();
    }

    /// <summary>Opens the default sound device, or the silent fallback (said once in the log); any thread may, while the window opens on another.</summary>
    public static RaylibAudioOutput Open(Log log, ClipBank bank)
    {
        QuietAlsa();
        // A missing device is reported once, in the game's log, not by raylib on the console.
        RaylibTrace.Quietly(Raylib_cs.Raylib.InitAudioDevice);
        // Without a device later calls are safe but some report nonsense, so the check decides everything.
        bool ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("no sound device: the game plays silently");
        return new RaylibAudioOutput(ready, log, bank);
    }

    public bool Available => _device;

    /// <summary>ALSA prints a paragraph to stderr for every device it probes and misses; silence it.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(nint file, int line, nint function, int err, nint format) { }

    public void Play(AudioSource source)
    {
        if (!_device) { _silent.Play(source); return; }
        Stop(source);
        if (_bank.IsLoop(source.Clip) || source.Loop) PlayLoop(source);
        else PlayEffect(source);
    }

    private void PlayEffect(AudioSource source)
    {
        if (!_sounds.TryGetValue(source.Clip, out var sound))
        {
            var clip = Clip(source.Clip);
            if (clip == null) return;
            var pcm = clip.Samples;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SynthBuffer.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            }
            _sounds[source.Clip] = sound;
        }
        Raylib_cs.Raylib.SetSoundVolume(sound, GainOf(source));
        Raylib_cs.Raylib.PlaySound(sound);
        _effectOf[source] = source.Clip;
    }

    private void PlayLoop(AudioSource source)
    {
        if (!_wavs.TryGetValue(source.Clip, out var wav))
        {
            var file = Clip(source.Clip)?.Wav;
            if (file == null) return;
            _wavs[source.Clip] = wav = GCHandle.Alloc(file, GCHandleType.Pinned);
        }
        var ext = ".wav\0"u8;
        var bytes = (byte[])wav.Target!;
        Music music;
        fixed (byte* e = ext) music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)e, (byte*)wav.AddrOfPinnedObject(), bytes.Length);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            // raylib has freed what it opened; the file stays for the next try and goes with the output.
            _log.Warning($"clip {source.Clip} could not be streamed");
            return;
        }
        music.Looping = source.Loop || _bank.IsLoop(source.Clip);
        Raylib_cs.Raylib.SetMusicVolume(music, GainOf(source));
        Raylib_cs.Raylib.PlayMusicStream(music);
        _loops[source] = new Loop { Music = music };
    }

    private ClipBank.Clip? Clip(string name)
    {
        var clip = _bank.Get(name);
        if (clip == null && _unknown.Add(name)) _log.Warning($"no sound is made for clip {name}");
        return clip;
    }

    private static float GainOf(AudioSource s)
    {
        var scene = s.SceneObject?.Scene;
        float mix = scene != null ? scene.Engine.Audio.Mixer.GainOf(s.Group) : 1f;
        return System.Math.Clamp(mix * s.Volume, 0f, 1f);
    }

    public void Stop(AudioSource source)
    {
        if (!_device) { _silent.Stop(source); return; }
        if (_loops.Remove(source, out var loop))
        {
            Raylib_cs.Raylib.StopMusicStream(loop.Music);
            Raylib_cs.Raylib.UnloadMusicStream(loop.Music);
        }
        if (_effectOf.Remove(source, out var clip) && _sounds.TryGetValue(clip, out var sound))
            Raylib_cs.Raylib.StopSound(sound);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_device) return _silent.IsPlaying(source);
        if (_loops.TryGetValue(source, out var loop)) return Raylib_cs.Raylib.IsMusicStreamPlaying(loop.Music);
        return _effectOf.TryGetValue(source, out var clip) && _sounds.TryGetValue(clip, out var s) && Raylib_cs.Raylib.IsSoundPlaying(s);
    }

    public void Refresh(AudioSource source)
    {
        if (!_device) return;
        if (_loops.TryGetValue(source, out var loop)) Raylib_cs.Raylib.SetMusicVolume(loop.Music, GainOf(source));
        else if (_effectOf.TryGetValue(source, out var clip) && _sounds.TryGetValue(clip, out var s)) Raylib_cs.Raylib.SetSoundVolume(s, GainOf(source));
    }

    public void Update(float deltaTime)
    {
        if (!_device) return;
        foreach (var (source, loop) in _loops)
        {
            Raylib_cs.Raylib.UpdateMusicStream(loop.Music);
            // The mixer can move at any time (a slider being dragged); follow it every frame.
            Raylib_cs.Raylib.SetMusicVolume(loop.Music, GainOf(source));
        }
        foreach (var (source, clip) in _effectOf)
            if (!Raylib_cs.Raylib.IsSoundPlaying(_sounds[clip])) _scratch.Add(source);
        foreach (var s in _scratch) _effectOf.Remove(s);
        _scratch.Clear();
    }

    public void Dispose()
    {
        if (!_device) return;
        foreach (var loop in _loops.Values) Raylib_cs.Raylib.UnloadMusicStream(loop.Music);
        _loops.Clear();
        foreach (var wav in _wavs.Values) wav.Free();
        _wavs.Clear();
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}

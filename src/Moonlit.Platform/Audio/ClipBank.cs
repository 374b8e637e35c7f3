using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Moonlit.Platform;

/// <summary>
/// Every clip of the game (the <see cref="IClipSource"/> it gives), synthesized once on a worker thread of its
/// own as soon as an output opens (during the loading screen) and kept: the music alone takes a third of a
/// second to make, which would freeze a frame of play. A clip asked for before the worker has made it is waited
/// for, never made on the asking thread.
/// </summary>
public sealed class ClipBank
{
    /// <summary>
    /// A synthesized clip. An effect keeps its samples; a loop keeps only its WAV file, which it is streamed
    /// from, and its samples are read in place there: the music is the largest thing the sound holds.
    /// </summary>
    public sealed class Clip
    {
        private readonly short[]? _pcm;
        private byte[]? _wav;

        internal Clip(string name, short[] pcm, bool isLoop)
        {
            Name = name;
            IsLoop = isLoop;
            // Made on the worker, like the samples, where an output can hold it still for as long as it streams.
            if (isLoop) _wav = WavFile.Encode(pcm, SynthBuffer.SampleRate, pinned: true);
            else _pcm = pcm;
        }

        public string Name { get; }
        public bool IsLoop { get; }
        public ReadOnlySpan<short> Samples => _pcm != null ? _pcm : MemoryMarshal.Cast<byte, short>(_wav.AsSpan(WavFile.HeaderBytes));
        /// <summary>The clip as a WAV file (an effect's is made the first time it is asked for and kept).</summary>
        public byte[] Wav => _wav ?? LazyInitializer.EnsureInitialized(ref _wav, () => WavFile.Encode(_pcm!, SynthBuffer.SampleRate));
    }

    private readonly Dictionary<string, TaskCompletionSource<Clip?>> _clips;
    private int _started;
    private readonly ConcurrentQueue<(string Clip, int Thread)> _renders = new();
    private readonly IClipSource _source;

    public ClipBank(IClipSource source)
    {
        _source = source;
        _clips = source.Loops.Concat(source.Effects)
            .ToDictionary(n => n, _ => new TaskCompletionSource<Clip?>(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    /// <summary>Whether the clip loops (music, ambience): an output streams those.</summary>
    public bool IsLoop(string name) => _source.Loops.Contains(name);

    /// <summary>Each synthesis that ran: the clip and the managed thread it ran on.</summary>
    public IReadOnlyCollection<(string Clip, int Thread)> Renders => _renders;

    /// <summary>Starts making every clip of the game on the bank's worker thread (once); returns at once.</summary>
    public void Prepare()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        new Thread(MakeAll) { IsBackground = true, Name = "clip synthesis", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>True once every clip of the game is made.</summary>
    public bool IsReady => _clips.Values.All(t => t.Task.IsCompleted);

    /// <summary>The clip (waiting for the worker if it is not made yet); null for a name the game has no sound for.</summary>
    public Clip? Get(string name)
    {
        if (!_clips.TryGetValue(name, out var made)) return null;
        Prepare();
        return made.Task.GetAwaiter().GetResult();
    }

    private void MakeAll()
    {
        // The music first: the title plays it.
        foreach (var name in _source.Loops.Concat(_source.Effects))
        {
            try
            {
                _renders.Enqueue((name, Environment.CurrentManagedThreadId));
                var pcm = _source.Render(name);
                _clips[name].SetResult(pcm == null ? null : new Clip(name, pcm, IsLoop(name)));
            }
            catch (Exception)
            {
                // A clip that cannot be made plays as silence; the output says so once.
                _clips[name].TrySetResult(null);
            }
        }
    }
}

/// <summary>A RIFF/WAVE file of 16-bit mono PCM.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <param name="pinned">On the heap of objects that never move: for a file streamed from where it lies.</param>
    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate, bool pinned = false)
    {
        int dataBytes = pcm.Length * 2;
        var b = GC.AllocateUninitializedArray<byte>(HeaderBytes + dataBytes, pinned);
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        MemoryMarshal.AsBytes(pcm).CopyTo(b.AsSpan(HeaderBytes));
        return b;
    }
}

/// <summary>
/// An output with no device behind it that takes clips exactly as the device output does: every play fetches
/// the clip's samples (a loop its WAV file) from the bank, so a run shows which clips a device would have been
/// handed and that none was made on the game's thread. Playing state is kept as the silent output keeps it.
/// </summary>
public sealed class HeadlessAudioSink : IAudioOutput
{
    private readonly NullAudioOutput _state = new();

    public HeadlessAudioSink(ClipBank bank)
    {
        Bank = bank;
        bank.Prepare();
    }

    public ClipBank Bank { get; }
    /// <summary>The clips handed over, in order, with the number of bytes each came as.</summary>
    public List<(string Clip, int Bytes)> Accepted { get; } = new();
    public List<string> Unknown { get; } = new();

    public bool Available => true;

    public void Play(AudioSource source)
    {
        _state.Play(source);
        var clip = Bank.Get(source.Clip);
        if (clip == null) { Unknown.Add(source.Clip); return; }
        bool loop = clip.IsLoop || source.Loop;
        Accepted.Add((clip.Name, loop ? clip.Wav.Length : clip.Samples.Length * 2));
    }

    public void Stop(AudioSource source) => _state.Stop(source);
    public bool IsPlaying(AudioSource source) => _state.IsPlaying(source);
    public void Refresh(AudioSource source) { }
    public void Update(float deltaTime) { }
}

/*
 * Drives sequences and the effect pool through a test engine, one fixed tick at a time. The
 * sequence tests start an iterator on a behaviour in the scene, advance the engine by hand and
 * read a shared log to see which parts have run and on which frame. The pool test writes a small
 * template to a temporary folder, then spawns and despawns it to check reuse and lookup by tag.
 */
using System.Collections;
using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Platform.Tests.Sequences;

public class SequenceTests
{
    private const float Step = 1f / 60f;
    private readonly Engine _engine = TestEngine.Create();
    private readonly List<string> _log = new();

    /// <summary>
    /// The object joins the engine's scene because the tests advance sequences only by ticking that
    /// engine.
    /// </summary>
    private Recorder Owner()
    {
        var o = new SceneObject("owner");
        var r = o.AddBehaviour<Recorder>();
        _engine.Scene.Add(o);
        return r;
    }

    /// <summary>
    /// Ticks before it asks, so the smallest answer is 1 even if the condition already held. The
    /// answer -1 means the condition stayed false for max frames.
    /// </summary>
    private int FramesUntil(Func<bool> done, int max = 10000)
    {
        for (int i = 1; i <= max; i++) { _engine.Tick(Step); if (done()) return i; }
        return -1;
    }

    /// <summary>
    /// Logs "begin" before the first wait and "after i" once wait i is over, so with a single wait
    /// a log count of 2 means the sequence has finished.
    /// </summary>
    private IEnumerator Steps(params object?[] waits)
    {
        _log.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"after {i}");
        }
    }

    [Fact]
    public void The_part_before_the_first_wait_runs_at_once()
    {
        Owner().StartSequence(Steps(Wait.Seconds(1)));
        Assert.Equal(new[] { "begin" }, _log);
    }

    /// <summary>
    /// At 60 steps a second, 4 s is 240 frames and 0.5 s is 30. A wait of zero still gives up one
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(4f, 240)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    public void A_wait_of_s_seconds_resumes_after_exactly_s_divided_by_the_step_frames(float seconds, int frames)
    {
        Owner().StartSequence(Steps(Wait.Seconds(seconds)));
        Assert.Equal(frames, FramesUntil(() => _log.Count == 2));
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        _engine.Time.TimeScale = 0f;
        var owner = Owner();
        owner.StartSequence(Steps(Wait.RealSeconds(0.5f)));
        Assert.Equal(30, FramesUntil(() => _log.Count == 2));
        // Emptying the log lets a count of 2 again mean that the newly started sequence has
        // resumed.
        _log.Clear();
        owner.StartSequence(Steps(Wait.Seconds(0.5f)));
        // Game time stands still at scale 0, so 120 frames, four times the length of the wait,
        // must not end it.
        Assert.Equal(-1, FramesUntil(() => _log.Count == 2, max: 120));
    }

    [Fact]
    public void Null_waits_one_frame_conditions_wait_and_nested_sequences_finish_first()
    {
        bool open = false;
        IEnumerator Inner() { _log.Add("inner"); yield return null; _log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return null;
            _log.Add("frame");
            yield return Inner();
            yield return Wait.Until(() => open);
            _log.Add("opened");
        }
        Owner().StartSequence(Outer());
        _engine.Tick(Step);
        // One tick ends the null wait and also runs the nested sequence up to its own first wait,
        // so both entries appear in the same frame.
        Assert.Equal(new[] { "frame", "inner" }, _log);
        _engine.Tick(Step);
        _engine.Tick(Step);
        // The second tick lets the inner sequence finish. The third shows that the outer one stays
        // held while the condition is false.
        Assert.Equal(new[] { "frame", "inner", "inner done" }, _log);
        open = true;
        _engine.Tick(Step);
        Assert.Equal("opened", _log[^1]);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences()
    {
        var a = Owner();
        var seqA = a.StartSequence(Steps(Wait.Seconds(0.1f)));
        a.SceneObject.SetActive(false);
        var b = Owner();
        var seqB = b.StartSequence(Steps(Wait.Seconds(0.1f)));
        b.SceneObject.Destroy();
        // Thirty frames are 0.5 s, well past the 0.1 s waits, so a sequence still alive would have
        // logged "after 0".
        FramesUntil(() => false, max: 30);
        Assert.Equal(new[] { "begin", "begin" }, _log);
        Assert.False(seqA.IsRunning);
        Assert.False(seqB.IsRunning);
    }

    [Fact]
    public void A_sequence_started_inside_another_runs_its_first_part_now_and_resumes_next_frame()
    {
        var owner = Owner();
        IEnumerator Starter()
        {
            yield return null;
            // The array is spelled out because a bare null would be taken as the whole params
            // array, not as one null wait.
            owner.StartSequence(Steps(new object?[] { null }));
        }
        owner.StartSequence(Starter());
        _engine.Tick(Step);
        Assert.Equal(new[] { "begin" }, _log);
        // The inner null wait began during the previous tick, and it must not be used up until
        // this one.
        _engine.Tick(Step);
        Assert.Equal(new[] { "begin", "after 0" }, _log);
    }
}

public class EffectPoolTests
{
    private static string Content()
    {
        var root = Path.Combine(Path.GetTempPath(), "moonlit-pool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates", "Effects"));
        File.WriteAllText(Path.Combine(root, "templates", "Effects", "Flame.yaml"), "name: Flame\ntag: HeyaCandle\n");
        return root;
    }

    [Fact]
    public void Spawned_instances_are_found_by_tag_only_while_out_and_are_reused()
    {
        var engine = TestEngine.Create(Content());
        var poolObj = new SceneObject("Effect");
        var pool = poolObj.AddBehaviour<EffectPool>();
        engine.Scene.Add(poolObj);

        var a = pool.Spawn("Flame", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Same(a, engine.Scene.FindWithTag("HeyaCandle"));

        pool.Despawn(a);
        Assert.Null(engine.Scene.FindWithTag("HeyaCandle"));
        pool.Despawn(a); // twice is harmless

        var b = pool.Spawn("Flame", Vector3.Zero, Quaternion.Identity);
        // The despawned instance is handed out again. With it in use, the next spawn has to make
        // another, which is why two are found by tag at the end.
        Assert.Same(a, b);
        var c = pool.Spawn("Flame", Vector3.One, Quaternion.Identity);
        Assert.NotSame(b, c);
        Assert.Equal(2, engine.Scene.FindAllWithTag("HeyaCandle").Count);
    }
}

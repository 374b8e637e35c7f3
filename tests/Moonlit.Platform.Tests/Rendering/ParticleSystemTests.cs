/*
 * Drives a particle system through engine ticks and reads back its live count, state and
 * particles. Make builds an engine with one configured emitter, and Run advances it in fixed
 * steps, so outcomes follow from rate, lifetime and elapsed time. The colour and size test needs
 * no ticks, as it hands the system particles made by hand.
 */
using System.Numerics;

namespace Moonlit.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static (Engine Engine, ParticleSystem System) Make(Action<ParticleSystem> setup)
    {
        var engine = TestEngine.Create();
        var o = engine.Scene.CreateObject("Sparks");
        // The seed is fixed so that runs repeat, and setup comes before AddBehaviour so the system
        // joins its object already configured.
        var ps = new ParticleSystem { Seed = 7 };
        setup(ps);
        o.AddBehaviour(ps);
        return (engine, ps);
    }

    private static void Run(Engine e, float seconds, float step = 1f / 60f)
    {
        // The small margin keeps rounding in the summed time from adding a tick: half a second at
        // 1/60 is meant to be 30 ticks.
        for (float t = 0; t < seconds - 1e-4f; t += step) e.Tick(step);
    }

    [Fact]
    public void ABurstLivesOutItsParticlesThenIsDead()
    {
        var (e, ps) = Make(p => { p.Loop = false; p.Burst = 30; p.EmissionRate = 0; p.Duration = 0.2f; p.Lifetime = 1f; p.LifetimeVariation = 0; });
        e.Tick(1f / 60f);
        Assert.Equal(30, ps.LiveCount);
        Assert.True(ps.IsAlive);
        // About 0.52 s have now passed: beyond the 0.2 s duration, so emission is over, but short
        // of the 1 s lifetime. The next run reaches about 1.12 s, when the whole burst has
        // expired.
        Run(e, 0.5f);
        Assert.False(ps.IsEmitting);
        Assert.Equal(30, ps.LiveCount);
        Assert.True(ps.IsAlive);
        Run(e, 0.6f);
        Assert.Equal(0, ps.LiveCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TheRateIsPerSecondAndMayChangeWhileRunning()
    {
        // The long lifetime and high cap keep deaths and clipping out of the count: 50 in the
        // first second, then 200 more.
        var (e, ps) = Make(p => { p.EmissionRate = 50; p.Lifetime = 100; p.MaxParticles = 1000; });
        Run(e, 1f);
        Assert.InRange(ps.LiveCount, 49, 51);
        ps.EmissionRate = 200;
        Run(e, 1f);
        Assert.InRange(ps.LiveCount, 248, 252);
    }

    [Fact]
    public void MaxParticlesCapsTheCountAndStoppingLetsTheRestDie()
    {
        // In 0.3 s this rate asks for 300 particles, so the cap must hold at 40. After the stop,
        // 0.6 s outlasts the 0.5 s lifetime.
        var (e, ps) = Make(p => { p.EmissionRate = 1000; p.Lifetime = 0.5f; p.LifetimeVariation = 0; p.MaxParticles = 40; });
        Run(e, 0.3f);
        Assert.Equal(40, ps.LiveCount);
        ps.Emitting = false;
        Assert.True(ps.IsAlive);
        Run(e, 0.6f);
        Assert.False(ps.IsAlive);
        ps.Play();
        Run(e, 0.1f);
        Assert.True(ps.LiveCount > 0);
    }

    [Fact]
    public void AnInactiveObjectStopsItsSystem()
    {
        var (e, ps) = Make(p => { p.EmissionRate = 100; p.Lifetime = 0.2f; });
        Run(e, 0.1f);
        ps.SceneObject.SetActive(false);
        Assert.False(ps.IsEmitting);
    }

    [Theory]
    [InlineData(ParticleShape.Box)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    public void ParticlesStartInsideTheirShapeAtTheEmitter(ParticleShape shape)
    {
        var (e, ps) = Make(p => { p.Shape = shape; p.ShapeSize = new Vector3(2, 2, 2); p.Burst = 200; p.EmissionRate = 0; p.MaxParticles = 200; p.Speed = 0; });
        ps.SceneObject.LocalPosition = new Vector3(10, 0, 0);
        // A tiny tick at zero speed releases the burst while leaving the particles practically
        // where they started. Their positions are in world space, so the emitter's place is
        // subtracted below.
        e.Tick(1e-4f);
        Assert.Equal(200, ps.LiveCount);
        foreach (var p in ps.Particles.ToArray())
        {
            var local = p.Position - new Vector3(10, 0, 0);
            if (shape == ParticleShape.Box) Assert.True(MathF.Abs(local.X) <= 1 && MathF.Abs(local.Y) <= 1 && MathF.Abs(local.Z) <= 1);
            else Assert.True(local.Length() <= 2.0001f);
            if (shape == ParticleShape.Cone) Assert.Equal(0f, local.Z, 4);
        }
    }

    [Fact]
    public void ConeParticlesLeaveAlongTheEmittersForwardWithinTheAngle()
    {
        var (e, ps) = Make(p => { p.Shape = ParticleShape.Cone; p.ConeAngle = 20; p.Burst = 100; p.EmissionRate = 0; p.Speed = 1; p.SpeedVariation = 0; });
        // Turned to face +x.
        ps.SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        e.Tick(1e-4f);
        foreach (var p in ps.Particles.ToArray())
        {
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX)) * 180 / MathF.PI;
            Assert.True(angle <= 20.01f, $"angle {angle}");
        }
    }

    [Fact]
    public void ColourAndSizeFollowTheParticlesAge()
    {
        var (_, ps) = Make(p => { p.StartColor = new Color(1, 0, 0, 1); p.EndColor = new Color(0, 0, 1, 0); p.Size = 2; p.SizeAtEnd = 0.5f; });
        // Halfway through its life the size is 2 * (1 + 0.5) / 2 = 1.5, so SizeAtEnd is a factor
        // on the particle's own size, not a final size. Past its lifetime the colour holds at the
        // end value.
        var half = new Particle { Age = 1, Lifetime = 2, Size = 2 };
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), ps.ColorAt(half));
        Assert.Equal(1.5f, ps.SizeAt(half), 4);
        Assert.Equal(ps.EndColor, ps.ColorAt(new Particle { Age = 5, Lifetime = 2 }));
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var (e, ps) = Make(p => { p.Burst = 10; p.EmissionRate = 0; p.Loop = false; p.Speed = 0; p.Gravity = new Vector3(0, -10, 0); p.Lifetime = 5; p.ShapeSize = Vector3.Zero; });
        Run(e, 1f);
        // Half of 10 * 1² gives a fall of 5; the range leaves room for the error of stepping at
        // 1/60.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Position.Y, -5.5f, -4.5f));
    }
}

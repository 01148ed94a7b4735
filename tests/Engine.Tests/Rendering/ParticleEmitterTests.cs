/*
 * Tests how a ParticleEmitter emits, moves, caps and retires particles. Emitter adds one to a new
 * entity and applies the test's settings. Time then passes either through host frames of 1/64 s
 * or, with PlayOnAwake off, through direct calls to Emit and Simulate. Rates and times are chosen
 * so that the expected counts can be worked out exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// AddComponent runs before setUp, so the settings reach an emitter that already exists. The
    /// tests rely on it reading them when a frame runs or Emit is called, not when it is added.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? setUp = null)
    {
        var e = new Entity("fx");
        var p = e.AddComponent<ParticleEmitter>();
        setUp?.Invoke(p);
        return p;
    }

    [Fact]
    public void The_rate_emits_on_frame_time_and_particles_die_at_their_lifetime()
    {
        var p = Emitter(x => { x.Rate = 32; x.Lifetime = 0.5f; });
        host.RunFrames(16); // 0.25 s at 1/64 s: 8 particles owed
        Assert.Equal(8, p.ParticleCount);
        host.RunFrames(48); // 1 s in all; only the last 0.5 s of particles live
        // 32 a second over a 0.5 s life is 16; the range allows for the particle that is just
        // reaching its end.
        Assert.InRange(p.ParticleCount, 15, 16);
        p.Stop();
        // 32 frames are 0.5 s, one full lifetime, so even the last particle emitted before Stop is
        // gone.
        host.RunFrames(32);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.HasWork);
    }

    [Fact]
    public void Particles_move_along_the_up_axis_fall_with_gravity_and_change_size_and_colour_over_life()
    {
        var p = Emitter(x =>
        {
            x.PlayOnAwake = false;
            // Without spread the start direction is exactly up, which keeps X and Z at the
            // emitter's position.
            x.SpreadAngle = 0;
            x.StartSpeed = 4;
            x.Gravity = 8;
            x.Lifetime = 1;
            x.StartSize = 1;
            x.EndSize = 0;
            x.StartColor = Color.White;
            x.EndColor = Color.Black;
        });
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Emit(1);
        p.Simulate(0.5f);
        var q = p.Particles[0];
        Assert.Equal(1f, q.Position.X, 1e-4f);
        Assert.Equal(3f, q.Position.Z, 1e-4f);
        // Gravity changes the velocity before the move: 4 - 8 * 0.5 = 0, so the height is still 2.
        // Moving first would give 4.
        Assert.Equal(2f + (4f - 8f * 0.5f) * 0.5f, q.Position.Y, 1e-4f); // explicit Euler step
        Assert.Equal(0.5f, p.SizeAt(q), 1e-5f);
        Assert.Equal(0.5f, p.ColorAt(q).R, 1e-5f);
    }

    [Fact]
    public void A_burst_stops_at_the_particle_cap_and_a_timed_emitter_destroys_its_entity()
    {
        var p = Emitter(x => { x.PlayOnAwake = false; x.MaxParticles = 5; });
        p.Emit(20);
        Assert.Equal(5, p.ParticleCount);

        var puff = Emitter(x => { x.Rate = 0; x.Burst = 12; x.Lifetime = 0.25f; });
        puff.Transform.Position = new Vector3(4, 0, 0); // placed after it woke: the burst leaves from here
        host.RunFrame();
        Assert.Equal(12, puff.ParticleCount);
        Assert.All(puff.Particles, q => Assert.Equal(4f, q.Position.X, 1e-4f));
        host.RunFrames(16);
        Assert.Equal(0, puff.ParticleCount);

        var timed = Emitter(x => x.DestroyAfterSeconds = 0.5f);
        // 0.5 s is 32 frames; the checks after 31 and 33 leave one frame of margin on either side.
        host.RunFrames(31);
        Assert.True(timed != null);
        host.RunFrames(2);
        // The variable still holds its reference, so this needs the engine's own == operator,
        // which reports a destroyed object as null. Assert.Null would look at the bare reference.
        Assert.True(timed == null);
    }

    [Fact]
    public void A_duration_ends_emission_and_the_same_seed_repeats_the_same_particles()
    {
        var a = Emitter(x => { x.Duration = 0.25f; x.Rate = 64; x.Lifetime = 5; x.Seed = 3; });
        var b = Emitter(x => { x.Duration = 0.25f; x.Rate = 64; x.Lifetime = 5; x.Seed = 3; });
        host.RunFrames(64);
        Assert.False(a.IsPlaying);
        // 64 a second for 0.25 s is 16, and none has died, as a life of 5 s outlasts the 1 s run.
        Assert.Equal(16, a.ParticleCount);
        Assert.Equal(a.Particles.Select(q => q.Velocity), b.Particles.Select(q => q.Velocity));
    }
}

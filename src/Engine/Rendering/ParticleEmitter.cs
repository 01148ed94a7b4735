using Engine.Blueprints;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small particle emitter: particles leave the entity's position along its up axis, spread inside a cone, move in
/// world space under gravity, and change size and colour over their life. Emits continuously at <see cref="Rate"/>
/// while playing, a <see cref="Burst"/> when playing starts, or on request with <see cref="Emit"/>. With <see cref="DestroyAfterSeconds"/> the entity removes itself that long after it
/// starts playing. Time is the host's scaled frame time, so headless tests step it exactly.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private readonly List<Particle> particles = [];
    private Random random = new(1);
    private float emitDebt;
    private float playTime;
    private bool burstPending;

    [SerializeField]
    public float Rate { get; set; } = 10f;

    [SerializeField]
    public float Lifetime { get; set; } = 1f;

    [SerializeField]
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Half-angle of the emission cone in degrees (0 = straight up the axis, 180 = every direction).</summary>
    [SerializeField]
    public float SpreadAngle { get; set; } = 25f;

    [SerializeField]
    public float StartSize { get; set; } = 0.2f;

    [SerializeField]
    public float EndSize { get; set; } = 0.05f;

    [SerializeField]
    public Color StartColor { get; set; } = Color.White;

    [SerializeField]
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared.</summary>
    [SerializeField]
    public float Gravity { get; set; }

    /// <summary>Particles emitted together each time playing starts (at the first step after it, where the entity then is).</summary>
    [SerializeField]
    public int Burst { get; set; }

    [SerializeField]
    public int MaxParticles { get; set; } = 500;

    [SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Emitting stops by itself after this many seconds of playing (none: until stopped).</summary>
    [SerializeField]
    public float? Duration { get; set; }

    /// <summary>The entity is destroyed this many seconds after playing starts (none: never).</summary>
    [SerializeField]
    public float? DestroyAfterSeconds { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Whether anything is left to draw or emit.</summary>
    public bool HasWork => IsPlaying || particles.Count > 0;

    public int ParticleCount => particles.Count;

    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Re-seeds the random source, so runs repeat exactly.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    public float SizeAt(in Particle p) => MathUtil.LerpUnclamped(StartSize, EndSize, p.Progress);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        playTime = 0;
        emitDebt = 0;
        burstPending = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Emits a burst at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++) particles.Add(Spawn());
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = new Vector3(0, -Gravity, 0);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying) return;
        if (burstPending)
        {
            burstPending = false;
            Emit(Burst);
        }
        playTime += dt;
        emitDebt += Rate * dt;
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
        if (Duration is { } d && playTime >= d) IsPlaying = false;
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        Simulate(Host.Current.Time.DeltaTime);
        if (DestroyAfterSeconds is { } life && playTime >= life) Destroy(Entity);
    }

    private Particle Spawn()
    {
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad;
        // Uniform over the spherical cap of the cone.
        var cos = 1f - (float)random.NextDouble() * (1f - MathF.Cos(spread));
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var a = (float)random.NextDouble() * MathF.Tau;
        var local = new Vector3(MathF.Cos(a) * sin, cos, MathF.Sin(a) * sin);
        var dir = Vector3.Transform(local, Transform.Rotation);
        return new Particle { Position = Transform.Position, Velocity = dir * StartSpeed, Lifetime = MathF.Max(0.01f, Lifetime) };
    }
}

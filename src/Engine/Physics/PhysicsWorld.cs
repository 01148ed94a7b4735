using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The enabled colliders of one host, and the trigger pass. At the <see cref="FrameStage.Triggers"/> stage (after
/// updates and late updates) every trigger volume is tested against the world centre of every other enabled solid
/// collider; each change of a (volume, collider) pair from outside to inside reports an enter and each change back an
/// exit, exits first. Positions are world positions, so a collider carried by a moving parent counts. A pair whose
/// collider was disabled or destroyed reports its exit to whichever side is still there.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<(int, int), (Collider Volume, Collider Other)> inside = [];
    private readonly Dictionary<(int, int), (Collider Volume, Collider Other)> now = [];
    private readonly List<(Collider Volume, Collider Other)> exits = [];
    private readonly List<(Collider Volume, Collider Other)> enters = [];
    private readonly List<(Collider Collider, Vector3 Centre)> solids = [];

    private PhysicsWorld(Host host) => host.AddStage(FrameStage.Triggers, UpdateTriggers);

    public IReadOnlyList<Collider> Colliders => colliders;

    public static PhysicsWorld Of(Host host)
    {
        var w = host.GetService<PhysicsWorld>();
        if (w is null) host.SetService(w = new PhysicsWorld(host));
        return w;
    }

    internal void Add(Collider c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    /// <summary>Runs the trigger pass now (the frame does this by itself).</summary>
    public void UpdateTriggers()
    {
        now.Clear();
        solids.Clear();
        foreach (var c in colliders)
            if (!c.IsTrigger && !c.IsDestroyed) solids.Add((c, c.WorldCenter));
        foreach (var volume in colliders)
        {
            if (!volume.IsTrigger || volume.IsDestroyed) continue;
            var probe = volume.Prepare();
            foreach (var (other, centre) in solids)
                if (!ReferenceEquals(other.Entity, volume.Entity) && probe.Contains(centre))
                    now[(volume.InstanceId, other.InstanceId)] = (volume, other);
        }

        exits.Clear();
        enters.Clear();
        foreach (var (key, pair) in inside)
            if (!now.ContainsKey(key)) exits.Add(pair);
        foreach (var (key, pair) in now)
            if (!inside.ContainsKey(key)) enters.Add(pair);
        inside.Clear();
        foreach (var (key, pair) in now) inside[key] = pair;

        foreach (var (volume, other) in exits)
        {
            Deliver<ITriggerExitHandler>(volume, other, static (h, c) => h.OnTriggerExit(c));
            Deliver<ITriggerExitHandler>(other, volume, static (h, c) => h.OnTriggerExit(c));
        }
        foreach (var (volume, other) in enters)
        {
            Deliver<ITriggerEnterHandler>(volume, other, static (h, c) => h.OnTriggerEnter(c));
            Deliver<ITriggerEnterHandler>(other, volume, static (h, c) => h.OnTriggerEnter(c));
        }
    }

    /// <summary>Calls the handlers on <paramref name="self"/>'s entity with the other collider, each in its own catch.</summary>
    private static void Deliver<T>(Collider self, Collider other, Action<T, Collider> call) where T : class
    {
        if (self.IsDestroyed || self.Entity.IsDestroyed) return;
        foreach (var c in self.Entity.Components.ToArray())
        {
            if (c is not T handler || c.IsDestroyed) continue;
            try
            {
                call(handler, other);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{typeof(T).Name} of {c.GetType().Name} on {self.Name}");
            }
        }
    }
}

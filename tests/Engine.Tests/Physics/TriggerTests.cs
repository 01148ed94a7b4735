/*
 * Checks when trigger volumes report enter and exit, and to whom. Door builds the volume and Role
 * a capsule figure; Counter notes each event with its frame number, and Walker moves an entity
 * during its update. The host steps 1/64 second per frame, so the expected frame numbers follow
 * from start position and speed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Counter : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
    {
        /// <summary>
        /// The frame number is part of the text, so comparing the lists checks order, count and
        /// timing at once.
        /// </summary>
        public readonly List<string> Events = [];

        public void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name} @{Host.Current.Time.FrameCount}");

        public void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name} @{Host.Current.Time.FrameCount}");
    }

    /// <summary>Walks along +x at one unit per second in its update.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// A step of 1/64 is exact in binary, so positions reach the faces at -0.5 and 0.5 without
        /// rounding error.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(Host.Current.Time.DeltaTime, 0, 0);
    }

    private static Counter Door()
    {
        var door = new Entity("door");
        door.Transform.Position = new Vector3(0, 1.5f, 0);
        var box = door.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred at y 1.5, the volume spans x -0.5..0.5, y 0..3 and z -1..1.
        box.Size = new Vector3(1, 3, 2);
        return door.AddComponent<Counter>();
    }

    private static Entity Role(string name, Vector3 at)
    {
        var e = new Entity(name);
        e.Transform.Position = at;
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        return e;
    }

    [Fact]
    public void A_role_walking_through_a_door_volume_enters_and_exits_once_each_on_both_sides()
    {
        var door = Door();
        var role = Role("worker", new Vector3(-2, 0, 0));
        role.AddComponent<Walker>();
        var own = role.AddComponent<Counter>();
        // The near face at x = -0.5 is reached after 96 frames of 1/64 s (the surface counts as inside).
        host.RunFrames(64 * 5);
        // The frames follow the role's centre, not its 0.3 radius: -2 + 96/64 = -0.5 is the near
        // face, whereas the capsule's front would arrive in frame 77. After 160 frames the centre
        // is on the far face at 0.5 and still inside, so the exit comes in frame 161.
        Assert.Equal(["enter worker @96", "exit worker @161"], door.Events);
        Assert.Equal(["enter door @96", "exit door @161"], own.Events);
    }

    [Fact]
    public void A_carried_role_counts_by_its_world_position()
    {
        var door = Door();
        var carrier = Role("carrier", new Vector3(-3, 0, 0));
        carrier.AddComponent<Walker>();
        var hand = new Entity("Point001");
        hand.Transform.SetParent(carrier.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 1.2f, 0);
        var carried = Role("carried", Vector3.Zero);
        // Without keeping the world position, the role takes its zero offset as local and sits at
        // the hand, at x = -3 + 1 = -2. Only its parents move after that.
        carried.Transform.SetParent(hand.Transform, worldPositionStays: false);

        host.RunFrames(64 * 6);
        // The carried role is one unit ahead of its carrier, so it reaches the door a second earlier.
        Assert.Equal(["enter carried @96", "enter carrier @160", "exit carried @161", "exit carrier @225"], door.Events);
    }

    [Fact]
    public void Standing_still_inside_reports_nothing_more_and_a_destroyed_role_exits()
    {
        var door = Door();
        var role = Role("worker", new Vector3(0, 0, 0.5f));
        host.RunFrames(10);
        Assert.Equal(["enter worker @1"], door.Events);
        EngineObject.Destroy(role);
        host.RunFrames(3);
        // Destroy is called after frame 10, but the role still counts as inside in frame 11, and
        // the exit is reported in frame 12.
        Assert.Equal(["enter worker @1", "exit worker @12"], door.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_side_still_hears()
    {
        // The door now has two enter handlers, one of which throws. The exception must end up in
        // the host's error list without stopping the frame or the call to the role's handler.
        Door().Entity.AddComponent<Thrower>();
        var role = Role("worker", new Vector3(0, 0, 0));
        var own = role.AddComponent<Counter>();
        host.RunFrame();
        Assert.Equal(["enter door @1"], own.Events);
        Assert.Contains(host.Errors, e => e.Contains("trigger boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("trigger boom");
    }
}

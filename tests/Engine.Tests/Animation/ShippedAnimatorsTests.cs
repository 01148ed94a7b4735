/*
 * Loads the animator controllers from the shipped content and checks them against the states
 * listed here. The host is created with that content first, and ResourceStore then finds the
 * controllers by path. A second test plays "Open" and reads the resulting pose.
 */
using Engine.Animation;
using Engine.Resources;
using TestSupport;

namespace Engine.Tests.Animation;

public sealed class ShippedAnimatorsTests : IDisposable
{
    private readonly TestHost host = new(content: TestContent.Shipped);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row pairs a controller's path with its full list of states, so a state added to or
    /// removed from the content must be changed here too.
    /// </summary>
    public static TheoryData<string, string[]> Models => new()
    {
        {
            "Animators/Role",
            ["Idle", "Walk", "Run", "Sleep1", "Sleep2", "ToiletingStart", "ToiletingEnd", "InRoomWork", "PlantLowWork",
             "PlantHighWork", "CarryRun", "CarryMove", "CarryingMove", "CarryIdle", "PutDown", "GetupHigh", "GetupLow",
             "ProcessProduct", "Dead", "Dig", "Carried"]
        },
        { "Animators/Door", ["Open", "Close"] },
        { "Animators/CabinDoor", ["Open", "Close"] },
        { "Animators/Console", ["Work", "Open"] },
        { "Animators/Liquid", ["fill1_idle", "fill2_idle", "fill3_idle"] },
        { "Animators/Bucket", ["fill1", "fill2", "fill3", "empty"] },
        { "Animators/Plane", ["downward", "upward", "Close"] },
        { "Animators/StaffPlane", ["Away", "downward", "upward"] },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Shipped_controllers_hold_every_state_the_game_plays(string path, string[] states)
    {
        var c = ResourceStore.Load<AnimatorController>(path);
        Assert.NotNull(c);
        // Both sides are sorted by ordinal, so order is free, but a missing, extra or differently
        // cased name fails.
        Assert.Equal(states.Order(StringComparer.Ordinal), c!.States.Select(s => s.Name).Order(StringComparer.Ordinal));
        Assert.All(c.States, s => Assert.True(s.Length > 0));
        // The default must name a state that the controller itself holds.
        Assert.NotNull(c.Find(c.DefaultState!));
    }

    [Theory]
    [InlineData("Animators/Door", 90f)]
    [InlineData("Animators/CabinDoor", 90f)]
    [InlineData("Animators/Console", 0f)]
    public void Doors_swing_open_and_a_console_that_gives_up_its_product_stays_facing_its_way(string path, float turn)
    {
        var a = new Engine.Core.Entity("model").AddComponent<Animator>();
        a.Controller = ResourceStore.Load<AnimatorController>(path);
        a.Play("Open");
        // Five seconds in, a door must stand at its full 90 degrees and the console at 0.
        a.Advance(5f);
        Assert.Equal(turn, AnimatorPose.Of(a).EulerDegrees.Y, 3);
    }
}

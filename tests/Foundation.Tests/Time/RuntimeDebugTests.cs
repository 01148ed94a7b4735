/*
 * Tests a hidden command that flips a state and calls back once the right screen zones are tapped
 * in order. Most tests pass taps and a fixed screen size straight to CheckTap, while one sends
 * clicks through the input device. A completed sequence is reported in a later frame and not
 * inside CheckTap, so tests run frames before they look at the recorded flips.
 */
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Foundation.Debugging;
using TestSupport;
using static Foundation.Debugging.RuntimeDebug.CommandPosEnum;

namespace Foundation.Tests.Time;

public sealed class RuntimeDebugTests
{
    private const int W = 500, H = 1000;

    private static Vector2 At(RuntimeDebug.CommandPosEnum zone, float dx = 0, float dy = 0) => RuntimeDebug.Anchor(zone, W, H) + new Vector2(dx, dy);

    /// <summary>
    /// Runs one frame before handing the command over, so that taps reach a component that has been
    /// through a frame. Flips collects each state passed to the callback.
    /// </summary>
    private static (RuntimeDebug Command, List<bool> Flips) Make(TestHost host)
    {
        var flips = new List<bool>();
        var command = RuntimeDebug.CreateRuntimeCommand("Cmd", [LeftTop, Right, Bottom, LeftTop], flips.Add);
        host.RunFrame();
        return (command, flips);
    }

    [Fact]
    public void The_right_sequence_flips_once_on_the_next_frame()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var (command, flips) = Make(host);
        foreach (var p in new[] { At(LeftTop), At(Right), At(Bottom), At(LeftTop) }) command.CheckTap(p, W, H);
        Assert.Empty(flips);

        host.RunFrame();
        // A second frame would add another entry if the finished sequence were reported again.
        host.RunFrame();

        Assert.Equal([true], flips);
        Assert.Equal(0, command.currentInx);
        Assert.Contains("Succeed: Cmdenabled True", host.Warnings);
    }

    [Fact]
    public void A_wrong_tap_restarts_and_counts_as_the_first_step_when_in_the_first_zone()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var (command, _) = Make(host);
        command.CheckTap(At(LeftTop), W, H);
        command.CheckTap(At(Right), W, H);
        Assert.Equal(2, command.currentInx);

        // At index 2 the command expects Bottom, so this tap fails and resets the index to 0. It
        // is then tried against the first zone, which it matches, giving 1. The later RightTop tap
        // matches neither Right nor LeftTop and leaves 0.
        command.CheckTap(At(LeftTop), W, H);
        Assert.Equal(1, command.currentInx);
        Assert.Contains(host.Logs, l => l.Message == "failed: Bottom    <----2");

        command.CheckTap(At(RightTop), W, H);
        Assert.Equal(0, command.currentInx);
    }

    /// <summary>
    /// The edge itself counts as inside: (60, -80) lies exactly 100 away, since 3600 + 6400 =
    /// 10000, while (61, -80) lies about 100.6 away.
    /// </summary>
    public static TheoryData<float, float, bool> RadiusCases => new()
    {
        // The radius is int(0.2 x 500) = 100 pixels.
        { 100, 0, true },
        { 0, -100, true },
        { 60, -80, true },
        { 100.01f, 0, false },
        { 61, -80, false },
    };

    [Theory]
    [MemberData(nameof(RadiusCases))]
    public void A_tap_on_the_radius_is_inside(float dx, float dy, bool inside)
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var (command, _) = Make(host);
        command.CheckTap(At(LeftTop, dx, dy), W, H);
        Assert.Equal(inside ? 1 : 0, command.currentInx);
    }

    [Fact]
    public void Clicks_of_the_pointer_drive_the_sequence_and_the_command_survives_scene_loads()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var device = new ManualInputDevice();
        Input.SetDevice(host.Host, device);
        var (command, flips) = Make(host);
        var w = Screen.Width;
        var h = Screen.Height;
        foreach (var zone in command.CommandPositions)
        {
            // A frame with the button down and one with it up make each zone a separate click.
            // Anchors use the live screen size here, because the command reads the pointer itself.
            device.MousePosition = RuntimeDebug.Anchor(zone, w, h);
            device.LeftButton = true;
            host.RunFrame();
            device.LeftButton = false;
            host.RunFrame();
        }
        host.RunFrame();

        Assert.Equal([true], flips);
        Assert.Same(host.Host.Scenes.PersistentScene, command.Entity.Scene);
    }

    [Fact]
    public void An_empty_sequence_does_nothing()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        // With null for the zones there is nothing left to tap even at index 0, yet that must not
        // count as a finished sequence.
        var command = RuntimeDebug.CreateRuntimeCommand("Empty", null, null);
        var flipped = false;
        command.SetOnEnableStateChangedCallback(_ => flipped = true);
        host.RunFrames(3);
        Assert.False(flipped);
    }
}

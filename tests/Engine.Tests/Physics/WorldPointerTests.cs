/*
 * Checks how presses, moves and releases at screen points become clicks and drags on objects in
 * the world. The constructor sets up a camera and a poster whose two listeners write to the events
 * list, and the tests compare that list after driving WorldPointer. Most tests call the pointer
 * directly with down, move and up; the last one goes through an input device and needs a frame
 * after each change for it to be read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Devices;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class WorldPointerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time entities
    /// are created there.
    /// </summary>
    private readonly TestHost host = new();
    private readonly List<string> events = [];
    private readonly Camera camera;
    private readonly BoxCollider poster;

    public WorldPointerTests()
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 10, -10);
        // From (0, 10, -10), a pitch of 45 degrees looks straight at the origin, where the poster
        // stands.
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);
        camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        poster = Box("poster", Vector3.Zero);
        // Wired as the game wires scene clicks: a click entry that ignores drags, then a drag entry.
        var trigger = poster.Entity.AddComponent<PointerTrigger>();
        trigger.Add(EventTriggerType.PointerClick).Callback.AddListener(d => { if (!d.Dragging) events.Add("click"); });
        trigger.Add(EventTriggerType.Drag).Callback.AddListener(d => { if (d.Dragging) events.Add($"drag {d.Delta.X},{d.Delta.Y}"); });
    }

    public void Dispose() => host.Dispose();

    private static BoxCollider Box(string name, Vector3 at)
    {
        var e = new Entity(name);
        e.Transform.Position = at;
        var b = e.AddComponent<BoxCollider>();
        b.Size = new Vector3(2, 1, 2);
        return b;
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_tap_clicks_and_small_moves_stay_a_tap()
    {
        var w = WorldPointer.Current;
        var p = ScreenOf(poster.WorldCenter);
        Assert.True(w.IsOverReceiver(p));
        Assert.True(w.PointerDown(0, p));
        w.PointerUp(0, p);
        Assert.True(w.PointerDown(0, p));
        // The move is 5 pixels long and the release lies 6 from the press; both stay below the
        // drag threshold, so the second press still ends in a click.
        w.PointerMove(0, p + new Vector2(4, 3));
        w.PointerUp(0, p + new Vector2(6, 0));
        Assert.Equal(["click", "click"], events);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_with_deltas_and_the_release_is_no_click()
    {
        var w = WorldPointer.Current;
        var p = ScreenOf(poster.WorldCenter);
        w.PointerDown(0, p);
        // A distance of 8 doesn't start a drag yet, but 12 does. The first delta is 4 because it
        // counts from the last move and not from the press. The repeated position has no delta and
        // raises nothing.
        w.PointerMove(0, p + new Vector2(8, 0));
        w.PointerMove(0, p + new Vector2(12, 0));
        w.PointerMove(0, p + new Vector2(12, 0));
        w.PointerMove(0, p + new Vector2(12, -5));
        w.PointerUp(0, p + new Vector2(12, -5));
        Assert.Equal(["drag 4,0", "drag 0,-5"], events);
        Assert.False(w.IsPressed(0));
    }

    [Fact]
    public void The_nearest_object_decides_and_trigger_volumes_let_the_pointer_through()
    {
        var w = WorldPointer.Current;
        var p = ScreenOf(poster.WorldCenter);
        // Moving the box towards the camera along its forward axis keeps it on the same view line,
        // so it lies in front of the poster at the same screen point.
        var volume = Box("door volume", poster.WorldCenter - camera.Transform.Forward * 3);
        volume.IsTrigger = true;
        Assert.True(w.PointerDown(0, p));
        w.PointerUp(0, p);
        Assert.Equal(["click"], events);

        // The wall is solid and has no receiver. As the nearest object it takes the press away
        // from the poster behind it, and the release that follows must not click either.
        Box("wall", poster.WorldCenter - camera.Transform.Forward * 4);
        Assert.False(w.IsOverReceiver(p));
        Assert.False(w.PointerDown(0, p));
        w.PointerUp(0, p);
        // No box stands at this place, so a second pointer pressed there finds nothing to press.
        Assert.False(w.PointerDown(1, ScreenOf(new Vector3(30, 0, 30))));
        Assert.Equal(["click"], events);
    }

    [Fact]
    public void Without_an_event_system_the_first_touch_feeds_the_world_pointer()
    {
        var device = new ManualInputDevice();
        Input.SetDevice(host.Host, device);
        var p = ScreenOf(poster.WorldCenter);
        device.MousePosition = p;
        device.LeftButton = true;
        host.RunFrame();
        // The jump of 20 pixels between two frames arrives as a single drag, and the release after
        // it adds no click. The second press, without movement, gives the click.
        device.MousePosition = p + new Vector2(20, 0);
        host.RunFrame();
        device.LeftButton = false;
        host.RunFrame();
        device.MousePosition = p;
        device.LeftButton = true;
        host.RunFrame();
        device.LeftButton = false;
        host.RunFrame();
        Assert.Equal(["drag 20,0", "click"], events);

        WorldPointer.Current.FeedFromInput = false;
        device.LeftButton = true;
        host.RunFrame();
        device.LeftButton = false;
        host.RunFrame();
        // With the feed switched off, the same press and release on the poster must add nothing to
        // the two events from before.
        Assert.Equal(2, events.Count);
    }
}

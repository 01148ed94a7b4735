/*
 * Builds a small scene from primitives, without the game's own content, and hands its animator to
 * a Probe that works at two fixed frames. The first frame saves a picture and then switches on the
 * navigation view, requests a path and changes the animation. The second saves the changed scene
 * and projects world points through the main camera, so the points in probe.txt belong to the same
 * view as both pictures.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Devices;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;

namespace Desktop.Fixtures;

/// <summary>
/// "world-debug": an angled orthographic camera over an unlit ground with a walkable area, a room block that a path
/// goes round, and a tall stand-in model under an animator. The probe captures the window twice: first standing with
/// the navigation view off ("before.png"), then asleep with the view on ("after.png"), and writes the screen points
/// a test looks at ("probe.txt").
/// </summary>
public static class WorldDebugFixture
{
    /// <summary>
    /// Ground and model are drawn unlit, so these colours reach the picture without shading and can
    /// be compared with its pixels.
    /// </summary>
    public static readonly Color GroundColor = new(0.5f, 0.5f, 0.5f);
    public static readonly Color ModelColor = new(1f, 0f, 1f);
    /// <summary>
    /// Shared by the model's placement and the "head" point, which keeps the two together when the
    /// model is moved.
    /// </summary>
    public static readonly Vector3 ModelRoot = new(3, 0, -2);

    public static void Build(string outputFolder)
    {
        var cam = new Entity("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 6;
        cam.BackgroundColor = FixtureScenes.Background;
        // Twelve up and twelve back with a 45 degree pitch puts the world origin, the middle of
        // the ground and of the room block, at the centre of the view.
        cam.Transform.Position = new Vector3(0, 12, -12);
        cam.Transform.EulerAngles = new Vector3(45, 0, 0);

        var ground = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.Material.Color = GroundColor;
        ground.Material.Shading = MaterialShading.Unlit;

        var nav = new Entity("Navigation");
        // Kept inactive while it is put together, so that both areas are in place when the surface
        // first becomes active.
        nav.SetActive(false);
        Area(nav, "Walkable", new Vector3(0, 0, 0), new Vector2(9, 9), 0);
        // Spans x -1 to 1 and z -3 to 3, across the straight line between the path's two ends at z
        // -4 and 4.
        Area(nav, "Room", new Vector3(0, 0, 0), new Vector2(2, 6), 4);
        nav.AddComponent<NavigationSurface>();
        nav.SetActive(true);

        var role = new Entity("Role");
        role.Transform.Position = ModelRoot;
        var animator = role.AddComponent<Animator>();
        animator.Play("Idle");
        var body = MeshRenderer.CreatePrimitive(PrimitiveType.Box, "Body");
        body.Transform.SetParent(role.Transform, worldPositionStays: false);
        // Half the 1.8 height, so the box stands on the role's origin and reaches from 0 to 1.8.
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.Transform.LocalScale = new Vector3(0.4f, 1.8f, 0.4f);
        body.Material.Color = ModelColor;
        body.Material.Shading = MaterialShading.Unlit;

        var probe = new Entity("Probe").AddComponent<Probe>();
        probe.OutputFolder = outputFolder;
        probe.Animator = animator;
    }

    private static void Area(Entity parent, string name, Vector3 at, Vector2 size, int area)
    {
        var e = new Entity(name);
        e.Transform.SetParent(parent.Transform);
        e.Transform.Position = at;
        var a = e.AddComponent<NavArea>();
        a.Size = size;
        a.Area = area;
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// The frames between the two captures let the view, path and pose changed at the first be
        /// drawn before the second.
        /// </summary>
        public const int FirstCapture = 20, SecondCapture = 30;

        public string OutputFolder = ".";
        public Animator? Animator;

        protected override void LateUpdate()
        {
            var frame = Host.Current.Time.FrameCount;
            if (RenderWorld.Current.Device is not { } device) return;
            if (frame == FirstCapture)
            {
                // Saved before the changes below, so the picture still shows the plain scene.
                Save(device, "before.png");
                NavigationDebug.Of(Host.Current).Visible = true;
                // The path object itself is dropped; the call is made for the debug view, which
                // records it for drawing and for RecentPaths. Mask 1 is bit 0, the walkable area;
                // area 4 would need bit value 16, so the room is left out.
                NavMesh.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), 1, new NavPath());
                Animator!.Play("Sleep1");
            }
            else if (frame == SecondCapture)
            {
                Save(device, "after.png");
                var cam = Camera.Main!;
                string Point(string name, Vector3 world)
                {
                    var s = cam.WorldToScreenPoint(world);
                    return string.Create(CultureInfo.InvariantCulture, $"{name} {s.X:0.###} {s.Y:0.###}\n");
                }
                // The path from (0, -4) to (0, 4) runs along one side of the room block; the test looks at the middle of
                // its second leg.
                var corners = NavigationDebug.Of(Host.Current).RecentPaths[0];
                // Computed from the path because either side of the block is equally short. With
                // corners near (-1, -3) and (-1, 3) the middle is near (-1, 0). Corners 1 and 2
                // are both bends only because the path has to go round.
                var leg = (corners[1] + corners[2]) / 2;
                // The "area" point lies inside the walkable square but clear of the room block,
                // the path and the model.
                var text = Point("area", new Vector3(-2.5f, 0, 3.5f)) + Point("path", new Vector3(leg.X, 0.06f, leg.Z)) +
                           Point("head", ModelRoot + new Vector3(0, 1.7f, 0));
                // The "head" point is 1.7 above the root, just under the box's top at 1.8, and
                // comes from the standing pose, so it marks the same spot in both pictures
                // whatever the animator does.
                File.WriteAllText(Path.Combine(OutputFolder, "probe.txt.tmp"), text);
                File.Move(Path.Combine(OutputFolder, "probe.txt.tmp"), Path.Combine(OutputFolder, "probe.txt"), overwrite: true);
            }
        }

        private void Save(IGraphicsDevice device, string name)
        {
            Directory.CreateDirectory(OutputFolder);
            File.WriteAllBytes(Path.Combine(OutputFolder, name), PngCodec.Encode(device.CaptureScreen()));
        }
    }
}

using System.Numerics;
using Desktop.Fixtures;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Devices;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;
using Game.World.View;

namespace WorldDraw.Benchmarks;

/// <summary>
/// The full game scene: every room open with every equipment at its top level, the avatar chosen (as in a returning
/// player's save, so the main panel stands over the scene and no avatar choice covers it), the whole base in view at
/// the widest zoom, and 40 role models walking between the scene's own work slots, beds and workplaces along
/// navigation paths.
/// </summary>
internal static class GameSceneCase
{
    public const int Walkers = 40;

    /// <summary>Opens the rooms, chooses the avatar and loads the scene (it activates in the next frame).</summary>
    public static bool Load()
    {
        GameSceneDressing.OpenEveryRoom((_, max) => max);
        GameSceneDressing.ChooseAvatar();
        return SceneManager.LoadScene("GameScene") is not null;
    }

    /// <summary>Puts the walkers down and zooms out to the whole base; false when the view did not get there.</summary>
    public static bool AddWalkers(WindowRun run)
    {
        var spots = Spots();
        var random = new Random(20);
        string[] models = ["Entities/Roles/Staff2001", "Entities/Roles/Staff2002", "Entities/Roles/Staff2003", "Entities/Roles/Staff2004"];
        for (var i = 0; i < Walkers; i++)
        {
            var start = spots[random.Next(spots.Count)];
            var role = ResourceStore.Load<Blueprint>(models[i % models.Length] + ".blueprint")!.Instantiate(start, Quaternion.Identity)!;
            var walker = role.AddComponent<Walker>();
            walker.Spots = spots;
            walker.Random = new Random(i);
        }
        return ZoomOut(run);
    }

    /// <summary>
    /// Turns the wheel towards the player over the middle of the window until the camera stands at its widest size, as
    /// a player zooms out: the controller keeps the view on the base and fades the dome in on the way.
    /// </summary>
    private static bool ZoomOut(WindowRun run)
    {
        var host = run.HostInstance;
        var mouse = Input.For(host).Device;
        var wheel = new ManualInputDevice { MousePosition = new Vector2(Screen.Width / 2f, Screen.Height / 2f) };
        Input.SetDevice(host, wheel);
        var controller = CameraController.Instance!;
        for (var i = 0; i < 600 && controller.CurrentSize < controller.CameraSize.Y; i++)
        {
            wheel.Scroll(-1);
            run.RunFrames(1);
        }
        Input.SetDevice(host, mouse);
        return controller.CurrentSize >= controller.CameraSize.Y;
    }

    /// <summary>What the world holds for the report: mesh renderers, how many of them in animated models, the rest.</summary>
    public static string Describe()
    {
        var world = RenderWorld.Current;
        var meshes = world.Renderers.Count(r => r is MeshRenderer or SkinnedMeshRenderer);
        var posed = world.Renderers.Count(r => r is MeshRenderer or SkinnedMeshRenderer && r.Entity.GetComponentInParent<Animator>() is not null);
        return $"{meshes} mesh renderers, {posed} of them in animated models, {world.Renderers.Count - meshes} other renderers";
    }

    /// <summary>Every slot of the rooms and every work position outside: where roles go.</summary>
    private static List<Vector3> Spots()
    {
        var list = new List<Vector3>();
        foreach (var room in Entity.Find("RoomList")!.Transform.Children)
            if (room.Find("Slots") is { } slots)
                foreach (var s in slots.Children)
                    if (!s.Entity.Name.StartsWith("SleepLie", StringComparison.Ordinal)) list.Add(s.Position);
        foreach (var t in Entity.Find("Outside")!.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.Entity.Name.StartsWith("WorkPos", StringComparison.Ordinal)) list.Add(t.Position);
        return list;
    }

    /// <summary>Walks a role model from spot to spot at walking speed, turning towards its next corner.</summary>
    private sealed class Walker : Behaviour
    {
        private readonly NavPath path = new();
        private int corner;

        public List<Vector3> Spots = [];
        public Random Random = new(0);

        protected override void Start()
        {
            GetComponent<Animator>()?.Play("Walk");
            Next();
        }

        protected override void Update()
        {
            var step = 2.5f * Host.Current.Time.DeltaTime;
            var p = Transform.Position;
            while (corner < path.Corners.Length)
            {
                var c = path.Corners[corner];
                var d = Vector3.Distance(p, c);
                if (d > step)
                {
                    var dir = (c - p) / d;
                    Transform.Position = p + dir * step;
                    if (MathF.Abs(dir.X) + MathF.Abs(dir.Z) > 1e-4f) Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Z), 0, 0);
                    return;
                }
                step -= d;
                p = c;
                corner++;
            }
            Transform.Position = p;
            Next();
        }

        private void Next()
        {
            for (var tries = 0; tries < 8; tries++)
            {
                if (!NavMesh.CalculatePath(Transform.Position, Spots[Random.Next(Spots.Count)], NavMesh.AllAreas, path)) continue;
                corner = 0;
                return;
            }
        }
    }
}

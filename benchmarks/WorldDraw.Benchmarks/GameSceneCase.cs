using System.Numerics;
using Desktop.Fixtures;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;

namespace WorldDraw.Benchmarks;

/// <summary>
/// The full game scene: every room open with every equipment at its top level, the main panel over it, the whole base
/// in view, and 40 role models walking between the scene's own work slots, beds and workplaces along navigation paths.
/// </summary>
internal static class GameSceneCase
{
    public const int Walkers = 40;

    /// <summary>Opens the rooms, loads the scene (it activates in the next frame) and says how to add the walkers after it.</summary>
    public static bool Load()
    {
        GameSceneDressing.OpenEveryRoom((_, max) => max);
        return SceneManager.LoadScene("GameScene") is not null;
    }

    /// <summary>Puts the walkers down and zooms out to the whole base.</summary>
    public static void AddWalkers()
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
        var rig = Engine.CameraRig.VirtualCamera.Active!;
        rig.OrthographicSize = 30f;
        rig.Transform.Position = new Vector3(0, 0, 12f) - rig.Transform.Forward * 45f;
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

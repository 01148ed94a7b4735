using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace WorldDraw.Benchmarks;

/// <summary>
/// 500 primitives of every kind on a 40 x 40 unit field and 100 labels in Latin and Chinese over it, under the game's
/// angled orthographic camera and one sun. Turning, every primitive turns about the vertical at its own rate.
/// </summary>
public sealed class PrimitiveScene : IDisposable
{
    private readonly List<Entity> roots = [];
    private readonly Dictionary<Renderer, float> rates = [];

    private PrimitiveScene()
    {
    }

    public static PrimitiveScene Build(bool turning)
    {
        var scene = new PrimitiveScene();
        var cam = scene.Root(new Entity("Main Camera") { Tag = Camera.MainCameraTag }).AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 14;
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.EulerAngles = new Vector3(45, 30, 0);
        scene.Root(new Entity("Sun")).AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var random = new Random(5);
        var kinds = Enum.GetValues<PrimitiveType>();
        for (var i = 0; i < 500; i++)
        {
            var r = MeshRenderer.CreatePrimitive(kinds[i % kinds.Length], $"P{i}");
            scene.Root(r.Entity);
            r.Transform.Position = new Vector3(random.Next(-20, 21), random.NextSingle() * 2, random.Next(-20, 21));
            r.Transform.EulerAngles = new Vector3(0, random.Next(360), 0);
            r.Transform.LocalScale = kinds[i % kinds.Length] == PrimitiveType.Plane ? new Vector3(0.1f) : Vector3.One * (0.5f + random.NextSingle());
            r.Material.Color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle());
            if (turning) scene.rates[r] = 0.5f + random.NextSingle() * 2f;
        }
        for (var i = 0; i < 100; i++)
        {
            var t = scene.Root(new Entity($"L{i}")).AddComponent<TextMesh>();
            t.Text = i % 2 == 0 ? $"Room {i}" : $"房间 {i}";
            t.CharacterSize = 0.3f;
            t.Transform.Position = new Vector3(random.Next(-20, 21), 2.5f, random.Next(-20, 21));
        }
        if (turning) scene.Root(new Entity("Turner")).AddComponent<Turner>().Rates = scene.rates;
        return scene;
    }

    /// <summary>Radians a second a renderer turns by (0 for those that stand still).</summary>
    public float TurnRate(Renderer r) => rates.GetValueOrDefault(r);

    public void Dispose()
    {
        foreach (var e in roots) EngineObject.Destroy(e);
        roots.Clear();
    }

    private Entity Root(Entity e)
    {
        roots.Add(e);
        return e;
    }

    /// <summary>Turns each primitive from its first facing by its rate times the time since the scene began.</summary>
    private sealed class Turner : Behaviour
    {
        private readonly Dictionary<Renderer, Quaternion> start = [];
        private float began = -1;

        public Dictionary<Renderer, float> Rates { get; set; } = [];

        protected override void Update()
        {
            var now = (float)Host.Current.Time.RealtimeSinceStartup;
            if (began < 0)
            {
                began = now;
                foreach (var r in Rates.Keys) start[r] = r.Transform.LocalRotation;
            }
            foreach (var (r, rate) in Rates)
                r.Transform.LocalRotation = start[r] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rate * (now - began));
        }
    }
}

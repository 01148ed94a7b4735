/*
 * Builds a small world from blueprint JSON and checks that its navigation areas, colliders,
 * animator and pointer triggers work together once instantiated. The constructor writes the
 * animator controller to the resource folder first, because the blueprint refers to it by path.
 * The single test then parses, instantiates, finds paths, plays a state and finally casts a ray at
 * the moved role.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Blueprints;
using Engine.Core;
using Engine.Events;
using Engine.Navigation;
using Engine.Physics;
using Engine.Resources;
using TestSupport;

namespace Engine.Tests.Navigation;

/// <summary>The world components as content authors them: a blueprint with areas, colliders, an animator and triggers.</summary>
public sealed class AuthoredWorldTests : IDisposable
{
    /// <summary>
    /// Ground covers x 0 to 10 and z 0 to 4. Room is a raised patch of area 4 over x 4 to 6 and z 0
    /// to 3, which leaves a strip one unit wide behind it, and the Door trigger fills that strip.
    /// The path checks depend on these numbers.
    /// </summary>
    private const string Json = """
    {
      "name": "Base",
      "components": [ { "type": "NavigationSurface", "fields": { "CellSize": 0.5, "SnapRadius": 1 } } ],
      "children": [
        { "name": "Ground", "transform": { "localPosition": [5, 0, 2] },
          "components": [ { "type": "NavArea", "fields": { "Area": 0, "Size": [10, 4] } } ] },
        { "name": "Room", "transform": { "localPosition": [0, 0.5, 0] },
          "components": [ { "type": "NavArea", "fields": { "Area": 4, "Shape": "Polygon", "Points": [[4, 0], [6, 0], [6, 3], [4, 3]] } } ] },
        { "name": "Door", "transform": { "localPosition": [5, 1, 3.5] },
          "components": [ { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [2, 2, 1] } } ] },
        { "name": "Role", "layer": 8,
          "components": [
            { "type": "CapsuleCollider", "fields": { "Center": [0, 0.9, 0], "Radius": 0.3, "Height": 1.8, "Direction": "YAxis" } },
            { "type": "Animator", "fields": { "Controller": "Animators/Role" } },
            { "type": "PointerTrigger", "fields": { "Triggers": [ { "EventId": "PointerClick" }, { "EventId": "Drag" } ] } }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Has to exist before the constructor body runs, which writes below the resource root.
    /// </summary>
    private readonly TestHost host = new(content: TestContent.Own);

    public AuthoredWorldTests()
    {
        Directory.CreateDirectory(Path.Combine(ResourceStore.ResourcesRoot, "Animators"));
        // Idle is the default but stands second in the list, so starting in the first state would
        // be noticed.
        File.WriteAllText(Path.Combine(ResourceStore.ResourcesRoot, "Animators", "Role.json"),
            """{ "DefaultState": "Idle", "States": [ { "Name": "Walk", "Length": 1 }, { "Name": "Idle", "Length": 2 } ] }""");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_blueprint_builds_a_walkable_base_with_colliders_an_animator_and_pointer_entries()
    {
        var bp = Blueprint.Parse(Json);
        Assert.NotNull(bp);
        var root = Instantiator.Instantiate(bp!);
        Assert.NotNull(root);
        // A failure to load that was only logged would show here, before the detailed checks.
        Assert.Empty(host.Errors);

        var path = new NavPath();
        // The mask has one bit per area, so 1 allows area 0 alone. The straight line at z 1
        // crosses Room, and the path must go round it through the strip beyond z 3.
        Assert.True(NavMesh.CalculatePath(new(1, 0, 1), new(9, 0, 1), 1, path));
        Assert.Contains(path.Corners, c => c.Z > 3);
        // 1 | 16 sets bits 0 and 4, which opens Room, so a target inside it can now be reached.
        Assert.True(NavMesh.CalculatePath(new(1, 0, 1), new(5, 0.5f, 1), 1 | 16, path));
        // At a cell size of 0.5, cell 10, 2 lies at x 5 and z 1, inside Room, so it has Room's
        // height and not the ground's 0.
        Assert.Equal(0.5f, NavMesh.Grid!.GetHeight(10, 2));

        var role = root!.Transform.Find("Role")!.Entity;
        var animator = role.GetComponent<Animator>()!;
        Assert.Equal("Idle", animator.CurrentState);
        animator.Play("Walk");
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Equal([EventTriggerType.PointerClick, EventTriggerType.Drag], role.GetComponent<PointerTrigger>()!.Triggers.Select(t => t.EventId));

        role.Transform.Position = new Vector3(5, 0, 3.5f);
        host.RunFrame();
        // The ray runs at height 0.9, the middle of the capsule. The role now stands inside the
        // Door trigger, and the mask for layer 8 limits the query to the role's layer.
        Assert.True(Engine.Physics.Physics.Raycast(new Engine.Mathematics.Ray(new Vector3(5, 0.9f, -5), Vector3.UnitZ), out var hit,
            layerMask: 1 << 8));
        Assert.Same(role, hit.Entity);
    }
}

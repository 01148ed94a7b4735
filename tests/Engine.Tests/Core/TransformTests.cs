/*
 * Checks how transforms turn angles into directions, combine poses through parents and keep their
 * world matrices current, and how named messages reach components. The host is created before each
 * test body and disposed after it, so entities have a running engine around them and refusals can
 * be read from its error list. Expected poses are worked out by hand or rebuilt from local values,
 * then compared within small tolerances because rotations pass through floating-point quaternions.
 * The messaging tests share one nested component that records what it hears.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 0, 0 }, { 0, 45, 0 }, { 0, 0, 60 }, { 20, 200, 310 }, { 89, 10, 0 }, { 350, 120, 45 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, since one rotation can be written as several Euler
        // triples. A quaternion and its negation also mean the same rotation, hence the absolute
        // value of the dot product, which is 1 for a perfect match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{x},{y},{z} -> {MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void A_yaw_of_ninety_degrees_turns_forward_to_the_right()
    {
        var t = new Entity("e").Transform;
        // Forward is +Z when unrotated, so yaw 90 carries it to +X, and pitch 90 below tips it
        // down to -Y.
        t.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-5f);
        t.EulerAngles = new Vector3(90, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, t.Forward) < 1e-5f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void Setting_forward_faces_that_way_without_roll_and_a_zero_vector_changes_nothing(float x, float y, float z)
    {
        var parent = new Entity("p").Transform;
        // The turned parent makes local and world rotation differ, so a setter that wrote the
        // world direction straight into the local rotation would fail here.
        parent.EulerAngles = new Vector3(0, 45, 0);
        var t = new Entity("e").Transform;
        t.SetParent(parent);
        var dir = Vector3.Normalize(new Vector3(x, y, z));

        // The factor 3 shows that the length of the assigned vector does not matter; the result is
        // compared with the normalized direction.
        t.Forward = new Vector3(x, y, z) * 3;
        var before = t.Rotation;
        t.Forward = Vector3.Zero;

        Assert.True(Vector3.Distance(dir, t.Forward) < 1e-5f);
        // Without roll the right axis stays horizontal. This must hold even for the straight up
        // case, where forward alone does not settle the heading.
        Assert.True(MathF.Abs(t.Right.Y) < 1e-5f);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_moved()
    {
        var parent = new Entity("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new Entity("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The parent scales (0, 0, 1) to (0, 0, 2), its yaw turns that to (2, 0, 0), and its
        // position moves it to (12, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f);

        var other = new Entity("o").Transform;
        // Called without the flag, SetParent keeps the world pose and recomputes the local one, so
        // the child stays at 12 although its new parent sits at the origin.
        child.SetParent(other);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f);
        Assert.Equal("o/c", child.HierarchyPath);
        Assert.Same(child, other.Find("c"));
    }

    [Fact]
    public void Kept_world_matrices_follow_every_change_above_them_and_the_version_moves_only_with_them()
    {
        var a = new Entity("a").Transform;
        var b = new Entity("b").Transform;
        var c = new Entity("c").Transform;
        b.SetParent(a, worldPositionStays: false);
        c.SetParent(b, worldPositionStays: false);
        c.LocalPosition = new Vector3(0, 0, 1);
        var other = new Entity("other").Transform;
        other.Position = new Vector3(0, 5, 0);

        // Each step changes something above the leaf; the leaf's kept matrix must match one made from scratch.
        var steps = new (string Name, Action Change)[]
        {
            ("grandparent moves", () => a.Position = new Vector3(3, 0, 0)),
            ("grandparent turns", () => a.EulerAngles = new Vector3(0, 90, 0)),
            ("parent scales", () => b.LocalScale = new Vector3(2, 2, 2)),
            ("leaf moves", () => c.LocalPosition = new Vector3(1, 0, 1)),
            ("parent changes, world pose kept", () => b.SetParent(other)),
            ("new parent moves", () => other.Position = new Vector3(0, 7, 0)),
            ("parent leaves for the root", () => b.SetParent(null, worldPositionStays: false)),
        };
        foreach (var (name, change) in steps)
        {
            // Reading the matrix first makes the leaf compute and keep it, so the change that
            // follows has a stale value to replace.
            _ = c.LocalToWorldMatrix;
            var version = c.WorldVersion;
            change();
            // The version must move even when b changes parent with its world pose kept, where the
            // leaf's matrix comes out the same within tolerance.
            Assert.NotEqual(version, c.WorldVersion);
            var fresh = Matrix4x4.Identity;
            // Climbs from the leaf to the root, multiplying each parent on the right because
            // System.Numerics uses row vectors. After the second step a stands at (3, 0, 0) with
            // yaw 90, so the leaf's (0, 0, 1) ends at (4, 0, 0).
            for (var t = c; t is not null; t = t.Parent)
                fresh *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            Assert.True(Near(fresh, c.LocalToWorldMatrix), name);
        }

        // Setting what is already there, or moving a transform beside the chain, changes nothing for the leaf.
        var settled = c.WorldVersion;
        c.LocalPosition = c.LocalPosition;
        // By now b has left a, so a is no longer above the leaf either.
        a.Position = a.Position;
        new Entity("stranger").Transform.Position = Vector3.One;
        Assert.Equal(settled, c.WorldVersion);

        static bool Near(Matrix4x4 x, Matrix4x4 y)
        {
            for (var i = 0; i < 4; i++)
                for (var j = 0; j < 4; j++)
                    if (MathF.Abs(x[i, j] - y[i, j]) > 1e-4f) return false;
            return true;
        }
    }

    [Fact]
    public void A_parent_cannot_become_the_child_of_its_own_descendant()
    {
        var a = new Entity("a").Transform;
        var b = new Entity("b").Transform;
        b.SetParent(a);
        // Would close a loop, and walks up the Parent chain would then not end. The call is
        // refused with one logged error instead of an exception, and a stays a root.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Single(host.Errors);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Heard { get; } = [];

        [MessageReceiver]
        public void Native_Callback(string text) => Heard.Add(text);

        /// <summary>
        /// The prefix would give it away in Heard if an unmarked method were ever called.
        /// </summary>
        public void NotMarked(string text) => Heard.Add("unmarked " + text);
    }

    [Fact]
    public void Named_messages_reach_only_marked_methods_and_destroyed_components_read_as_null()
    {
        var e = new Entity("engine");
        var r = e.AddComponent<Receiver>();
        // The whole text arrives as one argument; the separators inside it are left for the
        // receiver to split.
        Assert.True(e.SendMessage("Native_Callback", "a#$#b#$#7"));
        Assert.False(e.SendMessage("NotMarked", "x"));
        Assert.Equal(["a#$#b#$#7"], r.Heard);

        EngineObject.DestroyImmediate(r);
        // Goes through the == operator because the variable still holds the object; Assert.Null
        // would look at the bare reference and fail.
        Assert.True(r == null);
        Assert.Null(e.GetComponent<Receiver>());
        Assert.False(e.SendMessage("Native_Callback", "again"));
    }

    [Fact]
    public void A_broadcast_reaches_marked_methods_of_active_entities_in_every_loaded_scene_and_needs_no_receiver()
    {
        var root = new Entity("root");
        var child = new Entity("child");
        child.Transform.SetParent(root.Transform);
        var persistent = new Entity("kept");
        persistent.MarkPersistent();
        var inactive = new Entity("off");
        var heard = new[] { root.AddComponent<Receiver>(), child.AddComponent<Receiver>(), persistent.AddComponent<Receiver>(), inactive.AddComponent<Receiver>() };
        // Switched off after its component was added, so the component exists but must not be
        // reached.
        inactive.SetActive(false);

        // The result counts the receivers reached: root, child and the persistent entity. With no
        // match it is 0, as the next two calls show.
        Assert.Equal(3, Host.Current.Scenes.Broadcast("Native_Callback", "hello"));
        Assert.Equal(0, Host.Current.Scenes.Broadcast("NotMarked", "x"));
        Assert.Equal(0, Host.Current.Scenes.Broadcast("Nobody"));
        Assert.Equal([["hello"], ["hello"], ["hello"], []], heard.Select(r => r.Heard.ToArray()));
    }
}

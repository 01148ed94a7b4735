using System.Numerics;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of an entity relative to its parent, and the ordered list of its children.
/// World values are derived through the parent chain; world space is y-up with +z forward. The world matrix is kept
/// until this transform or one above it changes: a change marks the transforms below it, down to those already
/// marked, so a marked transform has only marked ones below it.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private bool worldStale = true;
    private int worldVersion;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            WorldChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (localRotation == q) return;
            localRotation = q;
            WorldChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            WorldChanged();
        }
    }

    /// <summary>
    /// A number that changes whenever the world matrix may have changed since it was last read, for drawing and other
    /// caches that keep what they derived from it; reading it settles the matrix first.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            _ = LocalToWorldMatrix;
            return worldVersion;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>
    /// The local z axis in world space. Setting it turns the transform to face that way with no roll, so its up stays
    /// in the vertical plane of the new facing; a zero vector changes nothing.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            var dir = Vector3.Normalize(value);
            var yaw = MathF.Atan2(dir.X, dir.Z);
            var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (System.Numerics layout): world = local * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (!worldStale) return localToWorld;
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                        Matrix4x4.CreateTranslation(localPosition);
            localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
            worldStale = false;
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) => Forward = worldTarget - Position;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Entity.Scene?.RootIndexOf(Entity) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { Entity.Scene?.MoveRoot(Entity, index); return; }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path such as "Scrollbar/Handle" (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (!c.IsDestroyed && c.Entity.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (excluding this transform) for a child with the name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Entity.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>"Root/Child/Leaf".</summary>
    public string HierarchyPath => Parent is null ? Entity.Name : Parent.HierarchyPath + "/" + Entity.Name;

    public Transform Root => Parent is null ? this : Parent.Root;

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot make {parent.Entity.Name} the parent of its own ancestor {Entity.Name}.");
            return;
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = Entity.ActiveInHierarchy;

        if (Parent is not null) Parent.children.Remove(this);
        else Entity.Scene?.RemoveRoot(Entity);

        Parent = parent;
        WorldChanged();
        Host.Current.StructureChanged();
        if (parent is not null)
        {
            parent.children.Add(this);
            Entity.MoveToScene(parent.Entity.Scene, asRoot: false);
        }
        else
        {
            (Entity.Scene ?? Host.Current.Scenes.ActiveScene).AddRoot(Entity);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        if (wasActive != Entity.ActiveInHierarchy) Host.Current.PropagateActive(Entity, Entity.ActiveInHierarchy);
    }

    protected virtual void OnParentChanged()
    {
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else Entity.Scene?.RemoveRoot(Entity);
        Parent = null;
        WorldChanged();
    }

    /// <summary>The local values or the parent changed: this world matrix and those below it are made again when read.</summary>
    private void WorldChanged()
    {
        // A marked transform has only marked ones below it, so the marking stops there.
        if (worldStale) return;
        worldStale = true;
        worldVersion++;
        foreach (var c in children) c.WorldChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

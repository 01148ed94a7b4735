using Engine.Core;

namespace Foundation.Base;

/// <summary>
/// A component singleton that lives under the shared persistent entity "Boot".
/// Rules for subclasses:
/// - Set up in <see cref="Init"/>, tear down in <see cref="Dispose"/>; when overriding Awake, OnDestroy or
///   OnApplicationQuit call the base first.
/// - Accept a null <see cref="Instance"/>: once the instance is destroyed or the application quits, the type is marked
///   as being destroyed and is not made again.
/// </summary>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    /// <summary>Name of the shared parent entity of every singleton.</summary>
    public const string BootName = "Boot";

    private static T? mInstance;
    private static Entity? parent;

    // Set once this duplicate is scheduled for removal, so later wakes of the same frame do not warn about it again.
    private bool removalRequested;

    static ComponentSingleton() => Host.RegisterProcessReset(static () =>
    {
        mInstance = null;
        parent = null;
    });

    /// <summary>The instance: the scene's own, or one made under "Boot"; null while the type is being destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (mInstance == null && !Initializer.GetSingletonStatus<T>())
            {
                if (parent == null) parent = Entity.Find(BootName) ?? new Entity(BootName);
                mInstance = Entity.FindFirst<T>();
                if (mInstance == null)
                {
                    var entity = new Entity(typeof(T).Name);
                    mInstance = entity.AddComponent<T>();
                    entity.Transform.SetParent(parent.Transform, worldPositionStays: false);
                }
                if (Host.Current.IsPlaying) parent.MarkPersistent();
            }
            return mInstance == null ? null : mInstance;
        }
    }

    /// <summary>Does nothing; touching it makes sure the instance exists.</summary>
    public void Startup()
    {
    }

    protected override void Awake()
    {
        if (mInstance == null) mInstance = (T)this;
        RemoveDuplicates(mInstance, this);
        if (Host.Current.IsPlaying && Transform.Parent is not null) Transform.Parent.Entity.MarkPersistent();
        Init();
    }

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(this, mInstance)) return;
        Initializer.SetToIsDestroying<T>();
        Dispose();
        mInstance = null;
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(this, mInstance)) Initializer.SetToIsDestroying<T>();
    }

    /// <summary>
    /// Every awake instance but the survivor goes, each with the warning once (the waking one too, when it is not the
    /// survivor). A duplicate that is its parent's only child takes the parent with it, except "Boot" and the
    /// survivor's own ancestors, which never go.
    /// </summary>
    private static void RemoveDuplicates(T survivor, ComponentSingleton<T> waking)
    {
        var count = waking.Transform.Parent?.ChildCount ?? 0;
        foreach (var other in Entity.FindAll<T>())
        {
            if (ReferenceEquals(other, survivor) || other.removalRequested) continue;
            if (!ReferenceEquals(other, waking) && !other.IsActiveAndEnabled) continue;
            other.removalRequested = true;
            Log.Warning($"Destroy unused instances of {typeof(T).Name}   Boot has/have {count} child(ren)");
            Destroy(DuplicateToRemove(other, survivor));
        }
    }

    private static EngineObject DuplicateToRemove(T duplicate, T survivor)
    {
        var owner = duplicate.Transform.Parent;
        if (owner is not null && owner.ChildCount == 1 && IsRemovable(owner.Entity, survivor)) return owner.Entity;
        return IsRemovable(duplicate.Entity, survivor) ? duplicate.Entity : duplicate;
    }

    private static bool IsRemovable(Entity entity, T survivor) =>
        entity.Name != BootName && !survivor.Transform.IsChildOf(entity.Transform);
}

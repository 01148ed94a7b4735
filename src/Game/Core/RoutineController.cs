using Engine.Core;

namespace Game.Core;

/// <summary>A persistent host for delayed-call routines: the first instance survives for the run, later ones remove themselves.</summary>
public sealed class RoutineController : Behaviour
{
    static RoutineController() => Host.RegisterProcessReset(static () => Manager = null);

    public static RoutineController? Manager { get; private set; }

    protected override void Awake()
    {
        if (Manager == null)
        {
            Entity.MarkPersistent();
            Manager = this;
        }
        else if (!ReferenceEquals(Manager, this))
        {
            Destroy(Entity);
        }
    }
}

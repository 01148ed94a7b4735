using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.World.Triggers;

/// <summary>
/// A door that opens for whatever on its layers walks into its volume, stays open while anything is inside and closes
/// a second after the last one has left, unless someone new came in meanwhile.
/// Rules for subclasses:
/// - Replace <see cref="OnTriggerEnter"/> and <see cref="OnTriggerExit"/> together; the countdown only closes a door
///   whose leave armed it.
/// </summary>
public class AutoDoor : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>Seconds between the last leaver and the door closing.</summary>
    public const float CloseDelay = 1f;

#pragma warning disable CA1051 // Scene data: fields as the scene file names them.
    /// <summary>The door's animator, with the states Open and Close.</summary>
    public Animator? animator;

    /// <summary>Layers whose objects work the door.</summary>
    public int canTrigger;

    /// <summary>How many are inside (a cabin: how many users it has).</summary>
    protected int _stayNum;

    /// <summary>Seconds to the pending close.</summary>
    protected float _timerTime;

    protected bool _needClose;
#pragma warning restore CA1051

    /// <summary>How many are inside (a cabin: how many users it has).</summary>
    public int StayNum => _stayNum;

    public virtual void OnTriggerEnter(Collider other)
    {
        if (!TriggerContact.Passes(canTrigger, other)) return;
        _needClose = false;
        _stayNum++;
        TriggerContact.Play(animator, ItemAnimName.Open);
    }

    public virtual void OnTriggerExit(Collider other)
    {
        if (!TriggerContact.Passes(canTrigger, other)) return;
        _stayNum--;
        if (_stayNum != 0) return;
        _needClose = true;
        _timerTime = CloseDelay;
    }

    protected override void Update()
    {
        _timerTime -= Host.Current.Time.DeltaTime;
        if (_timerTime > 0 || !_needClose || animator == null) return;
        _needClose = false;
        TriggerContact.Play(animator, ItemAnimName.Close);
    }
}

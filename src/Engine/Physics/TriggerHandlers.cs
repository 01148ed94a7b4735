namespace Engine.Physics;

/// <summary>
/// Implemented by behaviours that hear when a collider comes into a trigger volume. The volume's behaviours hear of
/// the collider that entered; the entering collider's behaviours hear of the volume.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>The counterpart of <see cref="ITriggerEnterHandler"/> for leaving (also when either collider goes away).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

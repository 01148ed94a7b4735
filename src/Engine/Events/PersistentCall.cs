using Engine.Core;

namespace Engine.Events;

/// <summary>What a stored call passes to its method.</summary>
public enum PersistentArgumentKind
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes the value the event is invoked with (events with a value only).</summary>
    Dynamic,
    Int,
    Float,
    Bool,
    String,
    /// <summary>An entity or component reference (remapped with the tree when it is cloned).</summary>
    Object,
}

/// <summary>
/// A call stored with an event in a blueprint or scene file: a public method of a target inside the same tree, by name,
/// with an optional constant argument.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject? target, string methodName, PersistentArgumentKind kind = PersistentArgumentKind.None, object? argument = null)
    {
        Target = target;
        MethodName = methodName;
        ArgumentKind = kind;
        Argument = argument;
    }

    /// <summary>The entity or component whose method runs; a destroyed or missing target is skipped.</summary>
    public EngineObject? Target { get; set; }

    public string MethodName { get; set; } = string.Empty;

    public PersistentArgumentKind ArgumentKind { get; set; }

    /// <summary>The constant argument: an int, float, bool, string or engine object as <see cref="ArgumentKind"/> says.</summary>
    public object? Argument { get; set; }

    /// <summary>A copy whose target and object argument go through <paramref name="remap"/>.</summary>
    public PersistentCall Clone(Func<EngineObject?, EngineObject?> remap) =>
        new(remap(Target), MethodName, ArgumentKind, Argument is EngineObject o ? remap(o) : Argument);

    public override string ToString() => $"{Target?.Name}.{MethodName}({ArgumentKind})";
}

namespace Engine.Core;

/// <summary>Marks a method as a receiver of named messages sent with <see cref="Entity.SendMessage(string, object?)"/>.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class MessageReceiverAttribute : Attribute;

/// <summary>
/// Puts a behaviour's callbacks earlier (negative) or later (positive) than the default 0 within each stage.
/// Frame-start stamps use this to run before everything else.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>When a load hook runs relative to the first scene.</summary>
public enum LoadHookTiming
{
    BeforeFirstScene,
    AfterFirstScene,
}

/// <summary>Marks a static parameterless method the host calls once around the first scene load.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LoadHookAttribute(LoadHookTiming timing = LoadHookTiming.AfterFirstScene) : Attribute
{
    public LoadHookTiming Timing { get; } = timing;
}

using Engine.Routines;

namespace Engine.Resources;

/// <summary>An operation that is already done when the caller gets it (a synchronous unload yielded from a routine).</summary>
internal sealed class CompletedOperation : AsyncOperation
{
    private CompletedOperation() => Complete();

    public static CompletedOperation Create() => new();
}

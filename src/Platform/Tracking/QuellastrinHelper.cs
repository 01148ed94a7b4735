namespace Platform.Tracking;

/// <summary>
/// The game's tracking client: one persistent component under "Boot", got through <see cref="HelperSingleton{T}"/>'s
/// instance, started by the game with <see cref="HelperBase{TClient, TMessage, TEvent}.Initialize"/> and its app-start
/// trigger.
/// </summary>
public sealed class QuellastrinHelper : HelperBase<QuellastrinHelper, QuellastrinMessage, QuellastrinEvent>
{
    /// <summary>Further values of every "background" event, after its seconds; none unless a host sets it.</summary>
    public Func<IReadOnlyList<object?>>? getBackgroundQSParams;

    protected override object?[] BackgroundValues(double seconds) =>
        getBackgroundQSParams is { } hook ? [seconds, .. hook()] : base.BackgroundValues(seconds);

    public override bool IsQuellastrinEnabled() => true;
}

namespace Engine.Web;

/// <summary>Everything a finished request reports, built by the worker and published whole on the main thread.</summary>
internal sealed record WebOutcome(WebRequestResult Result, string? Error, long ResponseCode)
{
    public byte[]? Body { get; init; }

    public string? Text { get; init; }

    public long DownloadedBytes { get; init; }

    public IReadOnlyDictionary<string, string> Headers { get; init; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebOutcome Failed(WebRequestResult result, string error) => new(result, error, 0);
}

namespace Foundation.Persistence;

/// <summary>An archive fetched from the archive service.</summary>
public sealed class ArchiveData
{
#pragma warning disable CA1051 // Named as the service names them.
    /// <summary>The archive text.</summary>
    public string progress = string.Empty;

    /// <summary>The upload time, as the service sent it.</summary>
    public string update_time = string.Empty;

    /// <summary>The archive text's form.</summary>
    public DataType dataType;

    public string device_id = string.Empty;
#pragma warning restore CA1051
}

/// <summary>Sent through the architecture after an archive from the service has been restored.</summary>
public sealed class ManagedModelFromServerReadyEvent;

namespace Foundation.Persistence;

/// <summary>
/// Save records to and from MS-NRBF record streams. Writing is our own; reading takes only the classes reachable from
/// the expected record type and refuses everything else with a <see cref="SaveFormatException"/>. A record type or a
/// value the format cannot hold (a class without [Serializable], a dictionary not keyed by int, ...) is a
/// <see cref="NotSupportedException"/>, raised before any stream is touched.
/// </summary>
public static class SaveCodec
{
    /// <summary>Largest save stream that is read; a longer one is refused as damaged.</summary>
    public const int MaxStreamLength = 16 << 20;

    /// <summary>Throws <see cref="NotSupportedException"/> when <typeparamref name="T"/> cannot be a save record.</summary>
    public static void CheckRecordType<T>() where T : class => SaveShape.Of(typeof(T));

    public static byte[] Serialize<T>(T data) where T : class
    {
        using var buffer = new MemoryStream();
        Serialize(buffer, data);
        return buffer.ToArray();
    }

    /// <summary>Writes <paramref name="data"/> as one stream, from the stream's current position.</summary>
    public static void Serialize<T>(Stream stream, T data) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        SaveWriter.Write(stream, data, SaveShape.Of(typeof(T)));
    }

    public static T Deserialize<T>(byte[] bytes) where T : class
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var shape = SaveShape.Of(typeof(T));
        if (bytes.Length > MaxStreamLength) throw new SaveFormatException($"The save stream is {bytes.Length} bytes long, more than a save can be.");
        return (T)SaveReader.Read(bytes, shape);
    }
}

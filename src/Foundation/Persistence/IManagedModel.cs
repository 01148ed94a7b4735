namespace Foundation.Persistence;

/// <summary>A save model: a data record with a file of its own, convertible to save bytes and back.</summary>
public interface IManagedModel
{
    /// <summary>Takes the record from save bytes; throws <see cref="SaveFormatException"/> and keeps the record when they hold none.</summary>
    void FromBytes(byte[] bytes);

    byte[] ToBytes();

    /// <summary>Throws <see cref="SaveFormatException"/> when the bytes hold no record of this model; changes nothing.</summary>
    void CheckBytes(byte[] bytes);

    void FromJson(string text);

    KeyValuePair<string, string> ToJson();

    /// <summary>The save name: the file name without ".dat".</summary>
    string GetModelName();

    /// <summary>The full path of the model's file.</summary>
    string GetSavePath();

    void Save();
}

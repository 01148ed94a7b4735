using Foundation.Architecture;

namespace Foundation.Persistence;

/// <summary>
/// Base of the save models: holds the data record that is the whole content of the model's file.
/// <para>Rules for subclasses:</para>
/// <list type="bullet">
/// <item>Name the file in <see cref="GetModelName"/>; the name never changes.</item>
/// <item>In <c>OnInit</c> read the record through the architecture's <see cref="IPersistentFile"/>, or build the
/// first-run record when nothing was read.</item>
/// <item>Change the record in place and call <see cref="Save"/> at the operations that must reach the file.</item>
/// </list>
/// </summary>
/// <typeparam name="T">The data record class.</typeparam>
public abstract class ManagedModel<T> : AbstractModel, IManagedModel
    where T : class
{
#pragma warning disable CA1051 // The record is the model's public state.
    protected T serializer = null!;
#pragma warning restore CA1051

    /// <summary>The model's data record.</summary>
    public T Data
    {
        get => serializer;
        set => serializer = value;
    }

    public abstract string GetModelName();

    public virtual string GetSavePath() => ArchiveManager.RootPath + GetModelName() + PersistentFile.FILE_SUFFIX;

    /// <summary>A hook for a text form of the record; the base ignores the text.</summary>
    public virtual void FromJson(string text)
    {
    }

    /// <summary>A hook for a text form of the record; the base gives an empty key and an empty text.</summary>
    public virtual KeyValuePair<string, string> ToJson() => new(string.Empty, string.Empty);

    public virtual void FromBytes(byte[] bytes) => serializer = SaveCodec.Deserialize<T>(bytes);

    public virtual byte[] ToBytes() => SaveCodec.Serialize(serializer);

    public virtual void CheckBytes(byte[] bytes) => SaveCodec.Deserialize<T>(bytes);

    public virtual void Save()
    {
        var archive = ArchiveManager.Instance ?? throw new InvalidOperationException("The save archive is not initialised yet.");
        archive.Save(GetModelName(), serializer);
    }
}

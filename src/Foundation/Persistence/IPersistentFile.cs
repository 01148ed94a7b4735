using Foundation.Architecture;

namespace Foundation.Persistence;

/// <summary>One saved object graph per name, each in its own file.</summary>
public interface IPersistentFile : IUtility
{
    /// <summary>The object stored under the name, or null when there is none or it cannot be read.</summary>
    T? Read<T>(string fileName) where T : class;

    /// <summary>Stores the object under the name; failures are logged, never thrown.</summary>
    void Save<T>(string fileName, T data) where T : class;

    void Delete(string fileName);

    void SetPathProvider(IPathProvider provider);
}

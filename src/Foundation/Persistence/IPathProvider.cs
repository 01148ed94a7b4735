namespace Foundation.Persistence;

/// <summary>The folders a storage utility writes to and reads from; a trailing separator is allowed.</summary>
public interface IPathProvider
{
    string GetSavePath();

    string GetLoadPath();
}

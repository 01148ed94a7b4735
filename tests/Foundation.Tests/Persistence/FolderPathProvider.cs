using Foundation.Persistence;

namespace Foundation.Tests.Persistence;

/// <summary>Saves and loads in one fixed folder.</summary>
internal sealed class FolderPathProvider(string folder) : IPathProvider
{
    public string GetSavePath() => folder;

    public string GetLoadPath() => folder;
}

namespace Foundation.Persistence;

/// <summary>Saves to and loads from the archive's root folder.</summary>
public sealed class ArchivePathProvider : IPathProvider
{
    public string GetSavePath() => ArchiveManager.RootPath;

    public string GetLoadPath() => ArchiveManager.RootPath;
}

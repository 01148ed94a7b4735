/*
 * Finds the checkout's root by walking up from the running program's folder until one holds the
 * solution file; the lazy field keeps the path, or the failure, for every later read.
 */
namespace TestSupport;

/// <summary>Folders of the checkout the tests run from (shipped content, tools).</summary>
public static class RepositoryPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The tests are not running inside the repository.");
    }
}

namespace SceneGenerator;

/// <summary>
/// Writes the world's scenes and blueprints into the content folder: <c>dotnet run --project tools/SceneGenerator
/// [content folder]</c>. Run it after changing the generator or the tables' rooms, equipment or roles, and commit what it
/// writes. It lists the components it left out because their type does not exist yet.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : FindContent();
        if (!Directory.Exists(Path.Combine(content, "Resources", "Config")))
        {
            Console.Error.WriteLine($"No content folder with Resources/Config at {content}.");
            return 1;
        }
        var result = SceneContent.Generate(content);
        var (written, removed) = SceneContent.Write(content, result);
        foreach (var f in written) Console.WriteLine("wrote " + f);
        foreach (var f in removed) Console.WriteLine("removed " + f);
        Console.WriteLine($"{result.Files.Count} files, {written.Count} changed, {removed.Count} removed.");
        if (result.Pending.Count > 0)
        {
            Console.WriteLine($"{result.Pending.Count} components wait for their types:");
            foreach (var group in result.Pending.GroupBy(p => p[(p.LastIndexOf('(') + 1)..^1]).OrderBy(g => g.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {group.Key}: {group.Count()}");
        }
        return 0;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(Environment.CurrentDirectory, "content");
    }
}

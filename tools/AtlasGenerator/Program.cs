namespace AtlasGenerator;

/// <summary>
/// Writes the game's atlases into content/Resources/UI: <c>dotnet run --project tools/AtlasGenerator [content folder]</c>.
/// Run it after changing the tables' sprite names or the icon looks, and commit what it writes.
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
        var removed = GameAtlases.Write(content);
        foreach (var f in GameAtlases.OwnedFiles(content)) Console.WriteLine("wrote " + Path.GetRelativePath(content, f));
        foreach (var f in removed) Console.WriteLine("removed " + Path.GetRelativePath(content, f));
        return 0;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(Environment.CurrentDirectory, "content");
    }
}

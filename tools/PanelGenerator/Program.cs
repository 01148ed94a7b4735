namespace PanelGenerator;

/// <summary>
/// Writes the interface blueprints into content/Resources/UI/Blueprint: <c>dotnet run --project tools/PanelGenerator
/// [content folder]</c>. Run it after changing a panel's layout or a panel class's stored fields, and commit what it
/// writes.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var content = args.Length > 0 ? args[0] : FindContent();
        if (!Directory.Exists(Path.Combine(content, "Resources")))
        {
            Console.Error.WriteLine($"No content folder with Resources at {content}.");
            return 1;
        }
        var removed = PanelBlueprints.Write(content);
        foreach (var b in PanelBlueprints.Generate()) Console.WriteLine("wrote " + b.RelativePath);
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

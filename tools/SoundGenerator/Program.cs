namespace SoundGenerator;

/// <summary>
/// Writes the game's sound project and clips into content/Resources: <c>dotnet run --project tools/SoundGenerator
/// [content folder]</c>. Run it after changing the project or the sounds, and commit what it writes.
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
        var (written, removed) = GameSounds.Write(content);
        foreach (var f in written) Console.WriteLine("wrote " + f);
        foreach (var f in removed) Console.WriteLine("removed " + f);
        return 0;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx"))) return Path.Combine(dir.FullName, "content");
        return Path.Combine(Environment.CurrentDirectory, "content");
    }
}

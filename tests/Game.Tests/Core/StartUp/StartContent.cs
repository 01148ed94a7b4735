using Engine.Native;
using Platform.Native;
using TestSupport;

namespace Game.Tests.Core.StartUp;

/// <summary>
/// A content folder for start-up tests: the shipped tables, settings and start scenes, and in the game scene's place
/// a one-object "Target" (build index 2), with a "Blocker" (3) that a test can hold in the load queue to make the
/// target's load take as long as it likes.
/// </summary>
internal static class StartContent
{
    public const string Target = "Target", Blocker = "Blocker";

    public static void Write(TestHost host)
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryPaths.Content, "Resources", "Config")))
            host.WriteContent(Path.Combine("Resources", "Config", Path.GetFileName(file)), File.ReadAllText(file));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryPaths.Content, "Resources"), "*.json"))
            host.WriteContent(Path.Combine("Resources", Path.GetFileName(file)), File.ReadAllText(file));
        foreach (var scene in new[] { "ApplicationScene", "LoadingScene" })
            host.WriteContent($"Scenes/{scene}.scene", File.ReadAllText(Path.Combine(RepositoryPaths.Content, "Scenes", scene + ".scene")));
        host.WriteContent($"Scenes/{Target}.scene", """{ "roots": [ { "name": "TargetRoot" } ] }""");
        host.WriteContent($"Scenes/{Blocker}.scene", """{ "roots": [ { "name": "BlockerRoot" } ] }""");
        host.WriteContent("Scenes/build.json", $$"""{ "scenes": ["ApplicationScene", "LoadingScene", "{{Target}}", "{{Blocker}}"] }""");
    }
}

/// <summary>
/// In place of the Android side: records every call as "action param" (string queries as "? action") and answers the
/// string queries from <see cref="Answers"/>, the empty text otherwise. It never sends messages back.
/// </summary>
internal sealed class ScriptedAndroidSide : INativeClass
{
    public List<string> Calls { get; } = [];

    public Dictionary<int, string> Answers { get; } = [];

    public static ScriptedAndroidSide Register()
    {
        var side = new ScriptedAndroidSide();
        foreach (var name in new[] { VQNative_Android.EngineClass, ZRAdUtils.AdClass, ZRChannelUtils.ChannelClass })
            NativeBridge.Register(name, side);
        return side;
    }

    public object? CallStatic(string method, object?[] args)
    {
        var action = (int)args[0]!;
        if (method.Contains("string", StringComparison.Ordinal))
        {
            Calls.Add($"? {action}");
            return Answers.GetValueOrDefault(action, "");
        }
        Calls.Add($"{action} {args[^1]}");
        return null;
    }
}

namespace Game.Core.Config;

/// <summary>The name of the language whose row sets the tables answer from (lower case, such as "english").</summary>
public static class TableLanguage
{
    private static Func<string>? source;

    /// <summary>The settings language's lower-case name; "english" until the settings are wired in.</summary>
    public static string Current => source?.Invoke() ?? "english";

    /// <summary>Sets where the language comes from (the settings asset, or a test's choice).</summary>
    public static void SetSource(Func<string>? languageName) => source = languageName;
}

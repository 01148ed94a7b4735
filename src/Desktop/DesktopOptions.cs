using System.Globalization;
using Engine.App;

namespace Desktop;

/// <summary>The developer switches of the executable; the game itself reads nothing from the command line.</summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: Quorravendel [--fixture NAME] [--out DIR] [--scene NAME] [--frames N] [--window WIDTHxHEIGHT] [--language NAME]";

    public string? Fixture { get; init; }

    /// <summary>The scene of the build list to start in, by name.</summary>
    public string? Scene { get; init; }

    /// <summary>Where a fixture writes what it reports (the working folder when not given), or, without a fixture, where the start is recorded.</summary>
    public string? OutputFolder { get; init; }

    public long MaxFrames { get; init; } = long.MaxValue;

    /// <summary>The window's size when it opens; the portrait default when not given.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>The language a fixture shows its texts in ("English", "Chinese").</summary>
    public SystemLanguage Language { get; init; } = SystemLanguage.English;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--fixture" => o with { Fixture = Value() },
                "--scene" => o with { Scene = Value() },
                "--out" => o with { OutputFolder = Path.GetFullPath(Value()) },
                "--frames" => o with
                {
                    MaxFrames = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException("--frames needs a positive whole number."),
                },
                "--window" => o with { Window = ParseSize(Value()) },
                "--language" => o with
                {
                    Language = Enum.TryParse<SystemLanguage>(Value(), ignoreCase: true, out var l) && Enum.IsDefined(l)
                        ? l
                        : throw new ArgumentException("--language needs a language name such as English or Chinese."),
                },
                _ => throw new ArgumentException($"Unknown argument {args[i]}."),
            };
        }
        return o;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w is >= 160 and <= 8192 &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h is >= 160 and <= 8192)
            return (w, h);
        throw new ArgumentException("--window needs WIDTHxHEIGHT, each from 160 to 8192.");
    }
}

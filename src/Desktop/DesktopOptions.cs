using System.Globalization;

namespace Desktop;

/// <summary>The developer switches of the executable; the game itself reads nothing from the command line.</summary>
public sealed record DesktopOptions
{
    public const string Usage = "usage: Quorravendel [--fixture NAME --out DIR] [--frames N]";

    public string? Fixture { get; init; }

    /// <summary>Where a fixture writes what it reports; the working folder when not given.</summary>
    public string? OutputFolder { get; init; }

    public long MaxFrames { get; init; } = long.MaxValue;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            o = args[i] switch
            {
                "--fixture" => o with { Fixture = Value() },
                "--out" => o with { OutputFolder = Path.GetFullPath(Value()) },
                "--frames" => o with
                {
                    MaxFrames = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException("--frames needs a positive whole number."),
                },
                _ => throw new ArgumentException($"Unknown argument {args[i]}."),
            };
        }
        return o;
    }
}

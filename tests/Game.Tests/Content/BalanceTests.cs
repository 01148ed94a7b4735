using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Mathematics;
using Engine.Resources;
using Game.Tests.Core.Systems;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The cautious player of content/Balance.md on the shipped tables, checked against the curve written there: each
/// event within a quarter of its time either way (the first within a minute), at a game level in its range or one
/// beside it. The curve is read from the document, so the two cannot drift apart.
/// </summary>
public sealed partial class BalanceTests : EconomyFixture
{
    private readonly ITestOutputHelper output;

    public BalanceTests(ITestOutputHelper output)
    {
        this.output = output;
        ResourceStore.ContentRoot = RepositoryPaths.Content;
    }

    /// <summary>One row of the curve: the event's room (the guide project's studio, or a studio being built) and when.</summary>
    private sealed record Milestone(string Text, int Seconds, bool Guide, int Room, int MinLevel, int MaxLevel);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_cautious_player_meets_every_milestone_of_the_written_curve(int seed)
    {
        var curve = WrittenCurve();
        Assert.Equal(5, curve.Count);
        EngineRandom.InitState(seed);
        var player = new CautiousPlayer();

        player.Play(curve.Max(m => m.Seconds) * 5 / 4 + 60);

        foreach (var line in player.Journal) output.WriteLine(line);
        var misses = new List<string>();
        foreach (var m in curve)
        {
            (int Second, int Level)? reached = m.Guide
                ? player.GuideSigned is { } g && g.Room == m.Room ? (g.Second, g.Level) : null
                : player.Opened.TryGetValue(m.Room, out var o) ? o : null;
            if (reached is not { } at)
            {
                misses.Add($"\"{m.Text}\" never happened");
                continue;
            }
            var slack = m.Seconds == 0 ? 60 : m.Seconds / 4;
            if (Math.Abs(at.Second - m.Seconds) > slack)
                misses.Add($"\"{m.Text}\" came at {at.Second / 60} min, not within {slack / 60} min of {m.Seconds / 60} min");
            if (at.Level < m.MinLevel - 1 || at.Level > m.MaxLevel + 1)
                misses.Add($"\"{m.Text}\" came at game level {at.Level}, not within one of {m.MinLevel} to {m.MaxLevel}");
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    private static List<Milestone> WrittenCurve()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryPaths.Content, "Balance.md"));
        var start = Array.IndexOf(lines, "## The curve");
        Assert.True(start >= 0, "Balance.md has no curve");
        var curve = new List<Milestone>();
        foreach (var line in lines.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2))
        {
            var cells = line.Trim('|').Split('|', StringSplitOptions.TrimEntries);
            var time = TimeCell().Match(cells[0]);
            var evt = EventCell().Match(cells[1]);
            var level = LevelCell().Match(cells[2]);
            Assert.True(time.Success && evt.Success && level.Success, "A curve row that cannot be read: " + line);
            var min = Int(level.Groups[1].Value);
            curve.Add(new Milestone(cells[1],
                Int(time.Groups[1].Value) * (time.Groups[2].Value == "h" ? 3600 : 60),
                evt.Groups[1].Success, Int(evt.Groups[1].Success ? evt.Groups[1].Value : evt.Groups[2].Value),
                min, level.Groups[2].Success ? Int(level.Groups[2].Value) : min));
        }
        return curve;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(\d+) (min|h)$")]
    private static partial Regex TimeCell();

    [GeneratedRegex(@"^guide project signed in studio (\d+)$|^studio (\d+) built$")]
    private static partial Regex EventCell();

    [GeneratedRegex(@"^(\d+)(?: to (\d+))?$")]
    private static partial Regex LevelCell();
}

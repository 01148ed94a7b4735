using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Game.Core.Config;
using Game.Core.Utils;

namespace Game.Core.Systems;

/// <summary>
/// The random draw behind the signable-project list: first how many projects of each project level, by the weights of
/// a <see cref="ProjectRandomTemplate"/> row, then which projects of each level, without repeats.
/// </summary>
public static class SignListDraw
{
    /// <summary>The error text of a table that cannot give what its row asks for.</summary>
    public const string ConfigError = "配置错误";

    /// <summary>
    /// The row of a game level: the first row, replaced by every later row whose level is at most
    /// <paramref name="gameLevel"/>; null for an empty table.
    /// </summary>
    public static ProjectRandomTemplate? ChooseRow(IReadOnlyList<ProjectRandomTemplate> rows, int gameLevel)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Count == 0) return null;
        var chosen = rows[0];
        for (var i = 1; i < rows.Count; i++)
            if (rows[i].level <= gameLevel) chosen = rows[i];
        return chosen;
    }

    /// <summary>
    /// The project ids to offer: levels in the order they were first drawn, within a level in the order their
    /// positions were drawn. A level takes its first draw always and a further one only while it keeps one of its
    /// projects out; when no weighted level can take another draw the list is left short (and the error logged)
    /// rather than drawn for ever, and a level with too few projects gives only the ones it has.
    /// </summary>
    /// <param name="shared">Gives the uniform numbers of the weighted level draws.</param>
    /// <param name="fresh">Makes a new generator for the positions of each level.</param>
    public static List<int> Draw(ProjectRandomTemplate row, IReadOnlyList<ProjectTemplate> projects, IRandomSource shared, Func<IRandomSource> fresh)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(projects);
        ArgumentNullException.ThrowIfNull(shared);
        ArgumentNullException.ThrowIfNull(fresh);

        var (orderLevel, orderWeight) = ParseWeights(row.Weight);
        var byLevel = new Dictionary<int, List<ProjectTemplate>>();
        foreach (var level in orderLevel.Distinct())
            byLevel[level] = [.. projects.Where(p => p.LevelId == ConfigLists.Key(level))];

        var drawnLevels = new List<int>();
        var counts = new Dictionary<int, int>();
        for (var draw = 0; draw < row.Num; draw++)
        {
            var level = DrawLevel(orderLevel, orderWeight, l => CanTakeDraw(l, counts, byLevel), shared);
            if (level is not { } l)
            {
                Log.Error($"{ConfigError}: ProjectRandomTemplate {row.key} asks for {row.Num} projects, its levels give only {draw}");
                break;
            }
            if (counts.TryGetValue(l, out var c)) counts[l] = c + 1;
            else
            {
                counts[l] = 1;
                drawnLevels.Add(l);
            }
        }

        var result = new List<int>();
        foreach (var level in drawnLevels)
        {
            var pool = byLevel[level];
            var count = counts[level];
            if (pool.Count < count)
            {
                Log.Error($"{ConfigError}: project level {level} has {pool.Count} projects, {count} were drawn");
                count = pool.Count;
            }
            foreach (var position in GameUtil.GetRandom(0, true, pool.Count, false, count, fresh(), false))
            {
                if (int.TryParse(pool[position].key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) result.Add(id);
                else Log.Error($"{ConfigError}: project key \"{pool[position].key}\" is not a number");
            }
        }
        return result;
    }

    // A level not drawn yet always takes its first draw; after that one project of the level must stay out.
    private static bool CanTakeDraw(int level, Dictionary<int, int> counts, Dictionary<int, List<ProjectTemplate>> byLevel) =>
        !counts.TryGetValue(level, out var c) || c + 1 < byLevel[level].Count;

    /// <summary>
    /// A level by weight among the entries that can take a draw (weights below 0 count as 0); null when none can.
    /// Leaving the full levels out of the pick gives the same odds as drawing again until a level takes the draw.
    /// </summary>
    private static int? DrawLevel(List<int> levels, List<int> weights, Func<int, bool> open, IRandomSource random)
    {
        var live = new int[weights.Count];
        var sum = 0L;
        for (var i = 0; i < weights.Count; i++)
        {
            live[i] = weights[i] > 0 && open(levels[i]) ? weights[i] : 0;
            sum += live[i];
        }
        if (sum <= 0) return null;
        var r = random.Value * sum;
        var running = 0L;
        int? last = null;
        for (var i = 0; i < live.Length; i++)
        {
            if (live[i] == 0) continue;
            running += live[i];
            last = i;
            if (running > r) return levels[i];
        }
        // The generator's 1.0 lands past the last running sum; it belongs to the last live entry.
        return levels[last!.Value];
    }

    /// <summary>The level:weight pairs of a Weight cell in written order; a malformed pair is logged and skipped.</summary>
    private static (List<int> Levels, List<int> Weights) ParseWeights(string cell)
    {
        var levels = new List<int>();
        var weights = new List<int>();
        foreach (var pair in (cell ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var weight))
            {
                levels.Add(level);
                weights.Add(weight);
            }
            else Log.Error($"{ConfigError}: \"{pair}\" in the weights \"{cell}\" is not level:weight");
        }
        return (levels, weights);
    }
}

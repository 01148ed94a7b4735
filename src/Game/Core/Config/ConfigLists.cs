using System.Globalization;

namespace Game.Core.Config;

/// <summary>Reads the comma-separated number cells of the tables (prices, experience curves, equipment ids).</summary>
public static class ConfigLists
{
    /// <summary>The whole numbers of a cell in written order; an empty cell holds none.</summary>
    /// <exception cref="FormatException">An entry is not a whole number.</exception>
    public static List<int> Ints(string? cell)
    {
        var list = new List<int>();
        if (string.IsNullOrWhiteSpace(cell)) return list;
        foreach (var part in cell.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                throw new FormatException($"\"{part}\" in \"{cell}\" is not a whole number.");
            list.Add(value);
        }
        return list;
    }

    /// <summary>The decimal text under which a row with an int id is keyed.</summary>
    public static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Game.Core;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;

namespace Game.UI;

/// <summary>
/// What the room panel offers for one piece of equipment at its level L: the price of the next step in money or gems,
/// its power price, the power it adds and whether it is a purchase, an upgrade or already at its top. The money price is
/// entry L − 1 of the list (so buying and the first upgrade both cost entry 0) while the power figures use entry L.
/// </summary>
public sealed record EquipOffer
{
    /// <summary>Unlock (not bought), Upgrade or Max; never Research.</summary>
    public int State { get; init; } = G.RoomEquipState.Unlock;

    /// <summary>The level in the room's record, 0 when it has none.</summary>
    public int Level { get; init; }

    /// <summary>The index of the entries shown for this level: min(max(L − 1, 0), n − 1).</summary>
    public int DataLevel { get; init; }

    /// <summary>The number of price entries, n: the levels the equipment has.</summary>
    public int PriceCount { get; init; }

    /// <summary>The price as the table writes it; "0" for nothing to pay.</summary>
    public string NeedMoney { get; init; } = "0";

    public string NeedPower { get; init; } = "0";

    /// <summary>The power the step adds to the balance.</summary>
    public int GetPower { get; init; }

    /// <summary>The step is paid in gems (the row has a gem price list).</summary>
    public bool IsGem { get; init; }

    public CurrencyType Currency => IsGem ? CurrencyType.Gem : CurrencyType.Money;

    public bool IsBuyable => State is G.RoomEquipState.Unlock or G.RoomEquipState.Upgrade;

    /// <summary>The offer for the equipment <paramref name="equipId"/> of <paramref name="row"/> in a room's record.</summary>
    public static EquipOffer Of(RoomEquipTemplate row, RoomData? room, int equipId)
    {
        ArgumentNullException.ThrowIfNull(row);
        var isGem = !string.IsNullOrEmpty(row.LevelUpDiamond);
        var prices = Entries(isGem ? row.LevelUpDiamond : row.LevelUpMoney);
        var n = prices.Length;
        var hasEntry = room is not null && room.equipmentLevel.ContainsKey(equipId);
        var level = hasEntry ? room!.equipmentLevel[equipId] : 0;
        var d = Math.Max(Math.Min(Math.Max(level - 1, 0), n - 1), 0);

        var getPower = 0;
        if (row.Electric.Length > 0)
        {
            var e = Entries(row.Electric);
            if (level == 0 && e.Length > 0) getPower = (int)Number(e[0]);
            else if (level > 0 && level < n && level < e.Length) getPower = (int)(Number(e[level]) - Number(e[level - 1]));
        }
        var needPower = "0";
        if (row.LevelUpElectricity.Length > 0)
        {
            var u = Entries(row.LevelUpElectricity);
            if (level == 0 && u.Length > 0) needPower = u[0];
            else if (level > 0 && level < n && level < u.Length) needPower = Print(Number(u[level]) - Number(u[level - 1]));
        }
        var state = hasEntry && level > 0
            ? level < n ? G.RoomEquipState.Upgrade : G.RoomEquipState.Max
            : G.RoomEquipState.Unlock;
        return new EquipOffer
        {
            State = state,
            Level = level,
            DataLevel = d,
            PriceCount = n,
            NeedMoney = n > 0 ? prices[d] : "0",
            NeedPower = needPower,
            GetPower = getPower,
            IsGem = isGem,
        };
    }

    /// <summary>
    /// One stat row at level L of an equipment with n levels: the value of the level between blanks, followed by the
    /// next level's gain in green when there is one; before the first purchase the first value in green. Null hides the
    /// row: the stat is empty, or its list does not reach the level.
    /// </summary>
    public static string? StatText(string values, int level, int priceCount)
    {
        if (string.IsNullOrEmpty(values)) return null;
        var v = Entries(values);
        if (level == 0) return v.Length > 0 ? " <color=#00BE00>" + v[0] + "</color> " : null;
        if (level > v.Length) return null;
        var text = " " + v[level - 1] + " ";
        if (level >= priceCount || level >= v.Length) return text;
        var delta = Math.Round(Number(v[level]) - Number(v[level - 1]), 3, MidpointRounding.AwayFromZero);
        if (delta == 0) return text;
        return text + (delta > 0 ? "<color=#00BE00>+" : "<color=#00BE00>") + Print(delta) + "</color> ";
    }

    /// <summary>The entries of a table list, trimmed.</summary>
    public static string[] Entries(string list) =>
        string.IsNullOrWhiteSpace(list) ? [] : list.Split(',', StringSplitOptions.TrimEntries);

    /// <summary>A table number read the same under every culture; an entry that is no number counts as 0.</summary>
    public static decimal Number(string entry) =>
        decimal.TryParse(entry, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>A number in its shortest form ("2.5", "10", "-0.2").</summary>
    public static string Print(decimal value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

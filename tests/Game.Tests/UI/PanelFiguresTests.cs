/*
 * Pins down the arithmetic behind the room and building panels: upgrade offers, stat rows, the
 * power gauge and the gem price for finishing a build. The methods under test are static and take
 * their inputs as arguments, so no scene or game architecture is started. Price and power lists
 * are comma-separated strings read by equipment level, and most cases sit at the ends of those
 * lists or at rounding limits.
 */
using System.Globalization;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The figures the room and building panels show, computed from table rows and records of their own.</summary>
public sealed class PanelFiguresTests
{
    /// <summary>
    /// Three levels. The money list holds the price of each step, while the two power lists hold
    /// running totals, from which an offer takes differences.
    /// </summary>
    private static readonly RoomEquipTemplate Bench = new()
    {
        key = "7",
        LevelUpMoney = "50,200,800",
        LevelUpElectricity = "1,3,6",
        Electric = "10,25,45",
    };

    private static RoomData Room(int? level) => level is { } l ? new RoomData { equipmentLevel = { [7] = l } } : new RoomData();

    /// <summary>
    /// A missing entry counts as level 0. The data level is one below the level but not under 0, so
    /// levels 0 and 1 both cost 50. From level 1 to 2 the power price is 3 - 1 = 2 and the power
    /// given 25 - 10 = 15; at the top level both are 0.
    /// </summary>
    [Theory]
    // level entry (null: none); state, level, data level, money, power price, power given
    [InlineData(null, G.RoomEquipState.Unlock, 0, 0, "50", "1", 10)]
    [InlineData(0, G.RoomEquipState.Unlock, 0, 0, "50", "1", 10)]
    [InlineData(1, G.RoomEquipState.Upgrade, 1, 0, "50", "2", 15)]
    [InlineData(2, G.RoomEquipState.Upgrade, 2, 1, "200", "3", 20)]
    [InlineData(3, G.RoomEquipState.Max, 3, 2, "800", "0", 0)]
    public void The_offer_prices_the_next_step_by_the_level(int? level, int state, int l, int d, string money, string power, int gives)
    {
        var offer = EquipOffer.Of(Bench, Room(level), 7);
        Assert.Equal((state, l, d, 3), (offer.State, offer.Level, offer.DataLevel, offer.PriceCount));
        Assert.Equal((money, power, gives, false), (offer.NeedMoney, offer.NeedPower, offer.GetPower, offer.IsGem));
    }

    [Fact]
    public void Equipment_with_a_gem_price_list_is_paid_in_gems_at_that_list()
    {
        var cabinet = new RoomEquipTemplate { key = "7", LevelUpMoney = "999", LevelUpDiamond = "3,5" };
        var offer = EquipOffer.Of(cabinet, Room(1), 7);
        // The gem list takes precedence over the money price of 999, and the price count is its
        // length, 2. Level 1 reads its first entry.
        Assert.Equal(("3", true, Game.Core.CurrencyType.Gem, 2), (offer.NeedMoney, offer.IsGem, offer.Currency, offer.PriceCount));
    }

    /// <summary>
    /// At level 0 the first value appears as pure gain, and at the last level no gain follows. A
    /// difference of 0.0001 is too small to show. A list with no value for the level hides the row.
    /// </summary>
    [Theory]
    // values, level, levels; shown text (null: the row is hidden)
    [InlineData("2,3,5", 1, 3, " 2 <color=#00BE00>+1</color> ")]
    [InlineData("1.0,1.2,1.4", 2, 3, " 1.2 <color=#00BE00>+0.2</color> ")]
    [InlineData("8,7,6", 1, 3, " 8 <color=#00BE00>-1</color> ")]
    [InlineData("1.0001,1.0002", 1, 2, " 1.0001 ")]
    [InlineData("2,3,5", 3, 3, " 5 ")]
    [InlineData("2,3,5", 0, 3, " <color=#00BE00>2</color> ")]
    [InlineData("", 1, 3, null)]
    [InlineData("2", 2, 3, null)]
    public void A_stat_row_shows_the_value_and_the_next_level_s_gain(string values, int level, int levels, string? expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The German decimal comma would upset both reading "1.2" and writing it if the method
        // followed the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, EquipOffer.StatText(values, level, levels));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The share is used / (left + used), so 9 of 10 gives 0.9, and the needle stands at 90 - 180 *
    /// 0.9 = -72. No power at all counts as fully used. Overuse gives 10 / 5 = 2, but the needle
    /// stops at -90.
    /// </summary>
    [Theory]
    // power left, power used; share in use, needle angle, warning
    [InlineData(0, 0, 1.0, -90f, true)]
    [InlineData(40, 0, 0.0, 90f, false)]
    [InlineData(1, 9, 0.9, -72f, true)]
    [InlineData(11, 89, 0.89, -70.2f, false)]
    [InlineData(-5, 10, 2.0, -90f, true)]
    public void The_gauge_shows_the_share_of_power_in_use(long power, long used, double share, float angle, bool warning)
    {
        var s = UIRoomPanel.UsedPowerShare(power, used);
        Assert.Equal(share, s, 6);
        Assert.Equal(angle, UIRoomPanel.NeedleAngle(s), 3);
        Assert.Equal(warning, s >= UIRoomPanel.PowerWarningShare);
    }

    /// <summary>
    /// The price rounds up, so 11 seconds cost 2 gems, and zero or negative time costs nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(90_000, 9_000)]
    public void Finishing_a_build_costs_a_gem_per_started_ten_seconds(long seconds, long gems) =>
        Assert.Equal(gems, UIBuildRoomPanel.FinishPrice(seconds));
}

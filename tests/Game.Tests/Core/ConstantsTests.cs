/*
 * Guards numeric constants whose values depend on one another: navigation bits must be combinable
 * into masks, and the clock bands must divide the day without gaps or overlaps.
 */
using System.Numerics;
using Game.Core.Constants;

namespace Game.Tests.Core;

public sealed class ConstantsTests
{
    /// <summary>
    /// Kept by hand, so a new navigation constant is checked only once it is added here.
    /// </summary>
    private static readonly int[] NavBits =
    [
        G.NavLayerConst.Walkable, G.NavLayerConst.NotWalkable, G.NavLayerConst.Jump, G.NavLayerConst.Shortcut,
        G.NavLayerConst.Room1, G.NavLayerConst.Room2, G.NavLayerConst.Room3, G.NavLayerConst.Room4, G.NavLayerConst.Room5,
        G.NavLayerConst.Door1, G.NavLayerConst.Door2, G.NavLayerConst.GotoRoom, G.NavLayerConst.GotoForcing,
        G.NavLayerConst.GotoOil, G.NavLayerConst.BossRoom,
    ];

    [Fact]
    public void Navigation_bits_are_distinct_powers_of_two_and_make_the_boss_mask_base()
    {
        Assert.All(NavBits, b => Assert.True(BitOperations.IsPow2(b)));
        Assert.Equal(NavBits.Length, NavBits.Distinct().Count());
        // Distinct powers of two add up without carries, so the sum equals the combined mask.
        // 30729 is 1 + 8 + 2048 + 4096 + 8192 + 16384, one bit for each of the six constants.
        Assert.Equal(30729, G.NavLayerConst.Walkable + G.NavLayerConst.Shortcut + G.NavLayerConst.GotoRoom +
                            G.NavLayerConst.GotoForcing + G.NavLayerConst.GotoOil + G.NavLayerConst.BossRoom);
    }

    [Fact]
    public void Clock_bands_cover_every_hour_exactly_once()
    {
        (int Start, int End)[] bands =
        [
            (G.GameTimeConst.DaytimeStart, G.GameTimeConst.DaytimeEnd),
            (G.GameTimeConst.DuskStart, G.GameTimeConst.DuskEnd),
            (G.GameTimeConst.NightStart, G.GameTimeConst.NightEnd),
            (G.GameTimeConst.NightOffStart, G.GameTimeConst.NightOffEnd),
            (G.GameTimeConst.DawnOffStart, G.GameTimeConst.DawnOffEnd),
        ];
        // Bands include their start and exclude their end, so a boundary hour belongs to the band
        // that begins there. A band running past midnight, such as 22 to 5, could match no hour,
        // so the night has to be split at 24 and 0. Single fails on a gap as well as on an
        // overlap.
        for (var hour = 0; hour < 24; hour++)
        {
            var h = hour;
            Assert.Single(bands, b => h >= b.Start && h < b.End);
        }
    }
}

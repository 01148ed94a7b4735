/*
 * Exposes the user save record through properties over its fields and builds the starting record
 * from the config tables. That record is used whole when there is no stored one, and as a source
 * of single values when a stored one has a null member. The tables must therefore be loaded before
 * this model is registered. Changes stay in memory until the model is saved elsewhere.
 */
using System.Globalization;
using Engine.App;
using Foundation.Architecture;
using Game.Core.Config;
using Game.Core.Constants;

namespace Game.Core.Models;

/// <summary>The wallet, the game clock, the game level and the chosen avatar ("s_user").</summary>
public sealed class UserModel : SaveModel<UserModelData>
{
    public override string GetModelName() => G.DataSaveString.SAVE_USER;

    /// <summary>
    /// Setting this replaces the whole property object, so listeners on the old one are left
    /// behind; to change the balance and notify them, set its Value.
    /// </summary>
    public BindableProperty<long> Money { get => Data.money; set => Data.money = value; }
    public BindableProperty<long> Gem { get => Data.gem; set => Data.gem = value; }
    public BindableProperty<long> Power { get => Data.power; set => Data.power = value; }
    public BindableProperty<long> UsedPower { get => Data.usedPower; set => Data.usedPower = value; }
    public BindableProperty<DateTime> GameTime { get => Data.gameTime; set => Data.gameTime = value; }
    public BindableProperty<int> GameLevel => Data.gameLevel;
    public DateTime LastLeaveDate { get => Data.lastLeaveDate; set => Data.lastLeaveDate = value; }
    public long OnlineTime { get => Data.onlineTime; set => Data.onlineTime = value; }
    public int GamePassDay { get => Data.gamePassDay; set => Data.gamePassDay = value; }
    public string? PlayerRoleID { get => Data.playerRoleID; set => Data.playerRoleID = value; }
    public string? PlayerName { get => Data.playerName; set => Data.playerName = value; }

    /// <summary>The game level rises by one; listeners hear it, the file is not written.</summary>
    public void UpgradeGameLevel() => Data.gameLevel.Value++;

    /// <summary>
    /// The fill skips texts and value types, so userId and lastLeaveDate from here reach only a
    /// brand-new record; a stored null userId stays null.
    /// </summary>
    protected override UserModelData CreateFirstRunData() => new()
    {
        lastLeaveDate = Foundation.Time.DateTime.Now,
        gameTime = new BindableProperty<DateTime>(new DateTime(1, 1, 1, 7, 50, 0)),
        userId = DeviceInfo.DeviceUniqueIdentifier,
        money = new BindableProperty<long>((long)Global("initMoney")),
        gem = new BindableProperty<long>((long)Global("initGem")),
        power = new BindableProperty<long>(StartingPower()),
        usedPower = new BindableProperty<long>(0),
        gameLevel = new BindableProperty<int>(1),
    };

    /// <summary>
    /// An unloaded table and a missing row both end in the exception, which names the key, so no
    /// balance silently starts at zero.
    /// </summary>
    private static float Global(string key) =>
        GlobalTemplateData.Instance?.Tem(key)?.g_num ?? throw new InvalidDataException($"GlobalTemplateData has no row \"{key}\".");

    /// <summary>The first Electric entry of each piece of room 102's equipment that is there from the start.</summary>
    private static long StartingPower()
    {
        var room = RoomTemplateData.Instance?.Tem("102") ?? throw new InvalidDataException("RoomTemplateData has no room \"102\".");
        long power = 0;
        foreach (var id in room.Equipments.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var equip = RoomEquipTemplateData.Instance!.Tem(id);
            // Ids without a row are skipped just like equipment that is not unlocked.
            if (equip is not { Unlock: true }) continue;
            // Only the first entry counts, and the cast cuts its fraction: "12.7,20" adds 12. The
            // invariant culture keeps the point a decimal sign on every device; an empty Electric
            // text makes Parse throw.
            var first = equip.Electric.Split(',')[0];
            power += (long)float.Parse(first, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return power;
    }
}

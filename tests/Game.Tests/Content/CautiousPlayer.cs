using System.Globalization;
using Game.Core;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Models;
using Game.Core.Systems;

namespace Game.Tests.Content;

/// <summary>
/// The cautious player of content/Balance.md, one decision a second on the game's own systems, in this order: every
/// project that may level up is levelled up; every open studio without a running contract gets its missing seats, then
/// the best-paying contract on offer that the player can pay for (a free list refresh first when the offer lacks the
/// best contract level the studio could take), and nothing else is bought while a studio waits; the next studio is
/// built once its game level is reached and it can be paid for, and the player saves for it meanwhile, buying only the
/// power it lacks; otherwise the cheapest upgrade priced in money is bought, keeping back enough to renew every contract.
/// Gems are never spent. The clock, the contract and the build countdowns run as the scene driver runs them; what the
/// commands, panels and room controllers add (prices by the room panel's rule, the equipment's earning additions) is
/// worked out here as they do it, since they are not built yet.
/// </summary>
internal sealed class CautiousPlayer
{
    private readonly List<string> journal = [];
    private readonly UserDataSystem wallet = Quorravendel.Interface.GetSystem<UserDataSystem>();
    private readonly ProjectSystem projects = Quorravendel.Interface.GetSystem<ProjectSystem>();
    private readonly RoomSystem rooms = Quorravendel.Interface.GetSystem<RoomSystem>();
    private readonly TimeSystem clock = Quorravendel.Interface.GetSystem<TimeSystem>();
    private readonly ProjectModel projectRecord = Quorravendel.Interface.GetModel<ProjectModel>()!;
    private readonly int[] theatres = [.. RoomRows.Where(r => r.RoomType == G.RoomType.Theatre).Select(RoomId).Order()];

    /// <summary>Seconds played.</summary>
    public int Seconds { get; private set; }

    /// <summary>When each room opened (after its build), in seconds played, with the game level at that moment.</summary>
    public Dictionary<int, (int Second, int Level)> Opened { get; } = [];

    /// <summary>When the guide project was first signed, with the game level then; null while it was not.</summary>
    public (int Second, int Level, int Room)? GuideSigned { get; private set; }

    public IReadOnlyList<string> Journal => journal;

    public int GameLevel => wallet.GetGameLevel();

    private static RoomTemplate[] RoomRows => RoomTemplateData.Instance!.data;

    public void Play(int seconds)
    {
        for (var i = 0; i < seconds; i++) Step();
    }

    private void Step()
    {
        LevelUpProjects();
        var waiting = false;
        foreach (var room in theatres.Where(r => rooms.GetRoomState(r) == G.RoomState.Unlock))
            waiting |= !KeepUnderContract(room);
        // A studio without a running contract comes first: nothing else is bought until it has one.
        if (!waiting) BuildOrUpgrade();
        ApplyEarningAdditions();

        // One real second: the clock's per-frame step (a game minute per second by day, per half second by night),
        // then the per-second tick of contracts and builds.
        clock.UpDateTime(0.5f);
        clock.UpDateTime(0.5f);
        projects.UpdateMovieContract();
        rooms.UpdateRoomBuilding();
        Seconds++;
        if (Seconds % 1800 == 0) Log($"pays {projects.AllEarning.Value} a pay-out, game level {GameLevel}");
        foreach (var room in theatres.Where(r => !RoomRow(r).Unlock && !Opened.ContainsKey(r)))
        {
            if (rooms.GetRoomState(room) != G.RoomState.Unlock) continue;
            Opened[room] = (Seconds, GameLevel);
            Log($"room {room} opens at game level {GameLevel}");
        }
    }

    private void LevelUpProjects()
    {
        foreach (var contract in projectRecord.ProjectContractDataDic.Values.ToArray())
        {
            if (projects.GetContractState(contract.projectId) != G.ProjectContractState.Upgrade) continue;
            // The upgrade panel: the project's level, then the game level.
            projects.ProjectLevelUp(contract.projectId);
            wallet.UpgradeGameLevel();
            Log($"project {contract.projectId} to level {projects.GetProjectCurLevel(contract.projectId)}, game level {GameLevel}");
        }
    }

    /// <summary>Gets the studio a running contract when it has none; false while it still has none.</summary>
    private bool KeepUnderContract(int room)
    {
        if (projects.GetRoomHasContract(room))
        {
            if (projects.GetContractLifeTime(room) > 0) return true;
            // Timed out: the renewal panel's "choose another" ends it for free and opens the list, which also offers it again.
            projects.DischargeContract(room);
        }
        else if (rooms.GetRoomSeatCount(room) < RoomRow(room).SeatCount)
        {
            // The room panel's sign button waits for every seat of the room.
            if (Offers(room).Where(o => o.NewLevel == 1 && IsSeat(o.Equip) && o.Currency == CurrencyType.Money).MinBy(o => o.Price) is { } seat)
            {
                if (wallet.GetCurCurrency(CurrencyType.Power) < seat.NeedPower) BuyPower(reserve: 0);
                else if (CanPay(seat, 0)) Buy(seat, "seat");
            }
            return false;
        }
        var best = Signable(room);
        // The free refresh is taken when the offer holds nothing of the best contract level the room could take.
        if ((best is null || ContractLevel(best.Value) < BestContractLevel(room)) &&
            (projectRecord.SignProjectDataList.Count == 0 || projectRecord.ListRefreshCooldown.Value <= 0))
        {
            projectRecord.ListRefreshCooldown.Value = (int)GlobalTemplateData.Instance!.Tem("RefreshProjectListTime")!.g_num;
            projects.RefreshSignListData();
            best = Signable(room);
        }
        if (best is null) return false;
        wallet.TryUseCurrency(CurrencyType.Money, LevelRow(best.Value).HirePrice);
        projects.CommitContract(room, best.Value);
        if (best == 0 && GuideSigned is null) GuideSigned = (Seconds, GameLevel, room);
        Log($"room {room} signs project {best} (level {projects.GetProjectCurLevel(best.Value)}, pays {projects.GetContractProjectFares(room)})");
        return true;
    }

    /// <summary>The offered project that pays most per pay-out and that this room may sign and the player can pay for.</summary>
    private int? Signable(int room)
    {
        var seats = rooms.GetRoomSeatCount(room);
        var workPlaceOne = projectRecord.ProjectContractDataDic.Values.Count(c => c.workPlaceId == 1);
        int? best = null;
        var bestPay = -1;
        foreach (var id in projectRecord.SignProjectDataList.Distinct())
        {
            var project = ProjectTemplateData.Instance!.Tem(Key(id))!;
            var terms = LevelRow(id);
            var state = projects.GetContractStateByRoom(room, id, seats < terms.NeedNum);
            if (state is not (G.ProjectContractState.CanSign or G.ProjectContractState.Timeout)) continue;
            if (workPlaceOne > 3 && project.WorkRoomId == 1) continue;
            if (terms.HirePrice > wallet.GetCurCurrency(CurrencyType.Money)) continue;
            var pay = ConfigLists.Ints(terms.Price)[projects.GetProjectCurLevel(id)];
            if (pay <= bestPay) continue;
            best = id;
            bestPay = pay;
        }
        return best;
    }

    private static int ContractLevel(int projectId) => int.Parse(ProjectTemplateData.Instance!.Tem(Key(projectId))!.LevelId, CultureInfo.InvariantCulture);

    /// <summary>The highest contract level whose price the player has and whose seats the room has.</summary>
    private int BestContractLevel(int room) => ProjectLevelTemplateData.Instance!.data
        .Where(l => l.HirePrice <= wallet.GetCurCurrency(CurrencyType.Money) && l.NeedNum <= rooms.GetRoomSeatCount(room))
        .Select(l => int.Parse(l.key, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();

    private void BuildOrUpgrade()
    {
        var renewals = projectRecord.ProjectContractDataDic.Values.Sum(c => (long)LevelRow(c.projectId).HirePrice);
        var next = theatres.Select(RoomRow).FirstOrDefault(r => rooms.GetRoomState(RoomId(r)) == G.RoomState.Lock);
        if (next is not null && rooms.GetRoomState(next.UnlockRoomDemand) == G.RoomState.Unlock && GameLevel >= next.UnlockRoomLevel)
        {
            // The gate is open: the player saves for the studio, buying power first when power is what is short.
            if (wallet.GetCurCurrency(CurrencyType.Money) < next.UnlockMoney) return;
            if (wallet.GetCurCurrency(CurrencyType.Power) < next.UnlockElectricPower)
            {
                BuyPower(reserve: 0);
                return;
            }
            // The build panel: money and power, then the build.
            wallet.TryUseCurrency(CurrencyType.Money, next.UnlockMoney);
            wallet.TryUseCurrency(CurrencyType.Power, next.UnlockElectricPower);
            rooms.BuildRoom(RoomId(next));
            Log($"builds room {next.key}");
            return;
        }
        var cheapest = rooms.GetUnlockedRoomIds().SelectMany(Offers).Where(o => o.Currency == CurrencyType.Money).MinBy(o => o.Price);
        if (cheapest is null) return;
        if (wallet.GetCurCurrency(CurrencyType.Power) < cheapest.NeedPower) BuyPower(renewals);
        else if (CanPay(cheapest, renewals)) Buy(cheapest, "upgrade");
    }

    private void BuyPower(long reserve)
    {
        var power = RoomRows.Where(r => r.RoomType == G.RoomType.Power).Select(RoomId).SelectMany(Offers).Where(o => o.Currency == CurrencyType.Money).MinBy(o => o.Price);
        if (power is not null && CanPay(power, reserve)) Buy(power, "power");
    }

    /// <summary>What the theatre and boss-room controllers hand the project system: their equipment's earnings at its level.</summary>
    private void ApplyEarningAdditions()
    {
        foreach (var room in RoomRows)
        {
            if (room.RoomType is not (G.RoomType.Theatre or G.RoomType.Boss)) continue;
            var sum = 0f;
            foreach (var equipId in ConfigLists.Ints(room.Equipments))
            {
                var level = rooms.GetEquipmentLevel(RoomId(room), equipId);
                var earning = Split(EquipRow(equipId).Earning);
                if (level > 0 && earning.Length > 0) sum += float.Parse(earning[Math.Min(level, earning.Length) - 1], CultureInfo.InvariantCulture);
            }
            if (room.RoomType == G.RoomType.Boss) projects.SetBossRoomAddition((int)sum);
            else projects.SetRoomContractAddition(RoomId(room), (int)sum);
        }
    }

    /// <summary>The room panel's offer for each equipment of a room that is not at its last level.</summary>
    private IEnumerable<Offer> Offers(int room)
    {
        foreach (var equipId in ConfigLists.Ints(RoomRow(room).Equipments))
            if (OfferOf(room, equipId, rooms.GetEquipmentLevel(room, equipId)) is { } offer) yield return offer;
    }

    /// <summary>
    /// The room panel's prices for buying an equipment's next level: price entry max(L - 1, 0) in gems when the row has
    /// a gem list, else in money; the power it needs and gives are the differences of the cumulative lists.
    /// </summary>
    public static Offer? OfferOf(int room, int equipId, int level)
    {
        var row = EquipRow(equipId);
        var gems = Split(row.LevelUpDiamond);
        var prices = gems.Length > 0 ? gems : Split(row.LevelUpMoney);
        if (level >= prices.Length) return null;
        var price = long.Parse(prices[Math.Max(level - 1, 0)], CultureInfo.InvariantCulture);
        return new Offer(room, equipId, level + 1, price, gems.Length > 0 ? CurrencyType.Gem : CurrencyType.Money,
            Step(row.LevelUpElectricity, level), Step(row.Electric, level));

        static long Step(string cumulative, int level)
        {
            var values = Split(cumulative).Select(v => long.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            if (values.Length == 0) return 0;
            return level == 0 ? values[0] : values[level] - values[level - 1];
        }
    }

    private bool CanPay(Offer offer, long reserve) =>
        wallet.GetCurCurrency(offer.Currency) - offer.Price >= reserve && wallet.GetCurCurrency(CurrencyType.Power) >= offer.NeedPower;

    /// <summary>The room-equipment upgrade command: both prices, the level, the power it gives.</summary>
    private void Buy(Offer offer, string why)
    {
        var before = GameLevel;
        wallet.TryUseCurrency(offer.Currency, offer.Price);
        wallet.TryUseCurrency(CurrencyType.Power, offer.NeedPower);
        rooms.SetRoomEquipLevel(offer.Room, offer.Equip, offer.NewLevel);
        wallet.AddCurrency(CurrencyType.Power, offer.GetPower);
        if (GameLevel != before) Log($"{why} {offer.Equip} to level {offer.NewLevel} for {offer.Price}: room {offer.Room} to level {rooms.GetRoomData(offer.Room)!.level}, game level {GameLevel}");
    }

    private static bool IsSeat(int equipId) => EquipRow(equipId).Type is G.EquipmentType.WorkBench or G.EquipmentType.Machine;

    private void Log(string what) =>
        journal.Add($"{Seconds / 3600}:{Seconds / 60 % 60:00}:{Seconds % 60:00} money {wallet.GetCurCurrency(CurrencyType.Money)} power {wallet.GetCurCurrency(CurrencyType.Power)}: {what}");

    private static RoomTemplate RoomRow(int id) => RoomTemplateData.Instance!.Tem(Key(id))!;

    private static RoomEquipTemplate EquipRow(int id) => RoomEquipTemplateData.Instance!.Tem(Key(id))!;

    private static ProjectLevelTemplate LevelRow(int projectId) =>
        ProjectLevelTemplateData.Instance!.Tem(ProjectTemplateData.Instance!.Tem(Key(projectId))!.LevelId)!;

    private static int RoomId(RoomTemplate row) => int.Parse(row.key, CultureInfo.InvariantCulture);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static string[] Split(string s) => string.IsNullOrWhiteSpace(s) ? [] : s.Split(',', StringSplitOptions.TrimEntries);

    public sealed record Offer(int Room, int Equip, int NewLevel, long Price, CurrencyType Currency, long NeedPower, long GetPower);
}

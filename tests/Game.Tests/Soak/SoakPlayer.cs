using System.Globalization;
using Foundation.Architecture;
using Game.Core;
using Game.Core.Commands;
using Game.Core.Config;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Tests.Content;
using Game.World.Rooms;

namespace Game.Tests.Soak;

/// <summary>
/// A cautious player who acts as the panels do, through the game's commands: projects that may rise are raised (the
/// upgrade result), studios without a contract get their missing seats and then the best-paying contract on offer
/// (the list refreshed when it lacks one and its cooldown allows), a timed-out contract is renewed or ended for
/// another, now and then a running one is ended early for gems, the next studio is built once its gate opens, and
/// otherwise the cheapest upgrade priced in money is bought, keeping back what every renewal would cost. The player's
/// choices are drawn from a generator of its own, so the game's own draws are not disturbed by how often it acts.
/// </summary>
internal sealed class SoakPlayer(int seed, Action<string> journal)
{
    private readonly Random choices = new(seed);

    private static Quorravendel Game => Quorravendel.Interface;

    private static UserDataSystem Wallet => Game.GetSystem<UserDataSystem>();

    private static ProjectSystem Projects => Game.GetSystem<ProjectSystem>();

    private static RoomSystem Rooms => Game.GetSystem<RoomSystem>();

    private static ProjectModel ProjectRecord => Game.GetModel<ProjectModel>()!;

    private static IEnumerable<RoomTemplate> RoomRows => RoomTemplateData.Instance!.data;

    private static int[] Theatres => [.. RoomRows.Where(r => r.RoomType == G.RoomType.Theatre).Select(RoomId).Order()];

    /// <summary>Signs, renewals, dismissals, builds and upgrades sent so far.</summary>
    public int Actions { get; private set; }

    /// <summary>One decision round, as a player tapping through the panels would make it.</summary>
    public void Act()
    {
        LevelUpProjects();
        var waiting = false;
        foreach (var room in Theatres.Where(r => Rooms.GetRoomState(r) == G.RoomState.Unlock))
            waiting |= !KeepUnderContract(room);
        if (!waiting) BuildOrUpgrade();
    }

    private void LevelUpProjects()
    {
        foreach (var contract in ProjectRecord.ProjectContractDataDic.Values.ToArray())
        {
            if (Projects.GetContractState(contract.projectId) != G.ProjectContractState.Upgrade) continue;
            // The upgrade result raises the project and the game level; its opener redraws the room's poster.
            Projects.ProjectLevelUp(contract.projectId);
            Wallet.UpgradeGameLevel();
            Game.SendEvent(new RefreshContractSignState { RoomId = contract.roomId });
            Note($"project {contract.projectId} rises to level {Projects.GetProjectCurLevel(contract.projectId)}");
        }
    }

    /// <summary>Keeps the studio under contract; false while it has none.</summary>
    private bool KeepUnderContract(int room)
    {
        if (Projects.GetRoomHasContract(room))
        {
            var project = Projects.GetRoomContractProjectId(room);
            if (Projects.GetContractLifeTime(room) > 0)
            {
                // The cancel panel, rarely, while the gems allow its paid button; more often while the crew is still
                // being flown in, which turns the plane round.
                var landing = Game.GetSystem<PlaneSystem>().GetRunningPlaneData() is { RoomId: var r, CreatRoleComplete: false } && r == room;
                if (Wallet.GetCurCurrency(CurrencyType.Gem) >= 50 && choices.Next(landing ? 8 : 2000) == 0)
                {
                    Send(new SignOffProjectContractCmd(room, project, 50), $"room {room} ends project {project} early for 50 gems");
                    return false;
                }
                return true;
            }
            var price = LevelRow(project).HirePrice;
            // The renewal panel: renew when the money allows, half the time; otherwise choose another for free.
            if (Wallet.GetCurCurrency(CurrencyType.Money) >= price && choices.Next(2) == 0)
            {
                Send(new SignInProjectContractCmd(room, project, price, true), $"room {room} renews project {project}");
                return true;
            }
            Send(new SignOffProjectContractCmd(room, project, 0), $"room {room} lets project {project} go");
            return false;
        }
        if (Rooms.GetRoomSeatCount(room) < RoomRow(room).SeatCount)
        {
            if (Offers(room).Where(o => o.NewLevel == 1 && IsSeat(o.Equip) && o.Currency == CurrencyType.Money).MinBy(o => o.Price) is { } seat)
                Buy(seat, "seat", 0);
            return false;
        }
        var best = Signable(room);
        if (best is null && ProjectRecord.ListRefreshCooldown.Value <= 0)
        {
            Send(new RefreshProjectListCmd(true), "the project list is drawn again");
            best = Signable(room);
        }
        if (best is not { } id) return false;
        Send(new SignInProjectContractCmd(room, id, LevelRow(id).HirePrice, false), $"room {room} signs project {id}");
        return true;
    }

    /// <summary>The offered project paying most that the room may sign and the player can pay for.</summary>
    private static int? Signable(int room)
    {
        var seats = Rooms.GetRoomSeatCount(room);
        int? best = null;
        var bestPay = -1;
        foreach (var id in ProjectRecord.SignProjectDataList.Distinct())
        {
            var terms = LevelRow(id);
            var state = Projects.GetContractStateByRoom(room, id, seats < terms.NeedNum);
            if (state is not (G.ProjectContractState.CanSign or G.ProjectContractState.Timeout)) continue;
            if (terms.HirePrice > Wallet.GetCurCurrency(CurrencyType.Money)) continue;
            var pay = ConfigLists.Ints(terms.Price)[Math.Min(Projects.GetProjectCurLevel(id), ConfigLists.Ints(terms.Price).Count - 1)];
            if (pay <= bestPay) continue;
            best = id;
            bestPay = pay;
        }
        return best;
    }

    private void BuildOrUpgrade()
    {
        var renewals = ProjectRecord.ProjectContractDataDic.Values.Sum(c => (long)LevelRow(c.projectId).HirePrice);
        var next = Theatres.Select(RoomRow).FirstOrDefault(r => Rooms.GetRoomState(RoomId(r)) == G.RoomState.Lock);
        if (next is not null && Rooms.GetRoomState(next.UnlockRoomDemand) == G.RoomState.Unlock && Wallet.GetGameLevel() >= next.UnlockRoomLevel)
        {
            if (Wallet.GetCurCurrency(CurrencyType.Money) < next.UnlockMoney) return;
            if (Wallet.GetCurCurrency(CurrencyType.Power) < next.UnlockElectricPower)
            {
                BuyPower(0);
                return;
            }
            // The build panel: money and power, the build, and the room shows its construction.
            Wallet.TryUseCurrency(CurrencyType.Money, next.UnlockMoney);
            Wallet.TryUseCurrency(CurrencyType.Power, next.UnlockElectricPower);
            Rooms.BuildRoom(RoomId(next));
            RoomListController.FindRoom<BaseRoomController>(RoomId(next))?.Init();
            Actions++;
            Note($"builds room {next.key}");
            return;
        }
        var cheapest = Rooms.GetUnlockedRoomIds().SelectMany(Offers).Where(o => o.Currency == CurrencyType.Money).MinBy(o => o.Price);
        if (cheapest is not null) Buy(cheapest, "upgrade", renewals);
    }

    private void BuyPower(long reserve)
    {
        var power = RoomRows.Where(r => r.RoomType == G.RoomType.Power).Select(RoomId).SelectMany(Offers)
            .Where(o => o.Currency == CurrencyType.Money).MinBy(o => o.Price);
        if (power is not null) Buy(power, "power", reserve);
    }

    /// <summary>The room panel's upgrade button: power first when it is short, then the offer when the money allows.</summary>
    private void Buy(CautiousPlayer.Offer offer, string why, long reserve)
    {
        if (Wallet.GetCurCurrency(CurrencyType.Power) < offer.NeedPower)
        {
            if (why != "power") BuyPower(reserve);
            return;
        }
        if (Wallet.GetCurCurrency(offer.Currency) - offer.Price < reserve) return;
        var exp = 0;
        Send(new RoomEquipUpgradeCmd(offer.Room, offer.Equip, offer.NewLevel, (int)offer.Price, (int)offer.NeedPower, (int)offer.GetPower, exp, offer.Currency),
            $"{why} {offer.Equip} of room {offer.Room} to level {offer.NewLevel}");
    }

    private static IEnumerable<CautiousPlayer.Offer> Offers(int room)
    {
        foreach (var equipId in ConfigLists.Ints(RoomRow(room).Equipments))
            if (CautiousPlayer.OfferOf(room, equipId, Rooms.GetEquipmentLevel(room, equipId)) is { } offer) yield return offer;
    }

    private void Send(AbstractCommand command, string what)
    {
        Game.SendCommand(command);
        Actions++;
        Note(what);
    }

    private void Note(string what) => journal($"money {Wallet.GetCurCurrency(CurrencyType.Money)} gems {Wallet.GetCurCurrency(CurrencyType.Gem)}: {what}");

    private static bool IsSeat(int equipId) =>
        RoomEquipTemplateData.Instance!.Tem(ConfigLists.Key(equipId))!.Type is G.EquipmentType.WorkBench or G.EquipmentType.Machine;

    private static RoomTemplate RoomRow(int id) => RoomTemplateData.Instance!.Tem(ConfigLists.Key(id))!;

    private static ProjectLevelTemplate LevelRow(int projectId) =>
        ProjectLevelTemplateData.Instance!.Tem(ProjectTemplateData.Instance!.Tem(ConfigLists.Key(projectId))!.LevelId)!;

    private static int RoomId(RoomTemplate row) => int.Parse(row.key, CultureInfo.InvariantCulture);
}

/*
 * Sends game commands into a loaded simulation and checks the balances, models, staff targets,
 * events and stored saves they leave behind. A typical test calls LoadGame, signs a contract and
 * lands its staff where it needs them, sets the balances, sends one command and asserts. Listeners
 * and snapshots are taken before the command, since they must catch what it changes. Refused
 * commands are tested as carefully as accepted ones: they must leave balances and contracts as
 * they were.
 */
using Game.Core;
using Game.Core.Commands;
using Game.Core.Constants;
using Game.Core.Events;
using Game.Core.Models;
using Game.Core.Systems;
using Game.UI;
using Game.World.Roles;
using Game.World.Rooms;

namespace Game.Tests.Core.Simulation;

public sealed class GameCommandsTests : SimulationWorld
{
    /// <summary>
    /// A constant rather than a field, because the InlineData attributes below take it as an
    /// argument.
    /// </summary>
    private const int Room = 104;

    /// <summary>
    /// Reads the three balances anew on each access and returns them by value, so a stored result
    /// is a snapshot that later spending does not alter.
    /// </summary>
    private static (long Money, long Gem, long Power) Wallet => (User.Money.Value, User.Gem.Value, User.Power.Value);

    [Fact]
    public void Signing_with_too_little_money_signs_nothing_and_calls_no_plane()
    {
        LoadGame();
        // One short of the price of 100, so the refusal is tested right at its edge.
        User.Money.Value = 99;
        var posters = Listen<RefreshContractSignState>();

        Game.SendCommand(new SignInProjectContractCmd(Room, 0, 100, false));

        Assert.Equal(99, User.Money.Value);
        Assert.False(Projects.GetRoomHasContract(Room));
        Assert.Empty(posters);
        Assert.Empty(Planes.WaitingPlanes);
        Assert.Empty(Game.GetModel<RoleSaveModel>()!.RoleSave);
    }

    [Fact]
    public void Renewing_a_timed_out_contract_starts_a_fresh_countdown_and_keeps_the_staff_without_a_plane()
    {
        LoadGame();
        Sign(Room, 0);
        LandEveryone();
        // Setting the remaining time to zero stands for the contract running out, without
        // simulating its whole length.
        Game.GetModel<ProjectModel>()!.ProjectContractDataDic[Room].restTime.Value = 0;
        var staff = Staff.GetRoomRoles(Room);
        var posters = Listen<RefreshContractSignState>();
        User.Money.Value = 500;

        Game.SendCommand(new SignInProjectContractCmd(Room, 0, 100, isReSignin: true));

        // 500 less the price of 100. The countdown goes from 0 back to 3600, and one sign event is
        // raised for the room.
        Assert.Equal(400, User.Money.Value);
        Assert.Equal(3600, Projects.GetContractLifeTime(Room));
        Assert.Equal([Room], posters.Select(p => p.RoomId));
        // Neither a waiting nor a running plane may exist: the crew is already there, so a renewal
        // that called one would bring staff a second time.
        Assert.Empty(Planes.WaitingPlanes);
        Assert.Null(Planes.GetRunningPlaneData());
        Assert.Equal(staff, Staff.GetRoomRoles(Room));
        Assert.Equal(staff.Count, Stored<AllRoleSaveData>("s_roleSave").RoleSaveData.Count);
    }

    [Theory]
    // The boss cabinet is priced in gems; the workbench in money. Both take their Power price.
    [InlineData(101, 1102, CurrencyType.Gem, 0, 5)]
    [InlineData(Room, 1042, CurrencyType.Money, 50, 0)]
    public void An_upgrade_spends_its_price_in_its_currency_and_its_power_sets_the_level_and_adds_what_it_gives(int roomId, int equipId,
        CurrencyType currency, int money, int gems)
    {
        LoadGame();
        User.Money.Value = 1000;
        User.Gem.Value = 100;
        User.Power.Value = 100;
        var upgrades = Listen<RoomEquipUpgradeEvents>();
        // The command takes the target level, not an increment, so the test asks for one above the
        // present level.
        var level = Rooms.GetEquipmentLevel(roomId, equipId) + 1;

        Game.SendCommand(new RoomEquipUpgradeCmd(roomId, equipId, level, currency == CurrencyType.Gem ? gems : money, 10, getPower: 4, getExp: 999, currency));

        // In the money case this gives 950 money, 100 gems and 94 power; in the gem case 1000, 95
        // and 94. The long literals give the tuple the same type as Wallet.
        Assert.Equal((1000L - money, 100L - gems, 100L - 10 + 4), Wallet);
        Assert.Equal(level, Rooms.GetEquipmentLevel(roomId, equipId));
        Assert.Equal([(roomId, equipId)], upgrades.Select(u => (u.RoomId, u.EquipId)));
    }

    /// <summary>
    /// Against 1000 money, 100 gems and 100 power, the first case lacks money, the second power and
    /// the third gems, while the other price could be paid. In the last, 60 + 60 = 120 exceeds the
    /// 100 power, though either price alone would fit. A check made price by price would let that
    /// one through.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 2000, 10)]
    [InlineData(CurrencyType.Money, 50, 500)]
    [InlineData(CurrencyType.Gem, 500, 10)]
    // One balance pays both prices: together they are too much.
    [InlineData(CurrencyType.Power, 60, 60)]
    public void An_upgrade_that_one_balance_cannot_cover_spends_nothing_and_changes_nothing(CurrencyType currency, int price, int power)
    {
        LoadGame();
        User.Money.Value = 1000;
        User.Gem.Value = 100;
        User.Power.Value = 100;
        // Comparing all three balances also catches a partial payment, where one price is taken
        // before the other is found too high.
        var before = Wallet;
        var upgrades = Listen<RoomEquipUpgradeEvents>();

        Game.SendCommand(new RoomEquipUpgradeCmd(Room, 1042, 1, price, power, getPower: 4, getExp: 0, currency));

        Assert.Equal(before, Wallet);
        Assert.Equal(0, Rooms.GetEquipmentLevel(Room, 1042));
        Assert.Empty(upgrades);
    }

    [Theory]
    [InlineData(0, true)] // plant 1: oil
    [InlineData(1, false)] // plant 5: a crop
    public void Ending_a_contract_frees_the_room_and_returns_a_crop_s_greenhouse_chunk_but_nothing_for_oil(int project, bool oil)
    {
        LoadGame();
        Sign(Room, project);
        LandEveryone();
        User.Gem.Value = 60;
        // Fetched before the contract ends, because GetChunk returns null for the room afterwards;
        // the kept reference lets the test see that the shelf was switched off. Only the crop has
        // a chunk, so null is expected for oil.
        var chunk = ForcingHouseController.Instance!.GetChunk(Room);
        Assert.Equal(oil, chunk is null);

        Game.SendCommand(new SignOffProjectContractCmd(Room, project, 50));

        Assert.Equal(10, User.Gem.Value);
        Assert.False(Projects.GetRoomHasContract(Room));
        Assert.Null(ForcingHouseController.Instance.GetChunk(Room));
        if (chunk is not null) Assert.False(chunk.shelf!.ActiveSelf);
        // The staff still belong to the room and are only on their way out, yet their places below
        // are already free.
        Assert.All(Staff.GetRoomRoles(Room), r => Assert.Equal(RoleBehaviorTarget.GoToLeavePos, r.GetRoleBehaviorTarget()));
        // Every slot and bed of the room is free for the next contract.
        var theatre = RoomListController.FindRoom<ProjectRoomController>(Room)!;
        // Index 0 coming back from both searches shows that the first slot and the first bed are
        // open again.
        Assert.Equal(0, theatre.GetFreeWorkPosIndex(out _));
        Assert.Equal(0, theatre.GetFreeSleepPosIndex());
    }

    [Fact]
    public void Ending_a_contract_without_the_gems_it_costs_ends_nothing()
    {
        LoadGame();
        Sign(Room, 1);
        LandEveryone();
        // One gem short of the 50 asked for; the contract, the chunk and both stored staff records
        // must survive.
        User.Gem.Value = 49;

        Game.SendCommand(new SignOffProjectContractCmd(Room, 1, 50));

        Assert.Equal(49, User.Gem.Value);
        Assert.True(Projects.GetRoomHasContract(Room));
        Assert.NotNull(ForcingHouseController.Instance!.GetChunk(Room));
        Assert.All(Staff.GetRoomRoles(Room), r => Assert.False(r.FsmData.IsFire));
        Assert.Equal(2, Stored<AllRoleSaveData>("s_roleSave").RoleSaveData.Count);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 300)]
    public void A_list_refresh_draws_a_new_list_and_restarts_the_cooldown_only_when_asked(bool resetTime, int cooldown)
    {
        LoadGame();
        var list = Game.GetModel<ProjectModel>()!;
        // Emptied first, so that a list with entries afterwards can only have been drawn by the
        // command.
        list.SignProjectDataList.Clear();

        Game.SendCommand(new RefreshProjectListCmd(resetTime));

        Assert.NotEmpty(list.SignProjectDataList);
        Assert.Equal(cooldown, list.ListRefreshCooldown.Value);
    }

    /// <summary>
    /// Targets are read straight after each command with no frame in between, so the commands must
    /// set them at once. The toilet command addresses one member by uid, the other two the whole
    /// staff.
    /// </summary>
    [Fact]
    public void Work_and_bed_commands_give_every_staff_member_its_target()
    {
        LoadGame();
        Sign(Room, 0);
        LandEveryone();

        Game.SendCommand(new StopWorkCmd());
        Assert.All(Staff.AllStaff, r => Assert.Equal(RoleBehaviorTarget.GoToBed, r.GetRoleBehaviorTarget()));
        Game.SendCommand(new StartWorkCmd());
        Assert.All(Staff.AllStaff, r => Assert.Equal(RoleBehaviorTarget.GoToWork, r.GetRoleBehaviorTarget()));
        var one = Staff.AllStaff.First();
        Game.SendCommand(new RoleGotoToiletCmd(one.GetUid()));
        Assert.Equal(RoleBehaviorTarget.GoToToilet, one.GetRoleBehaviorTarget());
    }

    [Fact]
    public void The_clock_sends_the_staff_to_work_at_eight_and_to_bed_at_midnight()
    {
        // Set before loading, so the staff land in the middle of the night and are sent to bed
        // first; the later change to work is then a real change.
        User.GameTime.Value = new DateTime(1, 1, 1, 3, 0, 0);
        LoadGame();
        Sign(Room, 0);
        LandEveryone();
        var clock = Game.GetSystem<TimeSystem>();
        Assert.All(Staff.AllStaff, r => Assert.Equal(RoleBehaviorTarget.RunToBed, r.GetRoleBehaviorTarget()));

        // The clock is put a minute before the hour and a short step carries it across, because
        // the test is about the hour being reached while time runs, not about the value being
        // assigned.
        clock.NowGameTime = new DateTime(1, 1, 1, 7, 59, 0);
        Host.Step(0.55);
        Assert.All(Staff.AllStaff, r => Assert.Equal(RoleBehaviorTarget.GoToWork, r.GetRoleBehaviorTarget()));
        clock.NowGameTime = new DateTime(1, 1, 1, 23, 59, 0);
        Host.Step(1.05);
        Assert.All(Staff.AllStaff, r => Assert.Equal(RoleBehaviorTarget.GoToBed, r.GetRoleBehaviorTarget()));
    }

    [Fact]
    public void On_the_first_start_the_avatar_is_asked_for_and_the_boss_runs_from_the_frame_after_the_choice()
    {
        // Both values must be in place before LoadGame: no chosen avatar brings up the selection
        // panel, and the room to dig becomes a pending job that waits while there is no boss.
        User.PlayerRoleID = null;
        Game.GetModel<WindstormSaveModel>()!.Data.needDigRoomId.Add(Room);
        LoadGame();
        var bosses = Game.GetSystem<BossSystem>();
        Host.RunFrames(3);
        Assert.NotNull(Game.GetSystem<UISystem>().GetPanel<UIPlayerSelectPanel>());
        Assert.Null(bosses.Boss);
        Assert.Equal([Room], Storm.PendingRooms);

        Game.SendCommand(new PlayerSelectedCmd("1002", "Mara"));
        var boss = bosses.Boss!;
        // Checked before the next frame: choosing the avatar creates the boss but gives it no
        // target yet.
        Assert.Equal(RoleBehaviorTarget.None, boss.GetRoleBehaviorTarget());
        Host.RunFrame();

        var stored = Stored<UserModelData>("s_user");
        Assert.Equal(("1002", "Mara"), (stored.playerRoleID, stored.playerName));
        Assert.Equal("1002", boss.RoleData.RoleId);
        Assert.Equal(RoomListController.Instance!.bossSitPos!.Position, boss.Transform.Position);
        // Its first step handed it the waiting dig job.
        Assert.Equal((RoleBehaviorTarget.GoToDigRoom, Room), (boss.GetRoleBehaviorTarget(), boss.GetRoomId()));
        Assert.Empty(Storm.PendingRooms);
    }

    [Fact]
    public void Starting_a_room_s_contract_work_marks_it_working()
    {
        LoadGame();
        Sign(Room, 0);
        Game.SendCommand(new StartWorkProjectCmd(Room));
        Assert.True(Game.GetModel<ProjectModel>()!.ProjectContractDataDic[Room].isWorking.Value);
        // Room 105 has no contract here, so the command reports an error through the host instead
        // of throwing.
        Game.SendCommand(new StartWorkProjectCmd(105));
        Assert.Contains("Room 105 has no contract to start working on.", Host.Errors);
    }
}

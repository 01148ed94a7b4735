/*
 * Inspects a running game for broken rules and reports each breach as a sentence, so that a long
 * simulated game can be checked step by step. Run gathers the live staff, indexes them by uid and
 * passes them to one check per area, all adding to the same list of faults. Most checks compare
 * two sides of the same fact, such as save and scene or holder and position, in both directions.
 * Only Stuck needs memory between calls: it keeps a watch per role, so Run has to be called
 * repeatedly with a growing time, and Reset after a restart.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Config;
using Game.Core.Models;
using Game.Core.Systems;
using Game.Core.Utils;
using Game.UI;
using Game.World.Roles;
using Game.World.Roles.States;
using Game.World.Rooms;

namespace Game.Tests.Soak;

/// <summary>
/// What must hold at every step of a long game, whatever the player did: balances never below zero; every staff member
/// live, in a state, on its own slot and bed and matched by its saved record; every line member, toilet, greenhouse,
/// oil and distress position held by a role that is there for it; no role walking or standing stuck; nothing trapped
/// or blocked that the storm's save does not know. Each check returns what it found wrong, in words.
/// </summary>
internal sealed class SoakChecks
{
    /// <summary>Longest walk (not a line) before a role counts as walking for ever, in seconds.</summary>
    public const double LongestWalk = 120;

    /// <summary>Longest time a walking role may stand on one spot.</summary>
    public const double LongestStandStill = 20;

    /// <summary>Longest wait in a line.</summary>
    public const double LongestLine = 10 * 60;

    /// <summary>Longest time a timed state may stay finished without its set moving the role on.</summary>
    public const double LongestFinished = 20;

    /// <summary>Longest time any role may stay in one state that is not a state of rest.</summary>
    public const double LongestState = 40 * 60;

    /// <summary>
    /// Keyed by reference, so a role keeps its own watch whatever its equality or uid says.
    /// </summary>
    private readonly Dictionary<AbstractFsmRole, Watch> watches = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// What was last seen of one role, with the times at which its present state, standstill and
    /// finish were first noticed.
    /// </summary>
    private sealed class Watch(AbstractState state, double since, Vector3 position)
    {
        public AbstractState State { get; set; } = state;
        public double Since { get; set; } = since;
        public Vector3 Position { get; set; } = position;
        public double StillSince { get; set; } = since;
        /// <summary>
        /// NaN stands for "not finished". Since NaN is not equal to itself, it has to be tested
        /// with IsNaN.
        /// </summary>
        public double FinishedSince { get; set; } = double.NaN;
    }

    private static Quorravendel Game => Quorravendel.Interface;

    /// <summary>Forgets the roles watched: a restart makes new ones.</summary>
    public void Reset() => watches.Clear();

    /// <summary>Every check at <paramref name="now"/> seconds of play.</summary>
    public List<string> Run(double now, bool stormPending)
    {
        var faults = new List<string>();
        Wallet(faults);
        var staff = Game.GetSystem<StaffSystem>();
        // Works on a copy, because the entries of destroyed staff are taken out of it below.
        var live = staff.AllStaff.ToList();
        foreach (var role in live)
            if (role == null) faults.Add("a destroyed staff member is still listed");
        // They are reported first and removed here, since the checks that follow read each role
        // without testing for null.
        live.RemoveAll(r => r == null);
        var byUid = new Dictionary<int, AbstractFsmRole>();
        // With a shared uid the first role keeps the entry, and lookups by uid in the checks below
        // find only that one.
        foreach (var role in live)
            if (!byUid.TryAdd(role.GetUid(), role)) faults.Add($"two staff members share uid {role.GetUid()}");
        Records(live, staff, faults);
        Lines(byUid, faults);
        Toilets(byUid, faults);
        Greenhouse(byUid, faults);
        OilField(byUid, faults);
        Storm(live, faults);
        Widgets(byUid, faults);
        Planes(staff, faults);
        Stuck(live, now, stormPending, faults);
        return faults;
    }

    /// <summary>The longest walk, stand on a walk and wait in a line seen so far, in seconds.</summary>
    public (double Walk, double StandStill, double Line) Longest => (longestWalk, longestStandStill, longestLine);

    /// <summary>
    /// Highest values seen, including those that stayed within the limits. Reset leaves them alone,
    /// so they cover the whole run across restarts.
    /// </summary>
    private double longestWalk, longestStandStill, longestLine;

    private static void Wallet(List<string> faults)
    {
        var user = Game.GetModel<UserModel>()!;
        if (user.Money.Value < 0) faults.Add($"money is {user.Money.Value}");
        if (user.Gem.Value < 0) faults.Add($"gems are {user.Gem.Value}");
        if (user.Power.Value < 0) faults.Add($"power is {user.Power.Value}");
    }

    /// <summary>
    /// A role counts as leaving once it is dismissed, marked for removal or on one of the four
    /// targets of the way out. Such roles are not expected to have a saved record.
    /// </summary>
    private static bool Leaving(AbstractFsmRole role)
    {
        var d = role.FsmData;
        return d.IsFire || d.NeedDestroy || d.BehaviorTarget is RoleBehaviorTarget.GoToLeavePos or RoleBehaviorTarget.LeavePlaneArrive
            or RoleBehaviorTarget.OnTheBedAndLeave or RoleBehaviorTarget.OnTheBedAndArrive;
    }

    private static string Who(AbstractFsmRole role) =>
        $"staff {role.GetUid()} of room {role.GetRoomId()} ({role.GetRoleWorkType()}, {role.CurrentState?.GetType().Name}, target {role.GetRoleBehaviorTarget()})";

    /// <summary>Saved records, live staff and parked or spawning records match one to one, and no two share a slot or bed.</summary>
    private static void Records(List<AbstractFsmRole> live, StaffSystem staff, List<string> faults)
    {
        var projects = Game.GetSystem<ProjectSystem>();
        // A record is compared as these five values. Tuples compare by position, so the differing
        // names in the list of those present do not matter, but the order of the values must be
        // the same in all three places.
        var saved = Game.GetModel<RoleSaveModel>()!.RoleSave.Select(s => (s.roomID, s.workPosIndex, s.sleepPosIndex, s.equipId, s.workType)).ToList();
        // Those on their way out are left out, so a saved record of theirs must be matched by a
        // parked or spawning entry instead.
        var present = live.Where(r => !Leaving(r)).Select(r =>
        {
            var d = r.FsmData;
            return (d.RoomId, d.WorkPosIndex, d.SleepPosIndex, d.EquipId, d.RoleWorkType);
        }).ToList();
        // Crews that are parked and staff still to step out of the plane have no role in the scene
        // but keep their records.
        present.AddRange(SoakProbe.Parked(staff).Values.SelectMany(l => l).Concat(staff.SpawnQueue)
            .Select(d => (d.RoomId, d.WorkPosIndex, d.SleepPosIndex, d.EquipId, d.RoleWorkType)));
        // Except compares sets, in both directions, so a record on one side only is found and
        // named once.
        foreach (var missing in saved.Except(present).Concat(present.Except(saved)).Distinct())
            faults.Add($"staff record {missing} is saved {saved.Count(s => s == missing)} times but present {present.Count(p => p == missing)} times");
        // Catches what the set comparison cannot see: a record saved twice but present once gives
        // equal sets, while the counts are 2 and 1.
        if (saved.Count != present.Count) faults.Add($"{saved.Count} staff records are saved but {present.Count} are in the scene, parked or stepping out");
        // Slots and beds are numbered within a room, so a double use is looked for room by room.
        // Saved staff also need a contract that employs them.
        foreach (var room in saved.GroupBy(s => s.roomID))
        {
            if (!projects.GetRoomHasContract(room.Key)) faults.Add($"room {room.Key} has saved staff but no contract");
            // Only the first slot with more than one holder is named, which is enough to fail the
            // step.
            if (room.GroupBy(s => s.workPosIndex).FirstOrDefault(g => g.Count() > 1) is { } slot) faults.Add($"room {room.Key} has {slot.Count()} staff on work slot {slot.Key}");
            if (room.GroupBy(s => s.sleepPosIndex).FirstOrDefault(g => g.Count() > 1) is { } bed) faults.Add($"room {room.Key} has {bed.Count()} staff in bed {bed.Key}");
        }
        foreach (var role in live)
            if (role.CurrentState is null) faults.Add($"{Who(role)} has no state");
    }

    /// <summary>Every member of every line is a live role in that line's state, and every role in a line state stands in its line.</summary>
    private static void Lines(Dictionary<int, AbstractFsmRole> byUid, List<string> faults)
    {
        // Collects the lines that exist now. A room that is not in the scene, or has no line yet,
        // is skipped without a fault.
        var lines = new List<(string Name, QueueObject Line)>();
        if (RoomListController.FindRoom<ToiletRoomController>(GameUtil.GetToiletRoomId())?.waitToiletQueue is { } toilet) lines.Add(("the toilet line", toilet));
        if (OilFieldRoomController.Instance?.waitWorkQueue is { } oil) lines.Add(("the oil line", oil));
        foreach (var chunk in ForcingHouseController.Instance?.chunkData ?? [])
            if (chunk.waitWorkQueue is { } line) lines.Add(($"the line of chunk {chunk.index}", line));
        foreach (var (name, line) in lines)
        {
            var members = SoakProbe.Members(line);
            // Compares the full count with the distinct one: members 4, 7, 4 give 3 against 2.
            if (members.Count != members.Distinct().Count()) faults.Add($"{name} holds a member twice: {string.Join(", ", members)}");
            foreach (var uid in members)
            {
                // From line to role: the uid must belong to a live role that is in a queue state
                // and points at this very line object, not merely at some line.
                if (!byUid.TryGetValue(uid, out var role)) faults.Add($"{name} holds uid {uid}, who is no longer in the scene");
                else if (role.CurrentState is not AbstractQueueState || !ReferenceEquals(role.FsmData.QueueObj, line)) faults.Add($"{name} holds {Who(role)}, who is not waiting in it");
            }
        }
        // From role to line, the reverse of the loop above, which would not notice a role waiting
        // in a line that does not list it.
        foreach (var role in byUid.Values)
        {
            // A role whose wait is finished is passed over here, as it no longer has to be in the
            // line.
            if (role.CurrentState is not AbstractQueueState || role.FsmData.StateFinished) continue;
            var line = role.FsmData.QueueObj;
            if (line == null || !SoakProbe.Members(line).Contains(role.GetUid())) faults.Add($"{Who(role)} is in a line state but not in its line");
        }
    }

    private static void Toilets(Dictionary<int, AbstractFsmRole> byUid, List<string> faults)
    {
        var room = RoomListController.FindRoom<ToiletRoomController>(GameUtil.GetToiletRoomId());
        if (room == null) return;
        var holders = SoakProbe.ToiletHolders(room);
        // The number of toilets marked as used and the list of holders are kept apart, so a toilet
        // left marked without a holder shows as a difference.
        if (SoakProbe.ToiletsInUse(room) != holders.Count) faults.Add($"{SoakProbe.ToiletsInUse(room)} toilets are in use but {holders.Count} are held");
        foreach (var (uid, toilet) in holders)
        {
            // A holder must be walking to the toilet or using it. A role whose state set has no
            // toilet visit at all is a fault too.
            if (!byUid.TryGetValue(uid, out var role)) faults.Add($"toilet {toilet} is held by uid {uid}, who is no longer in the scene");
            else if (role.currentStateArray is not CanToiletingStateArray set || (role.CurrentState != set.GotoToilet && role.CurrentState != set._toileting))
                faults.Add($"toilet {toilet} is held by {Who(role)}, who is not on a visit");
        }
    }

    private static void Greenhouse(Dictionary<int, AbstractFsmRole> byUid, List<string> faults)
    {
        var greenhouse = ForcingHouseController.Instance;
        if (greenhouse == null) return;
        var projects = Game.GetSystem<ProjectSystem>();
        var held = SoakProbe.HeldChunks(greenhouse);
        foreach (var (roomId, chunk) in held)
        {
            // Plant numbers above 3 mean a crop that needs a greenhouse chunk. A room without a
            // known project gives 0 and so is reported when it holds one.
            if (Plant(projects.GetRoomContractProjectId(roomId)) <= 3) faults.Add($"room {roomId} holds greenhouse chunk {chunk.index} without a crop contract");
            var (holders, free) = SoakProbe.Positions(chunk);
            // Held and free positions must add up to all of them. With 4 positions, 3 held and
            // none free means that one was lost, while 3 held and 2 free means that one is counted
            // twice.
            if (holders.Count + free.Count != chunk.workPos.Length) faults.Add($"chunk {chunk.index} of room {roomId}: {holders.Count} held and {free.Count} free of {chunk.workPos.Length} positions");
            foreach (var (uid, p) in holders)
                CheckWorkplaceHolder(byUid, uid, $"position {p} of chunk {chunk.index} (room {roomId})", roomId, faults);
        }
        // The other direction: a contract for a crop must have its chunk.
        foreach (var contract in Game.GetModel<ProjectModel>()!.ProjectContractDataDic.Values)
            if (Plant(contract.projectId) > 3 && !held.ContainsKey(contract.roomId)) faults.Add($"room {contract.roomId} grows a crop but holds no greenhouse chunk");
        // The same sum for whole chunks, to find one that was neither handed out nor given back.
        if (held.Count + SoakProbe.FreeChunks(greenhouse).Count != greenhouse.chunkData.Length)
            faults.Add($"{held.Count} chunks are held and {SoakProbe.FreeChunks(greenhouse).Count} free of {greenhouse.chunkData.Length}");
    }

    private static void OilField(Dictionary<int, AbstractFsmRole> byUid, List<string> faults)
    {
        var field = OilFieldRoomController.Instance;
        if (field == null) return;
        var (holders, free) = SoakProbe.Positions(field);
        if (holders.Count + free.Count != field.workPos.Length) faults.Add($"the oil field has {holders.Count} held and {free.Count} free of {field.workPos.Length} positions");
        // Null for the room, since an oil position is not tied to the staff of one room.
        foreach (var (uid, p) in holders) CheckWorkplaceHolder(byUid, uid, $"oil position {p}", null, faults);
        // A bucket that shows needs a holder. The reverse is not asked: a position may be held
        // while its bucket is hidden.
        for (var i = 0; i < field.bucket.Length; i++)
            if (field.bucket[i].ActiveSelf && !holders.Values.Contains(i)) faults.Add($"the bucket at oil position {i} shows with nobody holding it");
    }

    /// <summary>A workplace position is held on the walk there and while working there, or by one on its way out.</summary>
    private static void CheckWorkplaceHolder(Dictionary<int, AbstractFsmRole> byUid, int uid, string what, int? room, List<string> faults)
    {
        if (!byUid.TryGetValue(uid, out var role))
        {
            faults.Add($"{what} is held by uid {uid}, who is no longer in the scene");
            return;
        }
        // Applies to greenhouse positions only, where a chunk belongs to one room.
        if (room is { } r && role.GetRoomId() != r) faults.Add($"{what} is held by {Who(role)} of another room");
        // Only staff state sets have the two work states compared below, so other roles are not
        // judged further.
        if (role.currentStateArray is not BaseStaffStateArray set) return;
        // A role on its way out may still hold a greenhouse position, but not an oil position,
        // where the room is null.
        if (role.CurrentState != set.GotoWork && role.CurrentState != set.Working && !(room is not null && Leaving(role)))
            faults.Add($"{what} is held by {Who(role)}, who is neither on the way there nor working there");
    }

    private static void Storm(List<AbstractFsmRole> live, List<string> faults)
    {
        var storm = Game.GetSystem<WindstormSystem>();
        var saved = Game.GetModel<WindstormSaveModel>()!.Data;
        var registry = RoomListController.Instance;
        // Checked one way only: what waits to be dug must be saved, so that a restart does not
        // lose it, while a saved block need not be waiting.
        foreach (var roomId in storm.PendingRooms)
            if (!saved.needDigRoomId.Contains(roomId)) faults.Add($"room {roomId} waits to be dug but its block is not saved");
        foreach (var door in storm.PendingDoors)
            if (!saved.needDigCommonRoomIndex.Contains(door)) faults.Add($"door {door} waits to be dug but its block is not saved");
        // Saved blocks and visible barriers must agree, so this loop and the next look from both
        // sides. A saved room that is not in the scene is skipped here.
        foreach (var roomId in saved.needDigRoomId.Distinct())
            if (RoomListController.FindRoom<ProjectRoomController>(roomId) is { } room && !room.IsBlocking()) faults.Add($"room {roomId} is saved blocked but shows no barrier");
        foreach (var room in RoomListController.AllRooms.OfType<ProjectRoomController>())
            if (room.IsBlocking() && !saved.needDigRoomId.Contains(room.curRoomKey)) faults.Add($"room {room.curRoomKey} shows a barrier that is not saved");
        // Trapped means being in the accident state of the role's own state set at this moment.
        var trapped = live.Where(r => r.currentStateArray?.Accident is { } a && r.CurrentState == a).ToList();
        // A dismissed room's trapped staff that the boss has not started on are let go and removed half a second later.
        trapped.RemoveAll(r => r.FsmData.IsFire && !r.FsmData.IsDig && !SoakProbe.TrappedList(storm).Values.Contains(r) && r != Game.GetSystem<BossSystem>().Boss?.FsmData.NeedHelpRole);
        // Each trapped worker still employed must be saved under its room and equipment, or it
        // would not be restored as trapped.
        foreach (var role in trapped.Where(r => !r.FsmData.IsFire))
        {
            var d = role.FsmData;
            if (!saved.NeedDigRoles.TryGetValue(d.RoomId, out var equips) || !equips.Contains(d.EquipId)) faults.Add($"{Who(role)} lies trapped but is not saved as trapped");
        }
        // The reverse asks for the accident flag rather than the accident state, so a worker who
        // is flagged but has moved to another state still satisfies it.
        foreach (var (roomId, equips) in saved.NeedDigRoles)
            foreach (var equipId in equips)
                if (!live.Any(r => r.GetRoomId() == roomId && r.FsmData.EquipId == equipId && r.FsmData.IsAccident))
                    faults.Add($"the staff member of room {roomId} at equipment {equipId} is saved as trapped but nobody lies trapped there");
        // Without the registry there are no distress slots to count; the check of the storm's own
        // list below is then skipped as well.
        if (registry == null) return;
        // Runs over the rooms 104 to 108, both ends included.
        for (var roomId = 104; roomId <= 108; roomId++)
        {
            // A worker holds its slot while it lies there and while the boss digs it out; picked up, it has given it back.
            var lying = trapped.Count(r => r.GetRoomId() == roomId && !Carried(r));
            var free = SoakProbe.FreeDistressSlots(registry, roomId);
            if (free.Count != free.Distinct().Count()) faults.Add($"room {roomId} lists a free distress slot twice: {string.Join(", ", free)}");
            // Workers lying there and free slots must add up to the room's number of slots: with 3
            // slots, 1 lying needs 2 free. The free ones are counted without repeats, so a slot
            // listed twice cannot hide a lost one.
            if (lying + free.Distinct().Count() != RoomListController.DistressSlotCount(roomId))
                faults.Add($"room {roomId}: {lying} staff lie trapped and {free.Count} distress slots are free of {RoomListController.DistressSlotCount(roomId)}");
        }
        foreach (var (_, role) in SoakProbe.TrappedList(storm))
            if (role == null) faults.Add("the storm still lists a trapped staff member who is gone");
    }

    /// <summary>
    /// True only for the very worker the boss is helping, and only while the boss walks to the bed
    /// or puts the worker down. Without a boss nobody is carried.
    /// </summary>
    private static bool Carried(AbstractFsmRole worker) =>
        Game.GetSystem<BossSystem>().Boss is { } boss && ReferenceEquals(boss.FsmData.NeedHelpRole, worker)
        && boss.CurrentState is GotoBedPosState or PutDownHurtRoleState;

    /// <summary>A visit waits or runs only for a room under contract whose crew is parked or on its way out, and the storm timer is never parked without a warning.</summary>
    private static void Planes(StaffSystem staff, List<string> faults)
    {
        var planes = Game.GetSystem<PlaneSystem>();
        var projects = Game.GetSystem<ProjectSystem>();
        var parked = SoakProbe.Parked(staff);
        // A waiting visit passes only with both a contract and a parked crew for its room, because
        // otherwise the plane would fly for nobody.
        foreach (var visit in planes.WaitingPlanes)
        {
            if (!projects.GetRoomHasContract(visit.RoomId)) faults.Add($"a staff plane waits to fly for room {visit.RoomId}, which has no contract");
            if (!parked.ContainsKey(visit.RoomId)) faults.Add($"a staff plane waits to fly for room {visit.RoomId}, whose crew is not parked");
        }
        foreach (var data in staff.SpawnQueue)
            if (!projects.GetRoomHasContract(data.RoomId)) faults.Add($"a staff member of room {data.RoomId}, which has no contract, waits to step out of the plane");
        var clock = Game.GetSystem<TimeSystem>();
        // At or above StormPending the timer is held back until the warning has run. Comparing
        // with "not true" makes a missing panel count as no warning, just like a panel that is not
        // counting down.
        if (clock.SandstormTimer >= TimeSystem.StormPending && Game.GetSystem<UISystem>().GetPanel<UIMainPanel>()?.IsCountingDown != true)
            faults.Add("the storm timer is parked while no storm warning runs: no storm would come again");
    }

    private static void Widgets(Dictionary<int, AbstractFsmRole> byUid, List<string> faults)
    {
        var panel = Game.GetSystem<UISystem>().GetPanel<UIFollowPanel>();
        // Without the panel there are no bubbles or bars to check.
        if (panel == null) return;
        var boss = Game.GetSystem<BossSystem>().Boss;
        // The boss is not on the staff list, so its uid has to be allowed separately.
        foreach (var uid in panel.RoleFollows.Keys)
            if (!byUid.ContainsKey(uid) && (boss == null || boss.GetUid() != uid)) faults.Add($"a state bubble follows uid {uid}, who is no longer in the scene");
        // Either the followed target or the entity behind it may be gone, and both are reported.
        foreach (var target in panel.ProgressFollows.Keys)
            if (target == null || target.Entity == null) faults.Add("a progress bar follows an object that is gone");
    }

    /// <summary>No role walks for ever, stands still on a walk, waits in a line for ever or stays finished.</summary>
    private void Stuck(List<AbstractFsmRole> live, double now, bool stormPending, List<string> faults)
    {
        // Drops the watches of roles that have left, so that they do not pile up over a long game.
        // ToList takes the keys to remove before the dictionary is changed.
        foreach (var gone in watches.Keys.Where(r => r == null || !live.Contains(r)).ToList()) watches.Remove(gone);
        foreach (var role in live)
        {
            var state = role.CurrentState!;
            var position = role.Transform.Position;
            // On first sight there is nothing to compare with, so the role's times start here and
            // it is judged from the next call on.
            if (!watches.TryGetValue(role, out var w))
            {
                watches[role] = new Watch(state, now, position);
                continue;
            }
            // A new state restarts all three times, so that time spent in the previous state does
            // not count against this one.
            if (w.State != state)
            {
                w.State = state;
                w.Since = now;
                w.StillSince = now;
                w.FinishedSince = double.NaN;
            }
            // The squared distance 1e-6 stands for a move of 0.001. The stored position changes
            // only when that is exceeded, so slow creeping adds up over several checks and still
            // counts as moving.
            if (Vector3.DistanceSquared(position, w.Position) > 1e-6f)
            {
                w.Position = position;
                w.StillSince = now;
            }
            var d = role.FsmData;
            // The finish time is the first check that sees the role finished and is kept until the
            // flag clears, so it can be late by up to one interval between checks.
            if (!d.StateFinished) w.FinishedSince = double.NaN;
            else if (double.IsNaN(w.FinishedSince)) w.FinishedSince = now;
            var name = state.GetType().Name;
            var stay = now - w.Since;
            // Tested before walks and left with continue, so a role in a line is held to the 600
            // seconds of a line and not to the limits for walking or for other states.
            if (state is AbstractQueueState)
            {
                longestLine = Math.Max(longestLine, stay);
                if (stay > LongestLine) faults.Add($"{Who(role)} has waited in its line for {stay:0} s");
                continue;
            }
            if (state is AbstractMoveState)
            {
                longestWalk = Math.Max(longestWalk, stay);
                longestStandStill = Math.Max(longestStandStill, now - w.StillSince);
                // At most one of the two is reported: a walk that is too long hides the standstill
                // within it.
                if (stay > LongestWalk) faults.Add($"{Who(role)} has walked for {stay:0} s");
                else if (now - w.StillSince > LongestStandStill) faults.Add($"{Who(role)} has stood still on its walk for {now - w.StillSince:0} s at {position}");
                continue;
            }
            // Only timed states are expected to be moved on after they finish. The finish time
            // must be known first, since NaN would make the difference meaningless.
            if (!double.IsNaN(w.FinishedSince) && now - w.FinishedSince > LongestFinished && state is AbstractDoingState)
                faults.Add($"{Who(role)} finished {name} {now - w.FinishedSince:0} s ago and was not moved on");
            // Working, sleeping and being removed have no time limit. Waiting and lying trapped
            // are free of it only while a storm is pending, as they then last until the storm is
            // dealt with; otherwise they fall under the 2400 seconds.
            var rest = state is InRoomWorkState or SleepingState or DestroyState
                || (stormPending && (state == role.currentStateArray?.Waiting || state == role.currentStateArray?.Accident));
            if (!rest && stay > LongestState) faults.Add($"{Who(role)} has been in {name} for {stay:0} s");
        }
    }

    /// <summary>
    /// A missing table or an unknown project gives 0, which the callers treat as not being a crop.
    /// </summary>
    private static int Plant(int projectId) => ProjectTemplateData.Instance?.Tem(ConfigLists.Key(projectId))?.PlantId ?? 0;
}

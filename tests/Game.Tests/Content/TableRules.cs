/*
 * Checks the loaded config tables against each other and returns the broken rules as text. The
 * constructor takes the rows from the static table instances and indexes most of them by key, so
 * tables must be loaded, and any test edits made, before it runs. Check then calls one method per
 * table, followed by two that combine tables: the player's first session and the lifetime budgets
 * of gems and power. The methods share one problem list and go on after a failure, skipping a rule
 * when a row it needs is missing. Small helpers at the end parse the comma-separated lists and
 * format the messages.
 */
using System.Globalization;
using Game.Core.Config;
using Game.Core.Constants;

namespace Game.Tests.Content;

/// <summary>
/// The rules the shipped tables must keep for the game to be playable; each broken rule is reported with the table
/// and the row key, so a content author sees at once what to mend.
/// </summary>
internal sealed class TableRules
{
    /// <summary>
    /// Settings that must be present. A name ending in "Time" is also held to at least 1 second by
    /// CheckGlobals, so the spelling of a new entry decides which rules apply to it.
    /// </summary>
    private static readonly string[] GlobalKeys =
    [
        "initMoney", "initGem", "ProjectExpBaseAddition", "RefreshProjectListTime", "Scene1BlockCount", "BuyTicketTime",
        "DigForcingHouseTime", "DigRoleTime", "DigCommonRoomTime", "FarmWorkTime", "OilWorkTime", "ProcessProductTime",
        "RecoverTime", "ToiletUseTime",
    ];

    /// <summary>
    /// Equipment types that a room of each type may list. A room type without an entry here is
    /// reported as unknown, so a new room type must be added to this map.
    /// </summary>
    private static readonly Dictionary<int, int[]> TypesByRoomType = new()
    {
        [G.RoomType.Theatre] = [G.EquipmentType.WorkBench, G.EquipmentType.Machine, G.EquipmentType.Plant, G.EquipmentType.Oxygen],
        [G.RoomType.Boss] = [G.EquipmentType.BossTable, G.EquipmentType.BossCabinet],
        [G.RoomType.Power] = [G.EquipmentType.Alternator, G.EquipmentType.Battery],
        [G.RoomType.Toilet] = [G.EquipmentType.Toilet, G.EquipmentType.Wash, G.EquipmentType.Trash],
    };

    /// <summary>Distress slots of each theatre room in the scene: a room never has more consoles than these.</summary>
    private static readonly Dictionary<string, int> DistressSlots = new() { ["104"] = 2, ["105"] = 2, ["106"] = 2, ["107"] = 3, ["108"] = 3 };

    /// <summary>
    /// Filled through Fail and never cleared, so a second Check on the same instance would repeat
    /// the messages.
    /// </summary>
    private readonly List<string> problems = [];
    private readonly Dictionary<string, GlobalTemplate> globals;
    private readonly Dictionary<string, RoomTemplate> rooms;
    private readonly Dictionary<string, RoomEquipTemplate> equipment;
    private readonly Dictionary<string, RoomProgressTemplate> progress;
    private readonly Dictionary<string, ProjectLevelTemplate> levels;
    private readonly Dictionary<string, ProjectTemplate> projects;
    /// <summary>
    /// Kept as an array, like the storms, because the rules depend on row order: a later draw row
    /// can replace an earlier one, and storm stages are compared with their neighbours.
    /// </summary>
    private readonly ProjectRandomTemplate[] draws;
    private readonly Dictionary<string, RoleTemplate> roles;
    private readonly DisasterTriggerTemplate[] storms;
    /// <summary>
    /// Only the keys matter. Text looks in the English set; the Chinese set is covered by comparing
    /// the two in CheckTexts.
    /// </summary>
    private readonly HashSet<string> texts;
    private readonly HashSet<string> textsZh;

    /// <summary>
    /// The dictionaries hold the loaded row objects under the keys they have now, so changing a
    /// row's key afterwards would not move it.
    /// </summary>
    public TableRules(IReadOnlyDictionary<string, StringTemplate> english, IReadOnlyDictionary<string, StringTemplate> chinese)
    {
        globals = Keyed(GlobalTemplateData.Instance!.data);
        rooms = Keyed(RoomTemplateData.Instance!.data);
        equipment = Keyed(RoomEquipTemplateData.Instance!.data);
        progress = Keyed(RoomProgressTemplateData.Instance!.data);
        levels = Keyed(ProjectLevelTemplateData.Instance!.data);
        projects = Keyed(ProjectTemplateData.Instance!.data);
        draws = ProjectRandomTemplateData.Instance!.data;
        roles = Keyed(RoleTemplateData.Instance!.data);
        storms = DisasterTriggerTemplateData.Instance!.data;
        texts = [.. english.Keys];
        textsZh = [.. chinese.Keys];
    }

    /// <summary>
    /// Order affects only the order of the messages, as no check uses the result of another.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        CheckTexts();
        CheckGlobals();
        CheckRooms();
        CheckEquipment();
        CheckProgress();
        CheckLevels();
        CheckProjects();
        CheckDraw();
        CheckRoles();
        CheckStorms();
        CheckFirstSession();
        CheckBudgets();
        return problems;
    }

    private void CheckTexts()
    {
        // The set difference is taken in both directions, so a key present in just one language is
        // reported against the table that lacks it.
        foreach (var k in texts.Except(textsZh)) Fail("StringTemplateData_zh", k, "has no Chinese text");
        foreach (var k in textsZh.Except(texts)) Fail("StringTemplateData", k, "has no English text");
        // These two text keys are demanded directly, not through a row of another table that names
        // them.
        Text("StringTemplateData", "86", "86");
        Text("StringTemplateData", "87", "87");
    }

    private void CheckGlobals()
    {
        foreach (var k in GlobalKeys)
            if (!globals.ContainsKey(k)) Fail("GlobalTemplateData", k, "is missing");
        // TryGetValue skips a missing setting, which the loop above has already reported.
        foreach (var k in GlobalKeys.Where(k => k.EndsWith("Time", StringComparison.Ordinal)))
            if (globals.TryGetValue(k, out var g) && g.g_num < 1) Fail("GlobalTemplateData", k, "must be at least 1 second");
        if (globals.TryGetValue("Scene1BlockCount", out var block) && block.g_num < 1)
            Fail("GlobalTemplateData", "Scene1BlockCount", "must be at least 1, or storms block nothing");
        // The value is cut to a whole number, so 0.5 would become 0 and give no experience.
        if (globals.TryGetValue("ProjectExpBaseAddition", out var exp) && exp.g_num < 1)
            Fail("GlobalTemplateData", "ProjectExpBaseAddition", "must be at least 1 (it is truncated), or projects never level up");
    }

    private void CheckRooms()
    {
        // "-" takes the place of a row key when no single row is to blame.
        if (!rooms.Values.Any(r => r.RoomType == G.RoomType.Boss)) Fail("RoomTemplateData", "-", "has no boss room");
        Expect("102", G.RoomType.Power);
        Expect("103", G.RoomType.Toilet);
        // The slot counts apply to fixed room ids, so each of those rooms must exist and be a
        // theatre.
        foreach (var id in DistressSlots.Keys) Expect(id, G.RoomType.Theatre);

        foreach (var r in rooms.Values)
        {
            const string T = "RoomTemplateData";
            Decimal(T, r.key);
            var ids = Split(r.Equipments);
            if (ids.Length == 0) Fail(T, r.key, "lists no equipment");
            if (ids.Distinct().Count() != ids.Length) Fail(T, r.key, "lists an equipment twice");
            foreach (var id in ids)
            {
                // Without a row there is no type to test, so an unknown id gets this one message
                // and is skipped.
                if (!equipment.TryGetValue(id, out var e)) { Fail(T, r.key, $"lists unknown equipment {id}"); continue; }
                if (TypesByRoomType.TryGetValue(r.RoomType, out var allowed) && !allowed.Contains(e.Type))
                    Fail(T, r.key, $"equipment {id} has type {e.Type}, which its room type {r.RoomType} does not map");
            }
            if (!TypesByRoomType.ContainsKey(r.RoomType)) Fail(T, r.key, $"has unknown room type {r.RoomType}");
            if (r.UnlockTime < 1) Fail(T, r.key, "UnlockTime must be at least 1");
            // Zero means that the room demands no other room, so only other values are looked up.
            if (r.UnlockRoomDemand != 0)
            {
                if (!rooms.ContainsKey(Id(r.UnlockRoomDemand))) Fail(T, r.key, $"demands unknown room {r.UnlockRoomDemand}");
            }
            // Only a closed room needs a way to open; CanOpen follows its demands.
            if (!r.Unlock && !CanOpen(r)) Fail(T, r.key, "its chain of demanded rooms never reaches a room open from the start");
            // The game level that opens the room, whatever level the demanded room has.
            if (r.UnlockRoomLevel > MaxGameLevel()) Fail(T, r.key, $"opens at game level {r.UnlockRoomLevel}, above the last game level {MaxGameLevel()}");
            if (!progress.ContainsKey(r.ProgressId)) Fail(T, r.key, $"names unknown progress {r.ProgressId}");
            Text(T, r.key, r.NameID);
            Text(T, r.key, r.DescID);
            if (r.RoomType == G.RoomType.Theatre)
            {
                // SeatCount repeats what the equipment list already says: with four workbenches
                // and two consoles it must be 6. Adding or removing either in a table means
                // changing this field too.
                if (r.SeatCount != Count(r, G.EquipmentType.WorkBench) + Count(r, G.EquipmentType.Machine))
                    Fail(T, r.key, "SeatCount differs from its workbenches plus consoles");
                // Room 104 has 2 slots, so a third console there is reported.
                if (DistressSlots.TryGetValue(r.key, out var slots) && Count(r, G.EquipmentType.Machine) > slots)
                    Fail(T, r.key, $"has more consoles than its {slots} distress slots");
                if (Count(r, G.EquipmentType.WorkBench) + Count(r, G.EquipmentType.Machine) == 0)
                    Fail(T, r.key, "has no work place");
            }
        }
        // The pattern fails on null, so an unknown equipment id does not count as a toilet. A
        // missing room 103 is left to Expect.
        if (rooms.TryGetValue("103", out var toilet) && !Split(toilet.Equipments).Any(id => equipment.GetValueOrDefault(id) is { Unlock: true, Type: G.EquipmentType.Toilet }))
            Fail("RoomTemplateData", "103", "needs a toilet present from the start");
        if (rooms.TryGetValue("102", out var power) && !Split(power.Equipments).Contains("1301"))
            Fail("RoomTemplateData", "102", "must list equipment 1301 (the power button opens it)");
        // Turns the room lists into pairs of equipment and room, grouped by equipment, so that a
        // shared id forms a group larger than one.
        var owners = rooms.Values.SelectMany(r => Split(r.Equipments).Select(e => (Equip: e, Room: r.key))).GroupBy(x => x.Equip);
        foreach (var g in owners.Where(g => g.Count() > 1))
            Fail("RoomTemplateData", g.Key, "equipment is listed by more than one room");
    }

    private void CheckEquipment()
    {
        const string T = "RoomEquipTemplateData";
        foreach (var e in equipment.Values)
        {
            Decimal(T, e.key);
            var money = Split(e.LevelUpMoney);
            var gems = Split(e.LevelUpDiamond);
            // The two sides are equal when both lists are empty or both are filled; either case is
            // wrong.
            if ((money.Length == 0) == (gems.Length == 0)) Fail(T, e.key, "needs exactly one of LevelUpMoney and LevelUpDiamond");
            // With one list filled, its length is the number of levels, and the other lists of the
            // row are measured against it.
            var n = Math.Max(money.Length, gems.Length);
            Numbers(T, e.key, "LevelUpMoney", money);
            Numbers(T, e.key, "LevelUpDiamond", gems);
            // These lists may be empty, but a filled one needs an entry for each level: five
            // prices go with five Speed values, not four.
            foreach (var (name, value) in new[]
                     {
                         ("Time", e.Time), ("GoodsCount", e.GoodsCount), ("Speed", e.Speed), ("Electric", e.Electric),
                         ("Earning", e.Earning), ("Medal", e.Medal), ("LevelUpElectricity", e.LevelUpElectricity),
                     })
            {
                var items = Split(value);
                if (items.Length != 0 && items.Length != n) Fail(T, e.key, $"{name} has {items.Length} entries for {n} levels");
                Numbers(T, e.key, name, items);
            }
            // Both lists are running totals. CheckBudgets takes their last entry as the full
            // amount, which holds only if they never fall.
            NonDecreasing(T, e.key, "Electric", e.Electric);
            NonDecreasing(T, e.key, "LevelUpElectricity", e.LevelUpElectricity);
            if (Split(e.Progress).Length == 0) Fail(T, e.key, "gives no room experience (Progress is empty)");
            Numbers(T, e.key, "Progress", Split(e.Progress));
            var names = Split(e.NameID);
            var descs = Split(e.DesID);
            // More names than levels are accepted; fewer would leave a level without one.
            if (names.Length < n) Fail(T, e.key, $"NameID has {names.Length} entries for {n} levels");
            if (descs.Length < n) Fail(T, e.key, $"DesID has {descs.Length} entries for {n} levels");
            // Levels may share a text key; Distinct keeps a missing one from being reported once
            // per level.
            foreach (var k in names.Concat(descs).Distinct()) Text(T, e.key, k);
            if (string.IsNullOrEmpty(e.IconName) || string.IsNullOrEmpty(e.AtlasName)) Fail(T, e.key, "has no icon");
            if (string.IsNullOrEmpty(e.Model)) Fail(T, e.key, "has no model");
        }
    }

    private void CheckProgress()
    {
        foreach (var p in progress.Values)
        {
            var values = Split(p.Values);
            Numbers("RoomProgressTemplateData", p.key, "Values", values);
            // The first entry is exempt from being positive. The number of entries less one is the
            // highest room level, so "0,10,20" allows level 2. Text that is no number becomes NaN,
            // fails the comparison and is reported by Numbers alone.
            if (values.Length < 2 || values.Skip(1).Any(v => Num(v) <= 0))
                Fail("RoomProgressTemplateData", p.key, "needs at least two entries, every entry after the first positive");
        }
    }

    private void CheckLevels()
    {
        const string T = "ProjectLevelTemplateData";
        var theatres = rooms.Values.Where(r => r.RoomType == G.RoomType.Theatre).ToArray();
        // Max throws on an empty sequence, hence the separate 0 when there is no theatre.
        var maxSeats = theatres.Length == 0 ? 0 : theatres.Max(r => Count(r, G.EquipmentType.WorkBench) + Count(r, G.EquipmentType.Machine));
        foreach (var l in levels.Values)
        {
            // NumberStyles.None accepts digits only, without sign or spaces.
            if (!int.TryParse(l.key, NumberStyles.None, CultureInfo.InvariantCulture, out _)) Fail(T, l.key, "key is not a decimal level");
            if (l.HireTime < 1) Fail(T, l.key, "HireTime must be at least 1");
            var exp = Split(l.ExpNeed);
            var price = Split(l.Price);
            Numbers(T, l.key, "ExpNeed", exp);
            Numbers(T, l.key, "Price", price);
            if (exp.Length == 0 || exp.Any(x => Num(x) <= 0)) Fail(T, l.key, "ExpNeed needs positive entries");
            // ExpNeed has an entry for each step between levels, while Price has one for each
            // level. Three steps lead through four levels, so four prices are needed.
            if (price.Length != exp.Length + 1) Fail(T, l.key, $"Price needs {exp.Length + 1} entries (one per level up to the last)");
            if (l.NeedNum > maxSeats) Fail(T, l.key, $"needs {l.NeedNum} seats, more than any theatre can have");
            if (string.IsNullOrEmpty(l.Icon)) Fail(T, l.key, "has no icon");
            // Need joins its entries with underscores: "3:1_4:2" asks for type 3 at level 1 and
            // type 4 at level 2. An empty Need gives no entries and passes.
            foreach (var need in Split(l.Need, '_'))
            {
                var parts = need.Split(':');
                if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var type) ||
                    !int.TryParse(parts[1], CultureInfo.InvariantCulture, out _))
                {
                    Fail(T, l.key, $"Need entry \"{need}\" is not type:level");
                    continue;
                }
                // Each theatre must list the type, not just one of them. The level after the colon
                // is only tested for being a number.
                foreach (var r in theatres.Where(r => Count(r, type) == 0))
                    Fail(T, l.key, $"needs equipment type {type}, which theatre {r.key} lacks");
            }
        }
    }

    private void CheckProjects()
    {
        const string T = "ProjectTemplateData";
        // CheckFirstSession bases its money and seat rules on project "0" and returns early
        // without it.
        if (!projects.ContainsKey("0")) Fail(T, "0", "the guide project is missing");
        foreach (var p in projects.Values)
        {
            if (!int.TryParse(p.key, NumberStyles.None, CultureInfo.InvariantCulture, out _)) Fail(T, p.key, "key is not a decimal id");
            if (!levels.ContainsKey(p.LevelId)) Fail(T, p.key, $"names unknown level {p.LevelId}");
            Text(T, p.key, p.Name);
            Text(T, p.key, p.Disc);
            if (p.PlantId is < 1 or > 8) Fail(T, p.key, "PlantId must lie in 1..8 (1 to 3 oil products, 4 to 8 greenhouse crops)");
            if (string.IsNullOrEmpty(p.IconPath) || string.IsNullOrEmpty(p.CompanyIcon)) Fail(T, p.key, "has no icon");
        }
        if (projects.TryGetValue("0", out var guide) && guide.LevelId != "1") Fail(T, "0", "the guide project must be of level 1");
        // The row check accepts PlantId 1 to 8, yet a table holding only one of the two groups
        // would pass it, so both groups are looked for here.
        if (!projects.Values.Any(p => p.PlantId is >= 1 and <= 3) || !projects.Values.Any(p => p.PlantId is >= 4 and <= 8))
            Fail(T, "-", "needs both oil-field (PlantId 1 to 3) and greenhouse (PlantId 4 to 8) projects");
        if (projects.Values.Select(p => p.LevelId).Distinct().Count() < 4) Fail(T, "-", "needs projects of at least four levels");
    }

    private void CheckDraw()
    {
        const string T = "ProjectRandomTemplateData";
        if (draws.Length == 0) { Fail(T, "-", "has no row"); return; }
        // Starts from the first row, and a later row with level 1 or below replaces it. If several
        // qualify, the last one wins; the other rows are not checked.
        var row = draws[0];
        foreach (var d in draws.Skip(1))
            if (d.level <= 1) row = d;
        var capacity = 0;
        var anyPositive = false;
        foreach (var pair in Split(row.Weight))
        {
            var parts = pair.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var level) ||
                !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var weight))
            {
                Fail(T, row.key, $"Weight entry \"{pair}\" is not level:weight");
                continue;
            }
            // A level without positive weight is not drawn, so it needs neither projects nor a
            // level row.
            if (weight <= 0) continue;
            anyPositive = true;
            var n = projects.Values.Count(p => p.LevelId == Id(level));
            if (n == 0) Fail(T, row.key, $"weights level {level}, which has no project");
            if (!levels.ContainsKey(Id(level))) Fail(T, row.key, $"weights level {level}, which has no level row");
            // A level adds one less than its number of projects, but at least 1. Levels with 4
            // projects and 1 project add 3 and 1, so Num may be at most 4.
            capacity += Math.Max(1, n - 1);
        }
        if (!anyPositive) Fail(T, row.key, "needs a positive weight");
        // Collects the levels with a positive weight; malformed pairs drop out. "1:50,2:30,3:15"
        // gives 1, 2 and 3, so projects of level 4 would be reported. A weight of 0 counts as not
        // drawn.
        var weighted = Split(row.Weight).Select(p => p.Split(':')).Where(p => p.Length == 2 && Num(p[1]) > 0).Select(p => p[0].Trim()).ToHashSet();
        foreach (var level in projects.Values.Select(p => p.LevelId).Distinct().Where(l => !weighted.Contains(l)))
            Fail(T, row.key, $"never draws level {level}, so its projects are never offered");
        if (row.Num < 1 || row.Num > capacity) Fail(T, row.key, $"Num {row.Num} must lie in 1..{capacity}, or the draw cannot end");
    }

    private void CheckRoles()
    {
        // Both avatars must exist and have a RoleType other than 1, the value that marks staff.
        foreach (var avatar in new[] { "1001", "1002" })
        {
            if (!roles.TryGetValue(avatar, out var r)) Fail("RoleTemplateData", avatar, "avatar is missing");
            else if (r.RoleType == 1) Fail("RoleTemplateData", avatar, "an avatar must not be a staff role");
        }
        if (!roles.Values.Any(r => r.RoleType == 1)) Fail("RoleTemplateData", "-", "has no staff role");
        foreach (var r in roles.Values.Where(r => string.IsNullOrEmpty(r.ModelPath))) Fail("RoleTemplateData", r.key, "has no model");
    }

    private void CheckStorms()
    {
        const string T = "DisasterTriggerTemplateData";
        // Returns early because the last rule reads the final element, which an empty array does
        // not have.
        if (storms.Length == 0) { Fail(T, "-", "has no stage"); return; }
        // Stages are compared in file order, and equal levels fail as well.
        for (var i = 1; i < storms.Length; i++)
            if (storms[i].PlayLevel <= storms[i - 1].PlayLevel) Fail(T, storms[i].key, "PlayLevel must rise from stage to stage");
        foreach (var s in storms)
        {
            if (s.CountDown < 1) Fail(T, s.key, "CountDown must be at least 1, or storms stop for good");
            if (s.CdTime < 1) Fail(T, s.key, "CdTime must be at least 1");
        }
        // A player at the highest reachable level must still be below the last stage. A room with
        // top level 5 adds 4 to that level and a project with three ExpNeed entries adds 3, so
        // those two alone give 1 + 4 + 3 = 8, and the stage must start at 9 or more.
        if (storms[^1].PlayLevel <= MaxGameLevel()) Fail(T, storms[^1].key, "the last stage must lie above every reachable game level");
    }

    private void CheckFirstSession()
    {
        const string T = "RoomTemplateData";
        // The type pattern is evaluated as a whole before the &&, so the test for a closed room
        // applies to all three types.
        foreach (var r in rooms.Values.Where(r => r.RoomType is G.RoomType.Boss or G.RoomType.Power or G.RoomType.Toilet && !r.Unlock))
            Fail(T, r.key, "must be open from the start");
        // CheckProjects has already reported a missing guide project or an unknown level, so
        // nothing is added here.
        if (!projects.TryGetValue("0", out var guide) || !levels.TryGetValue(guide.LevelId, out var level)) return;
        var money = globals.TryGetValue("initMoney", out var m) ? (int)m.g_num : 0;
        // Adds up the first Electric entry of the power-room equipment that is open from the
        // start. Closed equipment gives nothing yet, and an empty list counts as 0.
        var startPower = rooms.TryGetValue("102", out var power)
            ? Split(power.Equipments).Select(id => equipment.GetValueOrDefault(id)).Where(e => e is { Unlock: true })
                .Sum(e => Num(Split(e!.Electric).FirstOrDefault() ?? "0"))
            : 0;
        if (startPower <= 0) Fail("RoomEquipTemplateData", "102", "no starting power: an open power-room equipment needs Electric[0] > 0");
        // Takes a theatre that is already open, or one that could be built at once: its demanded
        // room is open or it demands none, and level 1, the starting money and the starting power
        // are enough.
        var firstTheatre = rooms.Values.FirstOrDefault(r => r.RoomType == G.RoomType.Theatre && (r.Unlock ||
            (r.UnlockRoomDemand == 0 || rooms.GetValueOrDefault(Id(r.UnlockRoomDemand))?.Unlock == true) &&
            r.UnlockRoomLevel <= 1 && r.UnlockMoney <= money && r.UnlockElectricPower <= startPower));
        if (firstTheatre is null) { Fail(T, "-", "no theatre is open or buildable at the first start"); return; }
        var seats = Split(firstTheatre.Equipments).Select(id => equipment.GetValueOrDefault(id))
            .Where(e => e is { Type: G.EquipmentType.WorkBench or G.EquipmentType.Machine }).Select(e => e!).ToArray();
        // Only seats that need no purchase count here; the closed ones enter the cost below.
        var openSeats = seats.Count(e => e.Unlock);
        if (openSeats < Math.Max(1, level.NeedNum))
            Fail(T, firstTheatre.key, $"opens with {openSeats} seats; the guide project needs {Math.Max(1, level.NeedNum)} (a signing without one calls no staff)");
        // The room panel offers a contract only once every seat is bought, each at its first price entry.
        var firstCost = level.HirePrice + seats.Where(e => !e.Unlock).Sum(e => Num(Split(e.LevelUpMoney).FirstOrDefault() ?? "0"));
        if (money < firstCost)
            Fail("GlobalTemplateData", "initMoney", $"is below the {firstCost} that the first theatre's missing seats and the guide project cost");
    }

    /// <summary>
    /// Every purchase stays within reach for good: the gems a player ever has pay every gem-priced level, and the power
    /// the power room can give covers every build and every equipment level. Prices follow the room panel: a level-up
    /// from level L costs entry max(L - 1, 0), and power lists are running totals, so a level-up takes their difference.
    /// </summary>
    private void CheckBudgets()
    {
        // A missing initGem counts as 0 here, and CheckGlobals reports it.
        var gems = globals.TryGetValue("initGem", out var g) ? g.g_num : 0;
        var gemPriced = equipment.Values.Where(e => Split(e.LevelUpDiamond).Length > 0).ToArray();
        // Prices "5,8,13,20,33" cost 5 + 5 + 8 + 13 + 20 = 51 when the equipment must first be
        // bought, and 46 when it is there from the start.
        var gemCost = gemPriced.Sum(e => PricesPaid(Split(e.LevelUpDiamond), e.Unlock));
        if (gemCost > gems)
            Fail("RoomEquipTemplateData", string.Join(",", gemPriced.Select(e => e.key)), $"gem prices come to {gemCost} over every level, above the {gems} gems a player ever has");
        // The last entry of a running total is the full amount at the top level; an empty list
        // adds 0.
        var supply = equipment.Values.Sum(e => Split(e.Electric).Select(Num).LastOrDefault());
        // Equipment owned at the start has its first entry taken off, as that level is not bought.
        // "10,25,45" asks for 45 when it must be bought and 35 when it is already there. Rooms
        // open from the start need no build power.
        var demand = rooms.Values.Where(r => !r.Unlock).Sum(r => r.UnlockElectricPower) +
            equipment.Values.Sum(e => Split(e.LevelUpElectricity).Select(Num).LastOrDefault() - (e.Unlock ? Split(e.LevelUpElectricity).Select(Num).FirstOrDefault() : 0));
        if (demand > supply) Fail("RoomTemplateData", "-", $"builds and upgrades need {demand} power, above the {supply} the power room gives at its last levels");
    }

    /// <summary>What buying every level of an equipment costs: entry max(L - 1, 0) from each level L, the first level free for one there from the start.</summary>
    private static double PricesPaid(string[] prices, bool startsBought) =>
        Enumerable.Range(startsBought ? 1 : 0, prices.Length - (startsBought ? 1 : 0)).Sum(l => Num(prices[Math.Max(l - 1, 0)]));

    /// <summary>Every room level-up and every project level-up raises the game level by one, from level 1.</summary>
    private int MaxGameLevel() =>
        1 + rooms.Values.Sum(r => Math.Max(0, MaxRoomLevel(r) - 1)) +
        projects.Values.Sum(p => levels.TryGetValue(p.LevelId, out var l) ? Split(l.ExpNeed).Length : 0);

    /// <summary>The room's demanded rooms lead, without a loop, to a room that is open from the start or demands none.</summary>
    private bool CanOpen(RoomTemplate r)
    {
        var seen = new HashSet<string>();
        // Add returns false on a room already visited, so the chain 105, 106, 105 ends the loop
        // instead of running forever. A demanded room that does not exist gives null and ends it
        // too.
        for (var room = r; room is not null && seen.Add(room.key); room = rooms.GetValueOrDefault(Id(room.UnlockRoomDemand)))
            if (room.Unlock || room.UnlockRoomDemand == 0) return true;
        return false;
    }

    /// <summary>
    /// One less than the number of entries in the progress row, or 0 when the room names an unknown
    /// one.
    /// </summary>
    private int MaxRoomLevel(RoomTemplate r) => progress.TryGetValue(r.ProgressId, out var p) ? Split(p.Values).Length - 1 : 0;

    /// <summary>
    /// Counts entries of the room's list. Unknown ids are left out, since CheckRooms reports them.
    /// </summary>
    private int Count(RoomTemplate r, int type) => Split(r.Equipments).Count(id => equipment.TryGetValue(id, out var e) && e.Type == type);

    /// <summary>Rooms and equipment are looked up by the decimal text of an int id, and their keys are read back as ints.</summary>
    private void Decimal(string table, string key)
    {
        // Parsing alone would accept "01203"; turning the id back into text gives "1203" and
        // exposes the difference.
        if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || Id(id) != key)
            Fail(table, key, "key is not the decimal text of an id");
    }

    /// <summary>
    /// Gives one message at most: a missing room is not also reported for its type.
    /// </summary>
    private void Expect(string id, int type)
    {
        if (!rooms.TryGetValue(id, out var r)) Fail("RoomTemplateData", id, "is missing");
        else if (r.RoomType != type) Fail("RoomTemplateData", id, $"must have room type {type}");
    }

    private void Text(string table, string key, string textKey)
    {
        if (string.IsNullOrEmpty(textKey) || !texts.Contains(textKey)) Fail(table, key, $"names text key \"{textKey}\", which StringTemplateData lacks");
    }

    private void Numbers(string table, string key, string field, string[] items)
    {
        // An empty array passes, but an empty entry within a list does not, so "5,,8" is reported.
        // Decimal points and exponents are allowed.
        foreach (var i in items)
            if (!double.TryParse(i, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) Fail(table, key, $"{field} entry \"{i}\" is not a number");
    }

    private void NonDecreasing(string table, string key, string field, string value)
    {
        var items = Split(value).Select(Num).ToArray();
        // Equal neighbours are fine, and the first fall ends the check: "10,25,20" gives one
        // message. Comparisons with NaN are false, so entries that are no numbers are left to
        // Numbers.
        for (var i = 1; i < items.Length; i++)
            if (items[i] < items[i - 1]) { Fail(table, key, $"{field} must not decrease (it is cumulative)"); return; }
    }

    /// <summary>
    /// ShippedTablesTests compares the start of these messages, so a change to this format breaks
    /// its cases.
    /// </summary>
    private void Fail(string table, string key, string what) => problems.Add($"{table} [{key}]: {what}");

    /// <summary>
    /// The invariant culture keeps the text equal to the table keys on any machine.
    /// </summary>
    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// NaN makes the range comparisons false, so a bad entry is named by Numbers and not a second
    /// time as too small.
    /// </summary>
    private static double Num(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    /// <summary>
    /// Entries are trimmed but empty ones are kept, so "5,,8" has three and its positions still
    /// match the levels. Null or blank text gives no entries.
    /// </summary>
    private static string[] Split(string? s, char separator = ',') =>
        string.IsNullOrWhiteSpace(s) ? [] : s.Split(separator, StringSplitOptions.TrimEntries);

    /// <summary>
    /// ToDictionary throws on a repeated key, so duplicate rows stop the constructor before any
    /// rule runs.
    /// </summary>
    private static Dictionary<string, T> Keyed<T>(T[] rows) where T : Foundation.Config.IKey =>
        rows.ToDictionary(r => r.GetKey(), StringComparer.Ordinal);
}

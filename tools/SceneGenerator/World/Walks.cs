using Game.Core.Constants;
using SceneGenerator.World.Rooms;
using L = Game.Core.Constants.G.NavLayerConst;

namespace SceneGenerator.World;

/// <summary>
/// The walks of the roles' states that must find a path, each with the area mask its state builds: runs from the plane
/// with every area, walks to work over the walkable ground, the room's own quarters and the open greenhouse doors,
/// carriers' walks to the greenhouse and the oil field and back, toilet visits, put-downs, the oil line, and the boss's
/// walks to its dig jobs with only the boss's base mask. With both greenhouse doors blocked, the carriers' walks into
/// and out of the greenhouse must not connect.
/// </summary>
public static class Walks
{
    public const int All = -1;
    public const int Ground = L.Walkable + L.Shortcut;
    public const int BothDoors = L.Door1 + L.Door2;

    /// <summary>The boss's mask with no theatre room added (every room pending or being dug).</summary>
    public const int BossBase = L.Walkable + L.Shortcut + L.GotoRoom + L.GotoForcing + L.GotoOil + L.BossRoom;

    public static void Build(SceneBuild build, Hangar.Points points, Greenhouse.Parts greenhouse, Outdoors.Oil oil, Outdoors.Distress distress, int toiletKey)
    {
        var m = build.Model;
        var w = m.Walks;
        var toilets = build.RoomSlots[toiletKey].Toilets;
        var toiletLine = m.Lines.Single(l => l.Key == $"{toiletKey}.Queue");
        var arrive = m["PlaneArrivePos"];
        var chunkPositions = greenhouse.ChunkPositions.SelectMany(c => c).ToList();
        var boss = build.RoomSlots.Values.Single(s => s.BossSeat is not null).BossSeat!;

        void Add(string what, Spot from, Spot to, int mask, bool connects = true) =>
            w.Add(new Walk(what, from.Key, from.Position, to.Key, to.Position, mask, connects));

        foreach (var room in build.RoomSlots.Values.Where(r => r.Benches.Count + r.Consoles.Count > 0))
        {
            var bit = Nav.RoomBit(room.Key);
            foreach (var to in room.WorkPos.Concat(room.SleepMove)) Add("RuntoWork / RuntoBedPos / RunToGetBox", arrive, to, All);
            // Work starting while a night arrival still runs to bed from the plane turns its run into the walk to work.
            foreach (var bench in room.Benches) Add("GotoWork just off the plane, in-room worker", arrive, bench, Ground + bit + BothDoors);
            if (room.Consoles.Count > 0)
            {
                foreach (var pos in chunkPositions) Add("GotoWork just off the plane, greenhouse carrier", arrive, pos, Ground + bit + L.GotoForcing + BothDoors);
                foreach (var pos in oil.WorkPos) Add("GotoWork just off the plane, oil carrier", arrive, pos, Ground + bit + L.GotoOil + BothDoors);
            }
            foreach (var bench in room.Benches)
            {
                foreach (var from in room.SleepMove.Concat(toilets).Append(room.InitCreat!))
                    Add("GotoWork, in-room worker", from, bench, Ground + bit + BothDoors);
                foreach (var toilet in toilets) Add("GotoToiletPos from a bench", bench, toilet, Ground + BothDoors);
                Add("leave walk", bench, m["WaitLeavePlanePos"], All);
            }
            foreach (var console in room.Consoles)
            {
                foreach (var pos in chunkPositions)
                {
                    Add("GotoWork, greenhouse carrier", console, pos, Ground + bit + L.GotoForcing + BothDoors);
                    Add("GotoWork, greenhouse carrier, door 1 only", console, pos, Ground + bit + L.GotoForcing + L.Door1);
                    Add("GotoWork, greenhouse carrier, door 2 only", console, pos, Ground + bit + L.GotoForcing + L.Door2);
                    Add("GotoWork, greenhouse carrier, both doors blocked", console, pos, Ground + bit + L.GotoForcing, connects: false);
                    Add("GotoProcessProductState from the greenhouse", pos, console, Ground + L.GotoRoom + bit + BothDoors);
                    Add("GotoProcessProductState from the greenhouse, both doors blocked", pos, console, Ground + L.GotoRoom + bit, connects: false);
                }
                foreach (var pos in oil.WorkPos)
                {
                    Add("GotoWork, oil carrier", console, pos, Ground + bit + L.GotoOil + BothDoors);
                    Add("GotoProcessProductState from the oil field", pos, console, Ground + L.GotoRoom + bit + BothDoors);
                }
                for (var i = 0; i < oil.Line.Capacity; i++)
                    w.Add(new Walk("GotoOilQueueState", console.Key, console.Position, $"Oil.Queue[{i}]", oil.Line.Place(i), Ground + bit));
                Add("GotoPutDownProductState, greenhouse", console, greenhouse.PutDown, Ground);
                Add("GotoPutDownProductState, oil field", console, oil.PutDown, Ground);
                Add("GotoGetBoxState after a greenhouse put-down", greenhouse.PutDown, console, All);
                Add("GotoGetBoxState after an oil put-down", oil.PutDown, console, All);
                Add("GotoGetBoxState after the storm wait", greenhouse.Wait, console, All);
            }
            if (distress.Rescue.TryGetValue(room.Key, out var rescues))
                foreach (var rescue in rescues)
                    foreach (var bed in room.SleepMove) Add("boss GotoBedPosState", rescue, bed, All);
        }

        foreach (var toilet in toilets)
        {
            foreach (var from in chunkPositions.Concat(oil.WorkPos)) Add("GotoToiletPos from a workplace", from, toilet, Ground + BothDoors);
            w.Add(new Walk("GotoToiletPos from the head of the line", toiletLine.Key, toiletLine.Place(0), toilet.Key, toilet.Position, Ground + BothDoors));
        }
        foreach (var bench in build.RoomSlots.Values.SelectMany(r => r.Benches).Take(1))
            for (var i = 0; i < toiletLine.Capacity; i++)
                w.Add(new Walk("GotoToiletQueueState", bench.Key, bench.Position, $"{toiletLine.Key}[{i}]", toiletLine.Place(i), All));
        Add("GotoLeaveState", m["WaitLeavePlanePos"], m["LeavePos"], All);

        // The boss's jobs, from the seat and from one job straight to the next, with only the base mask.
        var jobs = build.RoomSlots.Values.Where(r => r.Rescue is not null).Select(r => r.Rescue!)
            .Append(greenhouse.Rescue1).Append(greenhouse.Rescue2)
            .Concat(distress.Rescue.Values.SelectMany(r => r)).ToList();
        foreach (var to in jobs)
        {
            Add("boss dig walk from the seat", boss, to, BossBase);
            Add("boss GotoIdlePosState", to, boss, All);
            foreach (var from in jobs.Where(j => !ReferenceEquals(j, to))) Add("boss dig walk from the previous job", from, to, BossBase);
        }
    }
}

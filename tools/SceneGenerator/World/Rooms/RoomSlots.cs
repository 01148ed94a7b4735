namespace SceneGenerator.World.Rooms;

/// <summary>
/// A room's positions as its controller takes them, for the walks that must connect: theatre work slots (benches first,
/// then consoles), beds in pairs of approach and lying points, the spawn point and the boss's dig position; the
/// toilets; the boss's seat.
/// </summary>
public sealed class RoomSlots(int key)
{
    public int Key { get; } = key;

    public List<Spot> Benches { get; } = [];

    public List<Spot> Consoles { get; } = [];

    public IEnumerable<Spot> WorkPos => Benches.Concat(Consoles);

    public List<Spot> SleepMove { get; } = [];

    public List<Spot> SleepLie { get; } = [];

    public Spot? InitCreat { get; set; }

    public Spot? Rescue { get; set; }

    public List<Spot> Toilets { get; } = [];

    public Spot? BossSeat { get; set; }

    /// <summary>A floor point that no furniture hides from the camera: the window test looks at its colour.</summary>
    public Spot? FloorProbe { get; set; }
}

using Game.Core.Config;

namespace Game.Core.Models;

/// <summary>
/// Which project, room and equipment ids the shipped tables hold, for dropping save entries that name others. A table
/// that did not load (or holds no row) vouches for every id: a broken install must not strip a good save.
/// </summary>
internal static class TableIds
{
    public static bool IsProject(int id) => Holds(ProjectTemplateData.Instance, id);

    public static bool IsRoom(int id) => Holds(RoomTemplateData.Instance, id);

    public static bool IsEquipment(int id) => Holds(RoomEquipTemplateData.Instance, id);

    /// <summary>Whether the room is a theatre room, or may be one: an unknown room or an unloaded table answers true.</summary>
    public static bool MayBeTheatre(int id) =>
        RoomTemplateData.Instance?.Tem(ConfigLists.Key(id)) is not { } row || row.RoomType == Constants.G.RoomType.Theatre;

    private static bool Holds<TTable, TRow>(GameTable<TTable, TRow>? table, int id)
        where TTable : GameTable<TTable, TRow>
        where TRow : class, Foundation.Config.IKey =>
        table is null || table.data.Length == 0 || table.Tem(ConfigLists.Key(id)) is not null;
}

/*
 * Walks the room, equipment, project level and project tables and looks up each picture they name
 * in its atlas. Check builds the sprite names, including the numbered ones for equipment levels,
 * and hands them to Need, which loads the atlas and records a problem. The problem list and the
 * atlas cache belong to the instance and are not cleared, so use a new instance for each run.
 */
using System.Globalization;
using Assets.DynamicTextures;
using Engine.Resources;
using Game.Core.Config;

namespace Game.Tests.Content;

/// <summary>
/// Every sprite the shipped tables name must exist in its atlas with a size, or the panels show an empty picture; each
/// missing sprite is reported with the table and the row key.
/// </summary>
internal sealed class SpriteRules
{
    private readonly List<string> problems = [];
    /// <summary>
    /// Holds null for an atlas that failed to load, so the load is tried once while each sprite
    /// that needs it is still reported.
    /// </summary>
    private readonly Dictionary<string, DynamicTexture?> atlases = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Check()
    {
        foreach (var r in RoomTemplateData.Instance!.data) Need("RoomTemplateData", r.key, "PicName", "UI/Atlas/", "RoomBuild", r.PicName);
        foreach (var e in RoomEquipTemplateData.Instance!.data)
        {
            // The longer price list gives the number of levels. Five prices ask for IconName
            // followed by 1 to 5; with no prices, the icon ending in 1 is still required.
            var levels = Math.Max(Count(e.LevelUpMoney), Count(e.LevelUpDiamond));
            for (var level = 1; level <= Math.Max(levels, 1); level++)
                Need("RoomEquipTemplateData", e.key, "IconName", "UI/Atlas/", e.AtlasName, e.IconName + level.ToString(CultureInfo.InvariantCulture));
        }
        foreach (var l in ProjectLevelTemplateData.Instance!.data)
        {
            Need("ProjectLevelTemplateData", l.key, "Icon", "UI/Atlas/", "RoomPanel", l.Icon);
            // Each project level needs a second picture, named like the first with "02" added.
            Need("ProjectLevelTemplateData", l.key, "Icon", "UI/Atlas/", "RoomPanel", l.Icon + "02");
        }
        foreach (var p in ProjectTemplateData.Instance!.data)
        {
            Need("ProjectTemplateData", p.key, "IconPath", "UI/Atlas/", "ProjectIcon", p.IconPath);
            // The company icon's name serves both as the atlas file and as the sprite inside it.
            Need("ProjectTemplateData", p.key, "CompanyIcon", "UI/Unpack/", p.CompanyIcon, p.CompanyIcon);
        }
        return problems;
    }

    private void Need(string table, string key, string field, string folder, string atlas, string sprite)
    {
        var path = folder + atlas + DynamicTextureFile.Extension;
        if (!atlases.TryGetValue(path, out var asset)) atlases[path] = asset = ResourceStore.Load<DynamicTexture>(path);
        // The tests run from the coarsest failure to the finest, so one call adds at most one
        // problem.
        if (asset is null) problems.Add($"{table} [{key}]: {field} needs the atlas {path}, which does not load");
        else if (asset.GetSpriteInfo(sprite) is not { } info) problems.Add($"{table} [{key}]: {field} names sprite \"{sprite}\", which {path} lacks");
        else if (info.originWidth <= 0 || info.originHeight <= 0) problems.Add($"{table} [{key}]: sprite \"{sprite}\" of {path} has no size");
    }

    /// <summary>
    /// Blank entries are dropped: "5,,8," counts as 2.
    /// </summary>
    private static int Count(string list) =>
        string.IsNullOrWhiteSpace(list) ? 0 : list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Length;
}

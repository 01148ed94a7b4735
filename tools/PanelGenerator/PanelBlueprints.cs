using System.Text;
using ToolSupport;

namespace PanelGenerator;

/// <summary>A file the generator writes, by its path below the content folder.</summary>
public sealed record GeneratedBlueprint(string RelativePath, string Text);

/// <summary>
/// The interface blueprints: every panel under "Resources/UI/Blueprint/" and the follow widgets under its "FollowUI/"
/// folder, laid out for the 1080x1920 reference. Add a panel here when its class is built.
/// </summary>
public static class PanelBlueprints
{
    public const string Folder = "Resources/UI/Blueprint";

    private const string FollowFolder = "FollowUI/";


    private static IEnumerable<(string Path, Func<Node> Build)> All() =>
    [
        ("UIMainPanel", MainPanels.MainPanel),
        ("UIFlyEffectPanel", MainPanels.FlyEffectPanel),
        ("UITipsPanel", MainPanels.TipsPanel),
        ("UIPlayerSelectPanel", SelectPanels.PlayerSelectPanel),
        ("UITestPanel", DebugPanels.TestPanel),
        ("UITestRolePanel", DebugPanels.TestRolePanel),
        ("UIRoomPanel", RoomPanels.RoomPanel),
        ("UIBuildRoomPanel", RoomPanels.BuildRoomPanel),
        ("UIProjectList", ProjectPanels.ProjectList),
        ("UIProjectDetail", ProjectPanels.ProjectDetail),
        ("UIProjectReContract", ProjectPanels.ProjectReContract),
        ("UIProjectDisContract", ProjectPanels.ProjectDisContract),
        ("UIProjectUpgrade", ProjectPanels.ProjectUpgrade),
        ("UIFollowPanel", FollowPanels.FollowPanel),
        ("FollowUI/RoleStateFollowUI", FollowPanels.RoleStateWidget),
        ("FollowUI/ProgressFollowUI", FollowPanels.ProgressWidget),
        ("FollowUI/UIFollowBuildPanel", FollowPanels.BuildWidget),
        ("FollowUI/UIFollowBuildDemandPanel", FollowPanels.DemandWidget),
    ];

    /// <summary>Every blueprint, in a fixed order.</summary>
    public static IReadOnlyList<GeneratedBlueprint> Generate() => Invariant.Run<IReadOnlyList<GeneratedBlueprint>>(() =>
    [
        .. All().Select(b =>
        {
            var root = b.Build();
            // Every panel takes part in the promotional-video mode; the follow widgets do through their panel.
            if (!b.Path.StartsWith(FollowFolder, StringComparison.Ordinal)) root.With("CanvasGroupAgent");
            return new GeneratedBlueprint($"{Folder}/{b.Path}.blueprint", JsonText.Write(root.ToJson(root)));
        }),
    ]);

    /// <summary>Writes every blueprint below <paramref name="contentRoot"/> and removes the ones it no longer makes.</summary>
    public static IReadOnlyList<string> Write(string contentRoot)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in Generate())
        {
            var path = Path.GetFullPath(Path.Combine(contentRoot, b.RelativePath));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, b.Text, new UTF8Encoding(false));
            written.Add(path);
        }
        var removed = OwnedFiles(contentRoot).Where(p => !written.Contains(Path.GetFullPath(p))).ToList();
        foreach (var stale in removed) File.Delete(stale);
        return removed;
    }

    /// <summary>The blueprint files present in the folder the generator owns.</summary>
    public static IEnumerable<string> OwnedFiles(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, Folder);
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.blueprint", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [];
    }
}

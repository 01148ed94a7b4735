using Foundation.Architecture;
using Engine.Animation;
using Engine.Core;
using Game.Core.Config;
using Game.Core.Systems;

namespace Game.World.Roles.States;

/// <summary>What a carrier carries, by the plant of the project contracted in its room.</summary>
/// <param name="Carried">The blueprint carried from the workplace to the console.</param>
/// <param name="Fill">The animation the liquid can plays; none for a crop box.</param>
/// <param name="ConsoleRoot">The console's part where the product stands while it is processed.</param>
/// <param name="Processed">The blueprint taken from the console to the put-down point.</param>
public sealed record CarrierProduct(string Carried, string? Fill, string ConsoleRoot, string Processed)
{
    public const string Folder = "Entities/Scene1/Product/";

    /// <summary>The empty box a greenhouse carrier takes at its console.</summary>
    public const string EmptyBox = Folder + "facility_boxNoCover";

    /// <summary>The can an oil carrier takes at its console, and carries full both ways.</summary>
    public const string Can = Folder + "facility_liquid1";

    public const string ProcessedBox = Folder + "facility_box";

    public const string BoxRoot = "boxRoot";
    public const string LiquidRoot = "liquidRoot";

    public bool IsLiquid => Fill is not null;

    /// <summary>The products of a plant: 1 to 3 are the oil field's liquids, the others the greenhouse's crops.</summary>
    public static CarrierProduct ForPlant(int plantId) => plantId switch
    {
        1 => Liquid("fill2_idle"),
        2 => Liquid("fill1_idle"),
        3 => Liquid("fill3_idle"),
        5 => Box("facility_Boxcarrot"),
        6 => Box("facility_Boxtomato"),
        7 => Box("facility_Boxcorn"),
        8 => Box("facility_Boxpumpkin"),
        _ => Box("facility_BoxPotat"),
    };

    /// <summary>The products of the role's room's contract; none when the room has no contract with a project row.</summary>
    public static CarrierProduct? Of(AbstractFsmRole role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var project = role.GetSystem<ProjectSystem>().GetRoomContractProjectId(role.GetRoomId());
        var row = ProjectTemplateData.Instance?.Tem(ConfigLists.Key(project));
        return row is null ? null : ForPlant(row.PlantId);
    }

    /// <summary>A liquid's can shows its fill; a box has nothing to show.</summary>
    public void ShowFill(Entity? prop)
    {
        if (Fill is not null && prop != null) prop.GetComponent<Animator>()?.Play(Fill);
    }

    private static CarrierProduct Liquid(string fill) => new(Can, fill, LiquidRoot, Can);

    private static CarrierProduct Box(string crop) => new(Folder + crop, null, BoxRoot, ProcessedBox);
}

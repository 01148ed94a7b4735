using Engine.Animation;
using Engine.Core;
using Game.Core.Utils;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>
/// The console at a carrier's slot, where its products are processed: it plays "Work" while a product stands on it
/// and "Open" when the processed product is taken. A slot without a console (no built console owns it) does nothing.
/// </summary>
internal static class CarrierConsole
{
    public const string WorkAnimation = "Work";
    public const string OpenAnimation = "Open";

    /// <summary>The product is set on the console's root for it, in place of what stood there.</summary>
    public static void Deliver(AbstractFsmRole role, CarrierProduct? product)
    {
        var console = Of(role);
        if (console == null) return;
        Play(console, WorkAnimation);
        if (product is null || GameUtil.FindChildByName(console.Transform, product.ConsoleRoot) is not { } root) return;
        if (root.ChildCount > 0) EngineObject.Destroy(root.GetChild(0).Entity);
        product.ShowFill(GameUtil.LoadBlueprint(product.Carried, root));
    }

    /// <summary>The processed product has been taken: both roots are cleared.</summary>
    public static void Open(AbstractFsmRole role)
    {
        var console = Of(role);
        if (console == null) return;
        foreach (var name in new[] { CarrierProduct.BoxRoot, CarrierProduct.LiquidRoot })
            if (GameUtil.FindChildByName(console.Transform, name) is { ChildCount: > 0 } root) EngineObject.Destroy(root.GetChild(0).Entity);
        Play(console, OpenAnimation);
    }

    private static Entity? Of(AbstractFsmRole role) => RoomListController.FindRoom<ProjectRoomController>(role.GetRoomId())?.GetConsole(role);

    private static void Play(Entity console, string state) => console.GetComponent<Animator>()?.Play(state);
}

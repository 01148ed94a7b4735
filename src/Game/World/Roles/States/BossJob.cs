using Engine.Core;
using Engine.Rendering;
using Game.World.Rooms;

namespace Game.World.Roles.States;

/// <summary>What the boss's states share about the job at hand: the registry, the worker being rescued, the heaps.</summary>
internal static class BossJob
{
    /// <summary>How far a barrier or a sand heap sinks per second of digging, in blend-shape weight.</summary>
    public const float SinkPerSecond = 10f;

    public static RoomListController Registry =>
        RoomListController.Instance ?? throw new InvalidOperationException("The scene has no room registry.");

    /// <summary>The trapped worker the boss is rescuing.</summary>
    public static AbstractFsmRole Worker(AbstractFsmRole boss) =>
        boss.FsmData.NeedHelpRole ?? throw new InvalidOperationException($"{boss.Name} has a rescue job without a worker.");

    /// <summary>The heap's first blend shape grows by this frame's share; nothing for a heap without a skinned mesh.</summary>
    public static void Sink(Entity heap)
    {
        var mesh = Mesh(heap);
        if (mesh != null) mesh.SetBlendShapeWeight(0, mesh.GetBlendShapeWeight(0) + Host.Current.Time.DeltaTime * SinkPerSecond);
    }

    /// <summary>Hides a heap and resets its first blend shape.</summary>
    public static void Clear(Entity heap)
    {
        heap.SetActive(false);
        Mesh(heap)?.SetBlendShapeWeight(0, 0);
    }

    private static SkinnedMeshRenderer? Mesh(Entity heap) => heap.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
}

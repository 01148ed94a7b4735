using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One line in the world that the code asked to see this frame.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Lines in the world that the code asks to see for one frame, for developers: the window draws them with its
/// developer view (F3, beside the navigation areas) and every frame forgets them after its draw, so a caller that
/// wants a line to stay draws it again each frame.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> lines = [];

    private DebugLines(Host host) => host.AddStage(FrameStage.Draw, lines.Clear, order: int.MaxValue);

    public static DebugLines Of(Host host)
    {
        var d = host.GetService<DebugLines>();
        if (d is null) host.SetService(d = new DebugLines(host));
        return d;
    }

    public static DebugLines Current => Of(Host.Current);

    /// <summary>The lines asked for since the last draw, oldest first.</summary>
    public IReadOnlyList<DebugLine> Lines => lines;

    public void Add(Vector3 from, Vector3 to, Color color) => lines.Add(new DebugLine(from, to, color));
}

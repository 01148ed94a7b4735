using System.Globalization;
using System.Text;
using Engine.Core;

namespace WorldDraw.Benchmarks;

/// <summary>
/// Bytes the main thread allocates a frame, split by the part of the frame they come from: a mark at the start of
/// each frame stage, so the bytes between two marks are that stage's and the host's own steps between them (the
/// behaviours' updates, routines, late updates). Allocations of other threads (the software renderer's) are not
/// the game's and are left out.
/// </summary>
internal sealed class AllocationProbe : IDisposable
{
    private static readonly FrameStage[] Stages = Enum.GetValues<FrameStage>();

    /// <summary>What each part covers, in frame order: the bytes from its mark to the next one.</summary>
    private static readonly string[] Parts =
    [
        "input, native answers, posted actions",
        "scene activation, starts",
        "pointer events, updates, routines",
        "tweens",
        "animators, late updates",
        "triggers",
        "layout",
        "draw (world and canvases), destroys",
        "audio, the back end between frames",
    ];

    private readonly List<IDisposable> marks = [];
    private readonly long[] bytes = new long[Stages.Length];
    private readonly List<long> perFrame = [];
    private long frameStart;
    private long last = -1;
    private int lastPart;
    private int frames;
    private int wanted;
    private bool recording;

    public AllocationProbe(Host host)
    {
        for (var i = 0; i < Stages.Length; i++)
        {
            var part = i;
            marks.Add(host.AddStage(Stages[i], () => Mark(part), order: int.MinValue));
        }
    }

    /// <summary>Counts the next <paramref name="count"/> whole frames, from the start of the next one on.</summary>
    public void Count(int count)
    {
        Array.Clear(bytes);
        perFrame.Clear();
        perFrame.Capacity = Math.Max(perFrame.Capacity, count);
        frames = 0;
        wanted = count;
        last = -1;
        recording = true;
    }

    /// <summary>The frames asked for have all been counted.</summary>
    public bool Done => !recording;

    public double PerFrame => frames == 0 ? 0 : (double)bytes.Sum() / frames;

    /// <summary>The bytes of the middle frame when ordered: what a frame in which nothing happens allocates.</summary>
    public long Median => perFrame.Count == 0 ? 0 : perFrame.Order().ElementAt(perFrame.Count / 2);

    public long Worst => perFrame.Count == 0 ? 0 : perFrame.Max();

    /// <summary>How many of the counted frames allocated anything.</summary>
    public int FramesThatAllocated => perFrame.Count(b => b > 0);

    /// <summary>One line per part that allocated, bytes a frame.</summary>
    public string Breakdown(string indent)
    {
        var text = new StringBuilder();
        for (var i = 0; i < Parts.Length; i++)
            if (bytes[i] > 0)
                text.Append(CultureInfo.InvariantCulture, $"{indent}{Parts[i],-44} {(double)bytes[i] / Math.Max(frames, 1),9:F0} B\n");
        return text.ToString().TrimEnd('\n');
    }

    public void Dispose()
    {
        foreach (var m in marks) m.Dispose();
    }

    private void Mark(int part)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (!recording) return;
        if (last >= 0) bytes[lastPart] += now - last;
        // The first part begins a frame, so the frame before it is whole.
        if (part == 0)
        {
            if (last >= 0)
            {
                perFrame.Add(now - frameStart);
                if (++frames == wanted)
                {
                    recording = false;
                    return;
                }
            }
            frameStart = now;
        }
        last = now;
        lastPart = part;
    }
}

using System.Diagnostics;
using System.Runtime;

namespace BenchmarkSupport;

/// <summary>
/// Runs a workload until the just-in-time compiler has settled: methods start in quick unoptimised code and are
/// compiled again, optimised, in the background once they have run often enough, so timings taken before that
/// measure the compiler, not the code.
/// </summary>
public static class Warmup
{
    /// <summary>
    /// Calls <paramref name="step"/> until no method was compiled for <paramref name="quiet"/> (half a second unless
    /// given) while it ran, or <paramref name="limit"/> (30 s) passed; returns how long that took.
    /// </summary>
    public static TimeSpan UntilJitSettles(Action step, TimeSpan? quiet = null, TimeSpan? limit = null)
    {
        var quietFor = quiet ?? TimeSpan.FromSeconds(0.5);
        var giveUp = limit ?? TimeSpan.FromSeconds(30);
        var watch = Stopwatch.StartNew();
        var count = JitInfo.GetCompiledMethodCount();
        var since = watch.Elapsed;
        while (watch.Elapsed < giveUp)
        {
            step();
            var now = JitInfo.GetCompiledMethodCount();
            if (now != count)
            {
                count = now;
                since = watch.Elapsed;
            }
            else if (watch.Elapsed - since >= quietFor)
            {
                break;
            }
        }
        // Leave the collector nothing of the warm-up to clean up in the middle of the measurement.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return watch.Elapsed;
    }
}

using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>A private X server (Xvfb) for one test, on a free display number; stopped on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process process;

    private XvfbDisplay(Process process, int number)
    {
        this.process = process;
        Number = number;
    }

    public int Number { get; }

    public string Name => $":{Number}";

    public static string? FindXvfb() =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a server of the given size and waits (bounded) until it takes connections.</summary>
    public static XvfbDisplay Start(int width, int height)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb; .ci/run installs it).");
        var number = Enumerable.Range(70 + Random.Shared.Next(100), 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        var psi = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(psi)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (p.HasExited) throw new InvalidOperationException($"Xvfb exited with {p.ExitCode}.");
            if (deadline.Elapsed > TimeSpan.FromSeconds(15)) { p.Kill(); throw new TimeoutException("Xvfb did not start within 15 s."); }
            Thread.Sleep(50);
        }
        return new XvfbDisplay(p, number);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
        // A killed server leaves its lock and socket behind; left there, they use up the free display numbers.
        foreach (var stale in new[] { $"/tmp/.X{Number}-lock", $"/tmp/.X11-unix/X{Number}" })
        {
            try
            {
                File.Delete(stale);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}

using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>A private X server (Xvfb) for one test, on a display number it picks itself; stopped on dispose.</summary>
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
        // Xvfb picks a free display itself and reports it, so two test processes never race for one number.
        var psi = new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var p = Process.Start(psi)!;
        var reported = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (int.TryParse(e.Data, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                reported.TrySetResult(n);
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        int number;
        while (!reported.Task.Wait(50))
        {
            if (p.HasExited) throw new InvalidOperationException($"Xvfb exited with {p.ExitCode}.");
            if (deadline.Elapsed > TimeSpan.FromSeconds(15)) { p.Kill(); throw new TimeoutException("Xvfb did not report a display within 15 s."); }
        }
        number = reported.Task.Result;
        var socket = $"/tmp/.X11-unix/X{number}";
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

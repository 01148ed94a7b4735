using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Runs the real executable on the "sound" fixture, which clicks the game's button sound every ten frames: once over a
/// sound device (the sound library's null device, which takes whatever it is given), whose thread must pull the mix,
/// and once where the only device named does not exist, so the game runs silent with the audio clock still keeping
/// time.
/// </summary>
public sealed class SoundWindowTests
{
    [Fact]
    public void The_window_streams_the_mix_to_a_sound_device_and_without_one_the_clock_keeps_real_time()
    {
        if (NativeLibrary.TryLoad("libasound.so.2", out var asound))
        {
            NativeLibrary.Free(asound);
            var device = Run("pcm.!default { type null }\n");
            Assert.Equal("RaylibAudioSink", device["sink"]);
            Assert.True(Number(device["clock"]) >= 0.9 * Number(device["real"]), $"the device pulled {device["clock"]} s of sound in {device["real"]} s");
            Assert.Equal("12", device["clicks"]);
        }

        var silent = Run("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        var ratio = Number(silent["clock"]) / Number(silent["real"]);
        Assert.InRange(ratio, 0.8, 1.6);
        Assert.Equal("12", silent["clicks"]);
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static Dictionary<string, string> Run(string soundConfig)
    {
        using var storage = new TestStorage();
        using var display = XvfbDisplay.Start(640, 1024);
        var home = storage.PathOf("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), soundConfig);
        var psi = WindowSmokeTests.FixtureRun("sound", storage, display);
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? Environment.GetEnvironmentVariable("HOME") ?? home;
        var output = new System.Text.StringBuilder();
        using var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        Assert.True(app.WaitForExit(90_000), $"The executable did not end within 90 s:\n{output}");
        Assert.True(app.ExitCode == 0, $"The executable ended with {app.ExitCode}:\n{output}");
        var report = storage.PathOf("sound.txt");
        Assert.True(File.Exists(report), $"No sound report:\n{output}");
        Assert.DoesNotContain("[Error] AudioLog", output.ToString(), StringComparison.Ordinal);
        return File.ReadAllLines(report).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);
    }
}

using System.Diagnostics;
using Foundation.Persistence;
using SaveCrashChild;
using TestSupport;

namespace Foundation.Tests.Persistence;

/// <summary>A process that saves in a loop is killed at random moments; every save file must still read whole.</summary>
public sealed class SaveCrashTests : IDisposable
{
    // Lanes with folders of their own run side by side, so the kills cost the wall time of one lane; what the test
    // needs is many kills at random moments, not their order.
    private const int Lanes = 5;
    private const int KillsPerLane = 6;

    private readonly TestStorage storage = new();

    public void Dispose() => storage.Dispose();

    [Fact]
    public async Task Killing_a_process_in_the_middle_of_its_saves_leaves_every_file_old_or_new_never_torn() =>
        await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => KillWhileSaving(storage.PathOf($"lane{lane}"), new Random(20261226 + lane))));

    private static async Task KillWhileSaving(string folder, Random random)
    {
        Directory.CreateDirectory(folder);
        var lastSerial = 0;
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            using (var child = StartChild(folder))
            {
                Assert.Equal("ready", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
                await Task.Delay(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }

            foreach (var name in SaveCrashChild.Program.FileNames)
            {
                var record = SaveCodec.Deserialize<CrashRecord>(File.ReadAllBytes(Path.Combine(folder, name + PersistentFile.FILE_SUFFIX)));
                Assert.True(record.IsWhole(), $"{name} mixes rounds after kill {kill}");
                Assert.True(record.serial > lastSerial, $"{name} went back to round {record.serial}");
            }
            lastSerial = SaveCodec.Deserialize<CrashRecord>(File.ReadAllBytes(Path.Combine(folder, SaveCrashChild.Program.FileNames[0] + PersistentFile.FILE_SUFFIX))).serial;
        }
        Assert.Empty(Directory.GetFiles(folder, "*.bad-*"));
        Assert.True(lastSerial > KillsPerLane, "the process never got past its first save");
    }

    private static Process StartChild(string folder)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            // A killed runtime cannot remove its debugger pipes and diagnostic socket from the temporary folder.
            Environment = { ["DOTNET_EnableDiagnostics"] = "0" },
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("The saving process could not be started.");
    }
}

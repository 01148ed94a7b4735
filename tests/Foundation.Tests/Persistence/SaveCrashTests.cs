using System.Diagnostics;
using Foundation.Persistence;
using SaveCrashChild;
using TestSupport;

namespace Foundation.Tests.Persistence;

/// <summary>A process that saves in a loop is killed at random moments; every save file must still read whole.</summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Kills = 30;

    private readonly TestStorage storage = new();

    public void Dispose() => storage.Dispose();

    [Fact]
    public async Task Killing_a_process_in_the_middle_of_its_saves_leaves_every_file_old_or_new_never_torn()
    {
        var random = new Random(20261226);
        var lastSerial = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = StartChild())
            {
                Assert.Equal("ready", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)));
                await Task.Delay(random.Next(0, 40));
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }

            foreach (var name in SaveCrashChild.Program.FileNames)
            {
                var record = SaveCodec.Deserialize<CrashRecord>(File.ReadAllBytes(storage.PathOf(name + PersistentFile.FILE_SUFFIX)));
                Assert.True(record.IsWhole(), $"{name} mixes rounds after kill {kill}");
                Assert.True(record.serial > lastSerial, $"{name} went back to round {record.serial}");
            }
            lastSerial = SaveCodec.Deserialize<CrashRecord>(File.ReadAllBytes(storage.PathOf(SaveCrashChild.Program.FileNames[0] + PersistentFile.FILE_SUFFIX))).serial;
        }
        Assert.Empty(Directory.GetFiles(storage.Root, "*.bad-*"));
        Assert.True(lastSerial > Kills, "the process never got past its first save");
    }

    private Process StartChild()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveCrashChild.dll"));
        start.ArgumentList.Add(storage.Root);
        return Process.Start(start) ?? throw new InvalidOperationException("The saving process could not be started.");
    }
}

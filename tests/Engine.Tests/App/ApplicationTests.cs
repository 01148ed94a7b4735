/*
 * Checks the application layer: language, folders, version, quitting, the developer log, storage
 * problems and the device id. Each test gets its own TestHost, whose storage folder backs the
 * paths that Application hands out. Much of the tested state is static and reached through the
 * current host, so tests that need a second run call Restart, which resets the process state while
 * the files stay. The log and storage tests damage real files or folders first and then read back
 * what was written or reported.
 */
using System.Globalization;
using System.Reflection;
using Engine.App;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Forgets every process-wide fact, as a new run would, keeping this test's folders.</summary>
    private void Restart()
    {
        // The environment is set after the reset, so the simulated new run finds the files that
        // the earlier one left under the same root.
        Host.ResetProcessForTests();
        Application.Environment = ApplicationEnvironment.ForFolder(host.Storage.Root);
    }

    /// <summary>
    /// Chinese is told apart by script or region: zh-CN and zh-Hans are simplified, zh-TW and
    /// zh-Hant-HK traditional, and bare zh stays general. The empty name is the invariant culture
    /// and counts as English; a language without a match gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    public void The_system_language_follows_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, CultureLanguage.Of(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Language_numbers_are_the_ones_settings_assets_store()
    {
        // Stored settings hold these numbers, so reordering the enum would change the language of
        // existing data. The count of 43 fits values running from 0 to 42 and catches an added or
        // dropped member.
        Assert.Equal(6, (int)SystemLanguage.Chinese);
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(40, (int)SystemLanguage.ChineseSimplified);
        Assert.Equal(41, (int)SystemLanguage.ChineseTraditional);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
        Assert.Equal(43, Enum.GetValues<SystemLanguage>().Length);
    }

    [Fact]
    public void The_persistent_folder_follows_XDG_DATA_HOME_and_ignores_a_relative_one()
    {
        // The variable belongs to the whole process, so the finally block puts it back even when
        // an assertion fails. A null value there removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/Quorravendel", ApplicationEnvironment.CreateDefault().PersistentDataPath);
            // A relative value is passed over, and the path falls back to .local/share under the
            // home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "Quorravendel"), ApplicationEnvironment.CreateDefault().PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Folders_of_the_default_environment_sit_where_the_game_expects_them()
    {
        var env = ApplicationEnvironment.CreateDefault();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets"), env.StreamingAssetsPath);
        Assert.StartsWith(Path.GetTempPath(), env.TemporaryCachePath);
        Assert.EndsWith("Quorravendel", env.TemporaryCachePath);
    }

    [Fact]
    public void The_test_host_keeps_writable_folders_inside_its_own_storage()
    {
        Assert.StartsWith(host.Storage.Root, Application.PersistentDataPath);
        Assert.StartsWith(host.Storage.Root, Application.TemporaryCachePath);
        Assert.True(Directory.Exists(Application.PersistentDataPath));
    }

    [Fact]
    public void The_version_drops_build_metadata()
    {
        // Without an assembly the version falls back to "1.0".
        Assert.Equal("1.0", ApplicationEnvironment.VersionOf(null));
        var version = ApplicationEnvironment.VersionOf(typeof(ApplicationTests).Assembly);
        Assert.DoesNotContain("+", version);
        // The part from the plus sign on is cut, so "1.2.3+abc" would become "1.2.3".
        Assert.Equal(typeof(ApplicationTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!
            .InformationalVersion.Split('+')[0], version);
    }

    [Fact]
    public void Quit_and_frame_rate_go_to_the_current_host()
    {
        Assert.True(Application.IsPlaying);
        // Application is a static front: the value set here has to turn up on the current host's
        // clock, and Quit has to raise that host's flag.
        Application.TargetFrameRate = 30;
        Assert.Equal(30, host.Host.Time.TargetFrameRate);
        Assert.False(Application.IsQuitRequested);
        Application.Quit();
        Assert.True(host.Host.QuitRequested);
    }

    [Fact]
    public void The_developer_log_keeps_warnings_and_errors_with_the_engine_log_off()
    {
        using (DeveloperLog.Install())
        {
            Log.Info("shown while on");
            // Switching the engine log off silences information only; warnings and errors must
            // still reach the file.
            Log.Enabled = false;
            Log.Info("hidden info");
            Log.Warning("kept warning");
            Log.Error("kept error");
        }
        // Leaving the using block has uninstalled the log, so this line must not reach the file
        // read next.
        Log.Error("after uninstall");
        var text = File.ReadAllText(Path.Combine(Application.PersistentDataPath, DeveloperLog.FileName));
        Assert.Contains("shown while on", text);
        Assert.DoesNotContain("hidden info", text);
        Assert.Contains("[Warning] kept warning", text);
        Assert.Contains("[Error] kept error", text);
        Assert.DoesNotContain("after uninstall", text);
    }

    [Fact]
    public void A_big_developer_log_is_moved_aside_at_start_up()
    {
        var folder = Application.PersistentDataPath;
        // One byte over the limit is enough to have the old file moved when the log is installed.
        // The length found under the previous name shows that it was kept whole.
        File.WriteAllBytes(Path.Combine(folder, DeveloperLog.FileName), new byte[DeveloperLog.RotateAtBytes + 1]);
        using (DeveloperLog.Install()) Log.Error("fresh");
        Assert.Equal(DeveloperLog.RotateAtBytes + 1, new FileInfo(Path.Combine(folder, DeveloperLog.PreviousFileName)).Length);
        Assert.Contains("fresh", File.ReadAllText(Path.Combine(folder, DeveloperLog.FileName)));
    }

    [Fact]
    public void A_developer_log_that_grows_past_its_cap_during_a_run_is_moved_aside_and_starts_again()
    {
        // An error repeated every frame of a long idle run must not fill the disk before the next start.
        var folder = Application.PersistentDataPath;
        var line = new string('x', 64 * 1024);
        using (DeveloperLog.Install())
        {
            // Writes about three times the limit in lines of 64 KiB, so the file has to be moved
            // aside more than once within a single run.
            for (var i = 0; i < 3 * DeveloperLog.RotateAtBytes / line.Length; i++) Log.Error(line);
            Log.Error("latest");
        }

        var current = new FileInfo(Path.Combine(folder, DeveloperLog.FileName));
        var previous = new FileInfo(Path.Combine(folder, DeveloperLog.PreviousFileName));
        // A file may pass the limit by the line that crosses it, and the extra 1024 bytes leave
        // room for what is written around the text. The moved file must have reached the limit, so
        // it was not moved too early.
        Assert.InRange(current.Length, 1, DeveloperLog.RotateAtBytes + line.Length + 1024);
        Assert.InRange(previous.Length, DeveloperLog.RotateAtBytes, DeveloperLog.RotateAtBytes + line.Length + 1024);
        Assert.EndsWith("latest" + Environment.NewLine, File.ReadAllText(current.FullName));
    }

    [Theory]
    [InlineData("a folder named like the log", "it is a folder, not a file")]
    [InlineData("a log on a full disk", "No space left on device")]
    public void A_developer_log_that_cannot_be_written_is_reported_once_and_the_game_goes_on(string setup, string reason)
    {
        var folder = Application.PersistentDataPath;
        var path = Path.Combine(folder, DeveloperLog.FileName);
        // Two ways to make writing fail: a folder occupies the log's path, or the path links to
        // /dev/full, where Linux answers writes with "no space left".
        if (setup.Contains("folder")) Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, "/dev/full");
        var reported = new List<StorageProblem>();
        StorageNotice.Reported += reported.Add;

        using (DeveloperLog.Install())
        {
            Log.Error("first");
            Log.Error("second");
        }

        // Two errors were logged but one problem is reported, so a failing disk does not bring a
        // notice for each line.
        var problem = Assert.Single(reported);
        Assert.Equal((StorageProblemKind.DeveloperLog, path), (problem.Kind, problem.Path));
        Assert.Contains(reason, problem.Reason);
        Assert.Single(host.Errors, e => e.Contains($"The developer log {path} cannot be written"));
        // The second error still reaches the host's own log, so a failing file does not stop
        // logging elsewhere.
        Assert.Contains("second", host.Errors.Last());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_reported_with_where_and_why()
    {
        var home = host.Storage.PathOf("home");
        File.WriteAllText(home, "not a folder");
        // The parent of this path is a file, so the folder can never be created.
        var folder = Path.Combine(home, ApplicationEnvironment.ProductName);

        var problem = StorageNotice.CheckDataFolder(folder);

        // The reason names the blocking parent and not the folder asked for, which tells the
        // player what to move.
        Assert.Equal(new StorageProblem(StorageProblemKind.DataFolder, folder, $"{home} is a file, not a folder"), problem);
        Assert.Equal([problem!], StorageNotice.Problems);
        Assert.Contains(host.Errors, e => e.Contains($"The data folder {folder} cannot be used ({home} is a file, not a folder)"));
        // A usable folder gives null, and the probe file used for the check must not be left
        // behind.
        Assert.Null(StorageNotice.CheckDataFolder(Application.PersistentDataPath));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, StorageNotice.ProbeFileName)));
    }

    [Fact]
    public void The_device_id_is_made_once_and_a_damaged_one_is_replaced()
    {
        var id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // After the restart the id can no longer come from memory, so an equal value shows that it
        // was read from the file.
        Restart();
        Assert.Equal(id, DeviceInfo.DeviceUniqueIdentifier);

        var path = Path.Combine(Application.PersistentDataPath, DeviceInfo.IdFileName);
        // The text is not 32 hex digits, so it is refused: a new id is made, an error is logged,
        // and the damaged file is kept under a ".corrupt-" name.
        File.WriteAllText(path, "torn");
        Restart();
        var fresh = DeviceInfo.DeviceUniqueIdentifier;
        Assert.NotEqual(id, fresh);
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        Assert.Contains(host.Errors, e => e.Contains("damaged"));
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, DeviceInfo.IdFileName + ".corrupt-*"));
    }
}

/*
 * Checks how a remote value is looked up: the stored preference first, then the defaults file that
 * ships with the game. The constructor writes both sources, with ids that cover each combination,
 * before anything is looked up. The order matters because the defaults are read once and then
 * kept, so a test that wants the file missing has to delete it before its first lookup.
 */
using Engine.App;
using Engine.Storage;
using Platform.Records;
using TestSupport;

namespace Platform.Tests.Records;

/// <summary>Remote values over the shipped defaults, with the defaults written by the peer (Python's plistlib).</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);

    public RemoteConfigTests()
    {
        var shipped = host.Storage.PathOf("shipped");
        Application.Environment.StreamingAssetsPath = shipped;
        // The defaults file lies one folder below the streaming assets root, and Python's open
        // does not create folders.
        Directory.CreateDirectory(Path.Combine(shipped, "store"));
        ExternalTool.Python("import plistlib,sys; plistlib.dump([{'ConfigId':'both','DefaultValue':'1'},{'ConfigId':'file','DefaultValue':'2.5'},"
            + "{'ConfigId':'twice','DefaultValue':'a'},{'ConfigId':'twice','DefaultValue':'b'},{'ConfigId':'bad','DefaultValue':'x1'}],"
            + "open(sys.argv[1],'wb'))", Path.Combine(shipped, RemoteConfig.localConfigFile));
        Preferences.SetString(RemoteConfig.prefPrefix + "both", "2");
        // An empty stored text counts as no value, so this id falls through to the shipped "2.5".
        Preferences.SetString(RemoteConfig.prefPrefix + "file", "");
        Preferences.SetString(RemoteConfig.prefPrefix + "stored", "7");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// "2.5" is not a whole number and gives 0 as an int but 2.5 as a float. For a repeated id the
    /// last entry wins, and text that is no number gives 0 both ways.
    /// </summary>
    [Theory]
    [InlineData("both", "2", 2, 2f)]
    [InlineData("file", "2.5", 0, 2.5f)]
    [InlineData("stored", "7", 7, 7f)]
    [InlineData("twice", "b", 0, 0f)]
    [InlineData("bad", "x1", 0, 0f)]
    [InlineData("neither", null, 0, 0f)]
    public void A_stored_value_wins_over_the_shipped_default(string id, string? text, int number, float fraction)
    {
        Assert.Equal(text, RemoteConfig.GetRemoteConfigValue(id));
        Assert.Equal(number, RemoteConfig.GetRemoteConfigIntValue(id));
        Assert.Equal(fraction, RemoteConfig.GetRemoteConfigFloatValue(id));
    }

    [Fact]
    public void The_defaults_are_read_once_per_run_and_a_repeated_id_is_said()
    {
        Assert.Equal("1", PreferenceLess("both"));
        // The lookup above has already loaded the defaults, so "file" is still answered after the
        // file is gone.
        File.Delete(Path.Combine(Application.StreamingAssetsPath, RemoteConfig.localConfigFile));
        Assert.Equal("2.5", RemoteConfig.GetRemoteConfigValue("file"));
        Assert.Contains(host.Warnings, w => w.Contains("twice", StringComparison.Ordinal));
        Assert.False(RemoteConfig.IsInited());
        Preferences.SetInt(RemoteConfig.remoteConfigInitKey, 1);
        Assert.True(RemoteConfig.IsInited());

        static string? PreferenceLess(string id)
        {
            // With the stored "2" removed, the shipped "1" comes through.
            Preferences.DeleteKey(RemoteConfig.prefPrefix + id);
            return RemoteConfig.GetRemoteConfigValue(id);
        }
    }

    [Fact]
    public void Without_a_default_file_only_stored_values_are_found()
    {
        // Deleted before the first lookup, so the load itself fails: that is logged as an error,
        // and stored values still work.
        File.Delete(Path.Combine(Application.StreamingAssetsPath, RemoteConfig.localConfigFile));
        Assert.Equal("2", RemoteConfig.GetRemoteConfigValue("both"));
        Assert.Null(RemoteConfig.GetRemoteConfigValue("file"));
        Assert.Contains(host.Errors, e => e.Contains(RemoteConfig.localConfigFile, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_default_file_is_an_empty_list_the_peer_reads()
    {
        var shipped = Path.Combine(RepositoryPaths.Content, "StreamingAssets", RemoteConfig.localConfigFile);
        Assert.Equal("[]", ExternalTool.Python("import plistlib,sys,json; print(json.dumps(plistlib.load(open(sys.argv[1],'rb'))))", shipped));
        // Two steps up from the file is the streaming assets root. An empty list yields null
        // without an error, unlike a missing file.
        Application.Environment.StreamingAssetsPath = Path.GetDirectoryName(Path.GetDirectoryName(shipped))!;
        Assert.Null(RemoteConfig.GetRemoteConfigValue("file"));
        Assert.Empty(host.Errors);
    }
}

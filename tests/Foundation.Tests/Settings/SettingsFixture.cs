/*
 * Starts a TestHost with content of the test's own and points the application paths into that
 * host's storage folder. Resource then adds JSON to be found by name, and Shipped adds files under
 * the streaming assets path. Disposing the fixture disposes the host.
 */
using Engine.App;
using Engine.Resources;
using TestSupport;

namespace Foundation.Tests.Settings;

/// <summary>A test host whose resources and shipped files live in a folder of the test's own.</summary>
internal sealed class SettingsFixture : IDisposable
{
    public SettingsFixture()
    {
        Host = new TestHost(FoundationModule.WithDependencies, TestContent.Own);
        // Must follow the creation of the host, whose storage supplies the three paths.
        Application.Environment = new ApplicationEnvironment
        {
            PersistentDataPath = Host.Storage.PathOf("persistent"),
            StreamingAssetsPath = Host.Storage.PathOf("streaming"),
            TemporaryCachePath = Host.Storage.PathOf("temp"),
        };
    }

    public TestHost Host { get; }

    public void Resource(string name, string json)
    {
        Host.WriteContent($"Resources/{name}.json", json);
    }

    public void Shipped(string name, string text)
    {
        var path = Path.Combine(Application.StreamingAssetsPath, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Host.Dispose();
}

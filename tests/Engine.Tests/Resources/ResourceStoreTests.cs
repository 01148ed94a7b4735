/*
 * Checks how ResourceStore turns a path and a requested type into an asset, and which paths it
 * refuses. xUnit makes a new instance for every test, so the constructor writes a fresh Resources
 * folder through the host, the test loads from it through the static store, and Dispose takes the
 * host down. RoomTable and GameSetting are classes that JSON files are read into, while
 * FakeTexture comes from a loader that one test registers.
 */
using Engine.Resources;
using TestSupport;

namespace Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TestHost host = new(content: TestContent.Own);

    public ResourceStoreTests()
    {
        Write("Config/RoomTemplateData.json", """{ "data": [ { "id": "r1", "Level": 3, "Kind": "Theatre" } ] }""");
        // The text starts with a byte order mark, so loading it also shows that the mark does not
        // upset the JSON reader.
        Write("Settings/GameSetting.json", "\uFEFF{ \"gameName\": \"Base\", \"Volume\": 0.25 }");
        Write("Icons/Coin.png", "not really a png");
        Write("Notes/Readme.txt", "hello");
        Write("Notes/Deep/Other.txt", "deeper");
        Write("Broken/Bad.json", "{ \"gameName\": ");
    }

    public void Dispose() => host.Dispose();

    public enum RoomKind
    {
        None,
        Theatre,
    }

    public sealed class RoomRow
    {
        public string id = "";
        public int Level;
        public RoomKind Kind;
    }

    public sealed class RoomTable
    {
        public List<RoomRow> data = [];
    }

    public sealed class GameSetting
    {
        public string gameName = "default";
        public float Volume { get; set; } = 1f;
        public int MaxStaff = 12;
    }

    [Fact]
    public void A_path_in_any_case_finds_the_file_and_fills_a_data_class_with_its_fields()
    {
        var table = ResourceStore.Load<RoomTable>("config/ROOMTEMPLATEDATA");
        Assert.NotNull(table);
        var row = Assert.Single(table.data);
        Assert.Equal(("r1", 3, RoomKind.Theatre), (row.id, row.Level, row.Kind));
        // The same instance comes back for a path in different case, so the cache does not depend
        // on casing.
        Assert.Same(table, ResourceStore.Load<RoomTable>("Config/RoomTemplateData"));

        var setting = ResourceStore.Load<GameSetting>("SETTINGS/gamesetting");
        Assert.NotNull(setting);
        Assert.Equal(("Base", 0.25f), (setting.gameName, setting.Volume));
        Assert.Equal(12, setting.MaxStaff); // absent in the file: the constructor default stays

        Assert.Equal("hello", ResourceStore.Load<TextAsset>("notes/readme")?.Text);
        Assert.Equal("Readme", ResourceStore.Load<TextAsset>("notes/readme")?.Name);
        // Written with its extension, a path names that one file.
        Assert.Equal("hello", ResourceStore.Load<TextAsset>("Notes/README.TXT")?.Text);
        // A written extension has to match: Readme.txt is not taken in place of Readme.json.
        Assert.Null(ResourceStore.Load<TextAsset>("Notes/Readme.json"));
    }

    [Fact]
    public void A_missing_or_wrong_typed_or_broken_asset_gives_null_without_throwing()
    {
        Assert.Null(ResourceStore.Load<RoomTable>("Config/Nothing"));
        Assert.Null(ResourceStore.Load<TextAsset>("Icons/Coin"));       // only a picture there
        Assert.Null(ResourceStore.Load<RoomTable>("Notes/Readme"));     // text, not JSON
        Assert.Null(ResourceStore.Load<string>("Config/RoomTemplateData"));
        Assert.Null(ResourceStore.Load<GameSetting>("Broken/Bad"));
        Assert.Contains(host.Errors, e => e.Contains("Broken/Bad.json"));
        Assert.NotNull(ResourceStore.Load<TextAsset>("Broken/Bad"));   // the same file still reads as text
    }

    /// <summary>
    /// Files named outside.txt are put above the Resources folder, so null cannot be explained by a
    /// missing file when a path climbs: Config/../../outside would end at content/outside.txt. The
    /// backslash form matters because .NET on Unix takes a backslash for an ordinary file name
    /// character. The empty path is refused with a warning too.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Config/../../outside")]
    [InlineData("..\\outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/outside")]
    [InlineData("")]
    public void A_path_that_could_leave_the_root_is_refused(string path)
    {
        File.WriteAllText(host.Storage.PathOf("content", "outside.txt"), "secret");
        File.WriteAllText(host.Storage.PathOf("outside.txt"), "secret");
        Assert.Null(ResourceStore.Load<TextAsset>(path));
        Assert.False(ResourceStore.Exists(path));
        Assert.Contains(host.Warnings, w => w.Contains("refused"));
    }

    [Fact]
    public void A_link_inside_the_resources_folder_is_not_followed()
    {
        Directory.CreateDirectory(host.Storage.PathOf("elsewhere"));
        File.WriteAllText(host.Storage.PathOf("elsewhere", "Secret.txt"), "secret");
        Directory.CreateSymbolicLink(host.Storage.PathOf("content", "Resources", "Linked"), host.Storage.PathOf("elsewhere"));
        File.CreateSymbolicLink(host.Storage.PathOf("content", "Resources", "Alias.txt"), host.Storage.PathOf("elsewhere", "Secret.txt"));
        ResourceStore.Refresh();

        Assert.Null(ResourceStore.Load<TextAsset>("Linked/Secret"));
        Assert.Null(ResourceStore.Load<TextAsset>("Alias"));
        Assert.NotNull(ResourceStore.Load<TextAsset>("Notes/Readme"));
    }

    [Fact]
    public void A_path_is_inside_a_folder_only_where_its_links_really_lead()
    {
        var root = host.Storage.PathOf("root");
        Directory.CreateDirectory(Path.Combine(root, "real"));
        Directory.CreateDirectory(host.Storage.PathOf("elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(root, "in"), "real");
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), host.Storage.PathOf("elsewhere"));
        // Leads to the parent of root, so root/up/root2/file is really in a sibling folder named
        // root2. Its full path begins with the same letters as root, which would fool a plain
        // prefix comparison.
        Directory.CreateSymbolicLink(Path.Combine(root, "up"), "..");
        File.CreateSymbolicLink(Path.Combine(root, "loop1"), "loop2");
        File.CreateSymbolicLink(Path.Combine(root, "loop2"), "loop1");

        Assert.True(ResourcePath.IsInside(root, Path.Combine(root, "in", "file")));
        // Nothing exists at root/new and the answer is still true, so a path can be checked before
        // it is created.
        Assert.True(ResourcePath.IsInside(root, Path.Combine(root, "new", "file")));
        Assert.False(ResourcePath.IsInside(root, Path.Combine(root, "out", "file")));
        Assert.False(ResourcePath.IsInside(root, Path.Combine(root, "up", "root2", "file")));
        // ".." after a link steps up from where the link leads, not from the link's own folder.
        Assert.False(ResourcePath.IsInside(root, Path.Combine(root, "out", "..", "elsewhere", "file")));
        // Traced: in leads to root/real, the parent of that is root, and out then leads to
        // elsewhere. Both sides go through RealPath, so a link higher up in the storage path
        // changes them alike.
        Assert.Equal(ResourcePath.RealPath(host.Storage.PathOf("elsewhere", "file")), ResourcePath.RealPath(Path.Combine(root, "in", "..", "out", "file")));
        Assert.Null(ResourcePath.RealPath(Path.Combine(root, "loop1")));
        Assert.False(ResourcePath.IsInside(root, Path.Combine(root, "loop1")));
    }

    [Fact]
    public void Load_all_takes_the_folder_and_its_sub_folders_in_path_order()
    {
        // Deep/Other.txt sorts before Readme.txt, hence deeper comes first. The folder is found in
        // any case and with a closing slash, but Note, only the beginning of its name, matches
        // nothing.
        Assert.Equal(["deeper", "hello"], ResourceStore.LoadAll<TextAsset>("NOTES/").Select(t => t.Text));
        Assert.Empty(ResourceStore.LoadAll<TextAsset>("Note"));
        Assert.Empty(ResourceStore.LoadAll<TextAsset>("../content"));
    }

    [Fact]
    public void Registered_loaders_pick_files_by_extension_and_type()
    {
        using var _ = ResourceStore.RegisterLoader(f => new FakeTexture(f.ReadAllText()), ".png");
        Assert.Equal("not really a png", ResourceStore.Load<FakeTexture>("icons/coin")?.Pixels);
        Assert.Null(ResourceStore.Load<FakeTexture>("Notes/Readme"));
        // A type some loader makes is never read as a JSON data asset.
        Assert.Null(ResourceStore.Load<FakeTexture>("Config/RoomTemplateData"));
    }

    public sealed class FakeTexture(string pixels)
    {
        public string Pixels { get; } = pixels;

        /// <summary>
        /// With a constructor that takes no arguments the class could be created like a data asset,
        /// so the null for Config/RoomTemplateData comes from a loader having claimed the type, not
        /// from a class that cannot be built.
        /// </summary>
        public FakeTexture() : this("")
        {
        }
    }

    [Fact]
    public void Unload_and_unload_unused_release_assets_but_keep_those_in_use()
    {
        var kept = ResourceStore.Load<GameSetting>("Settings/GameSetting")!;
        kept.gameName = "changed at run time";
        // The load runs in a method of its own so that no local here holds the table and keeps it
        // alive through the collection. kept is used again below, so it stays reachable.
        var dropped = LoadAndDrop();
        Assert.True(ResourceStore.UnloadUnused().IsDone);
        Assert.False(dropped.IsAlive);
        Assert.Same(kept, ResourceStore.Load<GameSetting>("Settings/GameSetting"));

        ResourceStore.Unload(kept);
        // After Unload the file is read again into a new object, so the name changed at run time
        // gives way to Base.
        var fresh = ResourceStore.Load<GameSetting>("Settings/GameSetting")!;
        Assert.NotSame(kept, fresh);
        Assert.Equal("Base", fresh.gameName);
        GC.KeepAlive(kept);

        static WeakReference LoadAndDrop() => new(ResourceStore.Load<RoomTable>("Config/RoomTemplateData"));
    }

    [Fact]
    public void A_created_data_asset_holds_its_constructor_defaults()
    {
        var created = ResourceStore.CreateDataAsset<GameSetting>();
        Assert.Equal(("default", 1f, 12), (created.gameName, created.Volume, created.MaxStaff));
        Assert.Null(ResourceStore.CreateDataAsset(typeof(TextAsset)));
    }

    private void Write(string relative, string text) => host.WriteContent("Resources/" + relative, text);
}

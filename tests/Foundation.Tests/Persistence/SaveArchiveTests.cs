/*
 * Runs the save system as a whole: an architecture with prefs, record files, the ArchiveManager
 * and several models, set up from a settings asset. The constructor ships that asset and sets
 * Registration.Steps before anything asks for SaveArchitecture.Interface, because the access to
 * Interface runs Init and with it the steps. The models then load their records in OnInit through
 * IPersistentFile. To play a later run, a test calls host.Restart, sets the steps again and takes
 * Interface anew.
 */
using Engine.App;
using Engine.Resources;
using Foundation.Architecture;
using Foundation.Persistence;
using TestSupport;

namespace Foundation.Tests.Persistence;

public sealed class SaveArchiveTests : IDisposable
{
    private readonly TestHost host = new(FoundationModule.WithDependencies, TestContent.Own);

    public SaveArchiveTests()
    {
        Ship("""{ "archiveRoot": "game", "dataType": "binary" }""");
        Registration.Steps = StandardOrder;
    }

    public void Dispose() => host.Dispose();

    private string Persistent => Application.Environment.PersistentDataPath;

    /// <summary>
    /// Writes the settings asset, or deletes it when json is null. The refresh has to follow the
    /// change so that ArchiveDataSetting.Instance is read from the new content.
    /// </summary>
    private void Ship(string? json)
    {
        var relative = $"Resources/{ArchiveDataSetting.FILE_NAME}.json";
        if (json is not null) host.WriteContent(relative, json);
        else File.Delete(Path.Combine(host.ContentFolder, relative));
        ResourceStore.Refresh();
    }

    /// <summary>
    /// The order matters: ArchiveManager refuses to register until both utilities are there, and
    /// the models read their files through IPersistentFile. Both utilities share one provider and
    /// so one folder.
    /// </summary>
    private static void StandardOrder(SaveArchitecture a)
    {
        var provider = new ArchivePathProvider();
        a.RegisterUtility<IPrefs>(new FilePrefs(provider));
        a.RegisterUtility<IPersistentFile>(new PersistentFile(provider));
        a.RegisterSystem(new ArchiveManager());
        a.RegisterModel(new RecordModel());
        a.RegisterModel(new Plain());
        a.RegisterModel(new CollectionsModel());
    }

    [Fact]
    public void Registering_the_archive_before_either_utility_stops_the_registration_with_its_message()
    {
        Registration.Steps = a => a.RegisterSystem(new ArchiveManager());
        Assert.Equal("[ArchiveManager]注册需在[IPrefs]之后", Assert.Throws<InvalidOperationException>(() => SaveArchitecture.Interface).Message);

        // The restart gives the second half a fresh architecture, so that its own steps run on the
        // next access to Interface.
        host.Restart();
        Registration.Steps = a =>
        {
            a.RegisterUtility<IPrefs>(new FilePrefs(new ArchivePathProvider()));
            a.RegisterSystem(new ArchiveManager());
        };
        Assert.Equal("[ArchiveManager]注册需在[IPersistentFile]之后", Assert.Throws<InvalidOperationException>(() => SaveArchitecture.Interface).Message);
    }

    [Fact]
    public void With_the_default_settings_the_files_lie_in_game_under_the_persistent_folder()
    {
        var model = SaveArchitecture.Interface.GetModel<RecordModel>()!;

        Assert.Equal(Persistent + "/game/", ArchiveManager.RootPath);
        // RootPath is joined with forward slashes, so GetFullPath brings the model's path to the
        // same form as the expected one.
        Assert.Equal(Path.Combine(Persistent, "game", "s_user.dat"), Path.GetFullPath(model.GetSavePath()));
        model.Data.count = 42;
        model.Save();
        // Decoding the file directly shows that the value is on disk and not just in the model.
        Assert.Equal(42, SaveCodec.Deserialize<SampleRecord>(File.ReadAllBytes(model.GetSavePath())).count);

        SaveArchitecture.Interface.GetUtility<IPrefs>()!.SetInt("k", 1);
        SaveArchitecture.Interface.GetUtility<IPrefs>()!.Save();
        Assert.True(File.Exists(Path.Combine(Persistent, "game", "filePrefs_int.dat")));
    }

    [Fact]
    public void A_root_folder_removed_while_running_is_made_again_before_the_next_write()
    {
        var model = SaveArchitecture.Interface.GetModel<RecordModel>()!;
        model.Save();
        // The folder was made by the first save at the latest, so the second save must create it
        // again and cannot rely on having done so once.
        Directory.Delete(Path.Combine(Persistent, "game"), recursive: true);

        model.Save();
        Assert.True(File.Exists(model.GetSavePath()));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_models_read_back_what_they_saved_in_an_earlier_run()
    {
        var models = SaveArchitecture.Interface.GetModel<CollectionsModel>()!;
        Assert.Empty(models.Data.byId);
        models.Data = SampleCollections.Make();
        models.Save();

        host.Restart();
        Registration.Steps = StandardOrder;
        // The new model gets its four entries from the file alone, since its OnInit runs after the
        // restart and reads s_collections.
        Assert.Equal(4, SaveArchitecture.Interface.GetModel<CollectionsModel>()!.Data.byId.Count);
    }

    [Fact]
    public void The_model_list_is_made_once_in_architecture_order_with_only_save_models()
    {
        var archive = SaveArchitecture.Interface.GetSystem<ArchiveManager>();
        var models = archive.GetAllModels();

        Assert.Same(models, archive.GetAllModels());
        // Plain was registered between these two but is no ManagedModel, so it is left out.
        Assert.Equal(["s_user", "s_collections"], models.Select(m => m.GetModelName()));
        SaveArchitecture.Interface.RegisterModel(new LateModel());
        // The list was built by the first call, so a model registered afterwards does not join it:
        // the count stays at two.
        Assert.Equal(2, archive.GetAllModels().Count);
    }

    [Fact]
    public void Bytes_round_trip_and_bytes_of_another_record_leave_the_record_as_it_was()
    {
        var a = SaveArchitecture.Interface;
        var records = a.GetModel<RecordModel>()!;
        var collections = a.GetModel<CollectionsModel>()!;
        collections.Data = SampleCollections.Make();
        var bytes = collections.ToBytes();

        var before = collections.Data;
        collections.FromBytes(bytes);
        // FromBytes puts a newly read record in place instead of filling the old one, so a
        // reference to Data taken earlier goes stale.
        Assert.NotSame(before, collections.Data);
        Assert.Equal(bytes, collections.ToBytes());

        var kept = records.Data;
        // The bytes hold a SampleCollections. The refusal comes before the record is replaced,
        // which is why the old object is still there.
        Assert.Throws<SaveFormatException>(() => records.FromBytes(bytes));
        Assert.Same(kept, records.Data);
        Assert.Equal(new KeyValuePair<string, string>("", ""), records.ToJson());
    }

    [Fact]
    public void Saving_switched_off_writes_nothing()
    {
        var a = SaveArchitecture.Interface;
        a.GetSystem<ArchiveManager>().isSaveEnabled = false;
        a.GetModel<RecordModel>()!.Save();
        // The file exists although saving is off: the read in OnInit created it empty, and the
        // switched-off save added nothing.
        Assert.Equal(0, new FileInfo(Path.Combine(Persistent, "game", "s_user.dat")).Length);
    }

    [Fact]
    public void A_missing_settings_asset_falls_back_to_the_defaults_with_one_logged_error()
    {
        Ship(null);
        Assert.Equal("game", ArchiveDataSetting.Instance.archiveRoot);
        Assert.Equal(DataType.binary, ArchiveDataSetting.Instance.dataType);
        Assert.Equal(Persistent + "/game/", ArchiveManager.RootPath);
        // Settings were asked for several times above, yet one error is logged, so the fallback is
        // kept after the first failed load.
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("[ARCHIVE] ", error);

        // Shipping an asset after the fallback was used shows that a refresh drops the fallback
        // and lets the real settings in.
        Ship("""{ "archiveRoot": "elsewhere", "gameId": 7 }""");
        Assert.Equal(7, ArchiveDataSetting.Instance.gameId);
        Assert.Equal("elsewhere", ArchiveDataSetting.Instance.archiveRoot);
    }

    /// <summary>
    /// Carries the registration steps into SaveArchitecture, which the tests get through Interface
    /// and so cannot hand any arguments. Steps must be set before the first access to Interface;
    /// the default registers nothing.
    /// </summary>
    internal static class Registration
    {
        public static Action<SaveArchitecture> Steps { get; set; } = static _ => { };
    }

    internal sealed class SaveArchitecture : Architecture<SaveArchitecture>
    {
        protected override void Init() => Registration.Steps(this);
    }

    private sealed class RecordModel : ManagedModel<SampleRecord>
    {
        public override string GetModelName() => "s_user";

        /// <summary>
        /// The model name doubles as the file name, here s_user.dat. Read gives null on a first run
        /// or for an unreadable file, so a new record takes its place and Data is never null.
        /// </summary>
        protected override void OnInit() =>
            serializer = this.GetUtility<IPersistentFile>()!.Read<SampleRecord>(GetModelName()) ?? new SampleRecord();
    }

    private sealed class CollectionsModel : ManagedModel<SampleCollections>
    {
        public override string GetModelName() => "s_collections";

        protected override void OnInit() =>
            serializer = this.GetUtility<IPersistentFile>()!.Read<SampleCollections>(GetModelName()) ?? new SampleCollections();
    }

    /// <summary>
    /// Registered only after the model list was built. It starts from a new record and reads no
    /// file.
    /// </summary>
    private sealed class LateModel : ManagedModel<SampleRecord>
    {
        public override string GetModelName() => "s_late";

        protected override void OnInit() => serializer = new SampleRecord();
    }

    private sealed class Plain : AbstractModel
    {
        protected override void OnInit()
        {
        }
    }
}

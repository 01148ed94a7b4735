/*
 * Tests ArchiveManager from end to end: it packs two models and the preferences into one text,
 * restores from such a text, and uploads or downloads it through a loopback service with encrypted
 * bodies. The constructor starts the server, ships settings that point to it, then registers the
 * utilities, the manager and the models. Most restore tests follow one path: Fill a state, take a
 * Snapshot, compose or build an archive, Overwrite the state, decompose, and compare snapshots.
 * Requests land in received, callbacks in heard, and restore events in a counter.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Engine.App;
using Foundation.Architecture;
using Foundation.Persistence;
using Foundation.Utilities;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TestSupport;

namespace Foundation.Tests.Persistence;

public sealed class ArchiveTransferTests : IDisposable
{
    private const string Key = "archive-key-16ch";
    private const string Vector = "archive-vector!!";

    private readonly TestHost host = new(FoundationModule.WithDependencies, TestContent.Own);
    /// <summary>
    /// Assigned in the constructor because its handler uses instance fields, which a field
    /// initialiser may not refer to.
    /// </summary>
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// Added to by the request handler, which runs on server threads, hence the lock there; tests
    /// read it once the callback has been heard.
    /// </summary>
    private readonly List<(string Path, Dictionary<string, string> Headers, JsonObject Body)> received = [];
    private readonly List<(bool Ok, string Message, ArchiveData? Data)> heard = [];
    /// <summary>
    /// By default the service reports success without data. A test replaces this before it sends
    /// its request.
    /// </summary>
    private Func<string, IResult> answer = _ => Results.Text(Seal("""{"code":0}"""));
    private int events;

    public ArchiveTransferTests()
    {
        // One route serves both "/up" and "/down", with the kind taken from the path. The body is
        // decrypted before it is recorded, so a request sealed with another key would never reach
        // the list.
        server = new LoopbackHttpServer(routes => routes.MapPost("/{kind}", async (HttpContext context, string kind) =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            var body = JsonNode.Parse(CryptUtils.DecryptT(await reader.ReadToEndAsync(), Key, Vector))!.AsObject();
            // Kestrel reuses a request's header store once it has been answered: keep copies.
            var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            // Recorded before the answer goes out, so once a client has heard its answer the
            // request is already in the list.
            lock (received) received.Add(("/" + kind, headers, body));
            return answer(kind);
        }));
        // Needs the server's URLs, so it has to come after the server has been created.
        Ship();
        // Has to be set before the architecture is first used, because Init runs whatever Steps
        // holds at that moment. The preferences and the record files share one path provider.
        Registration.Steps = a =>
        {
            var provider = new ArchivePathProvider();
            a.RegisterUtility<IPrefs>(new FilePrefs(provider));
            a.RegisterUtility<IPersistentFile>(new PersistentFile(provider));
            a.RegisterSystem(new ArchiveManager());
            a.RegisterModel(new UserModel());
            a.RegisterModel(new CollectionsModel());
        };
        TransferArchitecture.Interface.RegisterEvent<ManagedModelFromServerReadyEvent>(_ => events++);
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    private static ArchiveManager Archive => TransferArchitecture.Interface.GetSystem<ArchiveManager>();

    private static UserModel User => TransferArchitecture.Interface.GetModel<UserModel>()!;

    private static CollectionsModel Collections => TransferArchitecture.Interface.GetModel<CollectionsModel>()!;

    private static FilePrefs Prefs => (FilePrefs)TransferArchitecture.Interface.GetUtility<IPrefs>()!;

    /// <summary>
    /// Encrypts a service answer with the same key and vector that Ship writes into the settings.
    /// </summary>
    private static string Seal(string json) => CryptUtils.EncryptT(json, Key, Vector);

    /// <summary>
    /// The settings carry the values that tests look for later: gameId 77 returns in a header and
    /// in the body, and dataType "binary" selects the zip form.
    /// </summary>
    private void Ship() =>
        host.WriteContent($"Resources/{ArchiveDataSetting.FILE_NAME}.json", $$"""
            { "uploadUrl": "{{server.Url("/up")}}", "downloadUrl": "{{server.Url("/down")}}", "pw": "{{Key}}", "iv": "{{Vector}}",
              "gameId": 77, "dataType": "binary", "archiveRoot": "game" }
            """);

    /// <summary>A state to pack: records in both models and values in every preference map.</summary>
    private static void Fill()
    {
        User.Data = SampleRecord.Make();
        Collections.Data = SampleCollections.Make();
        Prefs.SetInt("level", 12);
        Prefs.SetFloat("volume", 0.25f);
        // The value holds the very separators of the JSON archive, six bars and six hashes, plus
        // letters outside ASCII. A restore that split the text blindly would break it.
        Prefs.SetString("name", "Zoë ||||||七###### end");
    }

    /// <summary>Another state, so that a restore shows.</summary>
    private static void Overwrite()
    {
        // Differs from Fill in both models and drops its preferences, so anything that a restore
        // failed to bring back shows up in the snapshot.
        User.Data = new SampleRecord { count = 1 };
        Collections.Data = new SampleCollections();
        Prefs.DeleteAll();
        Prefs.SetInt("other", 1);
    }

    /// <summary>
    /// Turns the state into strings so that tuples compare by content; byte arrays inside a tuple
    /// would compare by reference. Each key is read as int, float and string, so a value that moved
    /// to another map changes the result.
    /// </summary>
    private static (string User, string Collections, string Prefs) Snapshot() =>
        (Convert.ToHexString(User.ToBytes()), Convert.ToHexString(Collections.ToBytes()),
            string.Join(";", Prefs.GetAllKeys().Select(k => k + "=" + Prefs.GetInt(k) + "/" + Prefs.GetFloat(k) + "/" + Prefs.GetString(k))));

    private byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        // The directory of a zip is written when the archive is disposed, so this inner block must
        // end before ToArray. leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(bytes);
        return memory.ToArray();
    }

    /// <summary>
    /// Builds the five entries that a complete archive holds. It calls Fill, so it changes the
    /// current state; callers overwrite that state afterwards.
    /// </summary>
    private (string Name, byte[] Bytes)[] GoodEntries()
    {
        Fill();
        return [("s_user.dat", User.ToBytes()), ("s_collections.dat", Collections.ToBytes()), ("filePrefs_int.dat", Prefs.SaveIntValue(false)!),
            ("filePrefs_float.dat", Prefs.SaveFloatValue(false)!), ("filePrefs_string.dat", Prefs.SaveStringValue(false)!)];
    }

    private void Record(bool ok, string message, ArchiveData? data)
    {
        lock (heard) heard.Add((ok, message, data));
    }

    /// <summary>
    /// Takes the same lock as Record, so a wait condition can poll it while callbacks add entries.
    /// </summary>
    private int Heard
    {
        get
        {
            lock (heard) return heard.Count;
        }
    }

    [Fact]
    public void A_zip_archive_restores_every_record_and_preference_it_was_made_from_without_writing_a_file()
    {
        Fill();
        var before = Snapshot();
        var text = Archive.ComposeData();
        var zip = host.Storage.PathOf("archive.zip");
        File.WriteAllBytes(zip, Convert.FromBase64String(text));
        // Python's zipfile acts as an independent reader: testzip returns None when every checksum
        // matches, and compress type 8 is deflate. The listing also fixes the names and order of
        // the entries.
        var listing = ExternalTool.Python("""
            import sys, zipfile
            with zipfile.ZipFile(sys.argv[1]) as z:
                assert z.testzip() is None
                print(",".join(f"{i.filename}:{i.compress_type}" for i in z.infolist()))
            """, zip);
        Assert.Equal("s_user.dat:8,s_collections.dat:8,filePrefs_int.dat:8,filePrefs_float.dat:8,filePrefs_string.dat:8", listing);

        Overwrite();
        // Taken after Overwrite and just before the restore, so the comparison at the end shows
        // that a binary restore changes memory but neither adds nor alters files.
        var files = Directory.GetFiles(ArchiveManager.RootPath).ToDictionary(f => f, File.ReadAllBytes);
        Assert.True(Archive.DecomposeData(new ArchiveData { progress = text, dataType = DataType.binary }));

        Assert.Equal(before, Snapshot());
        Assert.Equal(1, events);
        Assert.Equal(files.Keys.Order(), Directory.GetFiles(ArchiveManager.RootPath).Order());
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    /// <summary>
    /// Each name selects an arm of the switch below; "empty" takes the default arm, a zip without
    /// entries.
    /// </summary>
    public static TheoryData<string> BadZips => ["cut short", "not base64", "damaged record", "named twice", "no string preferences", "broken preference record", "empty"];

    [Theory]
    [MemberData(nameof(BadZips))]
    public void A_bad_zip_archive_changes_nothing(string fault)
    {
        var entries = GoodEntries().ToList();
        // The faults lie at different depths. The first 300 bytes lack the directory at the end of
        // a zip, and the second text is not Base64 at all. The damaged records are shortened
        // before zipping, so the zip and its checksums are valid and the fault appears only when
        // the record itself is read. The rest break the set of entries: one twice, one absent, or
        // none.
        var text = fault switch
        {
            "cut short" => Convert.ToBase64String(Zip([.. entries])[..300]),
            "not base64" => "this is not an archive!",
            "damaged record" => Convert.ToBase64String(Zip([.. entries.Select(e => e.Name == "s_collections.dat" ? (e.Name, e.Bytes[..(e.Bytes.Length - 9)]) : e)])),
            "named twice" => Convert.ToBase64String(Zip([.. entries, entries[0]])),
            "no string preferences" => Convert.ToBase64String(Zip([.. entries.Where(e => e.Name != "filePrefs_string.dat")])),
            "broken preference record" => Convert.ToBase64String(Zip([.. entries.Select(e => e.Name == "filePrefs_int.dat" ? (e.Name, e.Bytes[..^2]) : e)])),
            _ => Convert.ToBase64String(Zip()),
        };
        Overwrite();
        var before = Snapshot();
        // Kept to check identity: after a refusal the model must still hold the same object, not
        // merely an equal one.
        var user = User.Data;

        Assert.False(Archive.DecomposeData(new ArchiveData { progress = text, dataType = DataType.binary }));

        Assert.Same(user, User.Data);
        Assert.Equal(before, Snapshot());
        // No ready event may be raised when nothing was restored.
        Assert.Equal(0, events);
        Assert.Contains(host.Errors, e => e.StartsWith("[ARCHIVE] ", StringComparison.Ordinal));
    }

    [Fact]
    public void Entries_beyond_the_save_names_are_left_out_and_never_reach_the_disk()
    {
        var entries = GoodEntries();
        var before = Snapshot();
        // The first name would climb out of the save folder if it were used as a path. The second
        // ends in a known name but sits in a folder, so entries have to match by their full name;
        // its single byte is no valid record.
        var text = Convert.ToBase64String(Zip([("../../escape.dat", [1, 2, 3]), .. entries, ("sub/s_user.dat", [9]), ("evil.sh", "rm -rf"u8.ToArray())]));
        Overwrite();

        Assert.True(Archive.DecomposeData(new ArchiveData { progress = text, dataType = DataType.binary }));

        Assert.Equal(before, Snapshot());
        var warning = Assert.Single(host.Warnings, w => w.StartsWith("[ARCHIVE] ", StringComparison.Ordinal));
        // One warning names all the skipped entries, in archive order.
        Assert.Contains("../../escape.dat, sub/s_user.dat, evil.sh", warning);
        Assert.False(File.Exists(Path.Combine(ArchiveManager.RootPath, "..", "..", "escape.dat")));
    }

    [Fact]
    public void A_json_archive_lists_the_version_the_preferences_and_one_empty_part_per_model_and_restores_the_preferences_to_their_files()
    {
        // Changes the shipped setting before composing, since ComposeData takes its form from
        // there.
        ArchiveDataSetting.Instance.dataType = DataType.json;
        Fill();
        var before = Snapshot();

        var text = Archive.ComposeData();

        // Each part is six bars, a name, six hashes and a value. The version comes first, then the
        // int, float and string preferences as JSON objects.
        Assert.StartsWith("||||||saveVersion######" + Application.Version + "||||||prefsSaveInt######{\"level\":12}||||||prefsSaveFloat######{\"volume\":0.25}||||||prefsSaveString######{", text);
        // The two models each add a part with neither name nor value, so this form carries no
        // model data, and only the preferences are compared after the restore.
        Assert.EndsWith("}||||||######||||||######", text);
        Overwrite();
        Assert.True(Archive.DecomposeData(new ArchiveData { progress = text, dataType = DataType.json }));
        Assert.Equal(before.Prefs, Snapshot().Prefs);
        // A new FilePrefs has to load from disk, so this shows that the JSON restore also saves,
        // unlike the binary one.
        var reread = new FilePrefs(new ArchivePathProvider());
        Assert.Equal("Zoë ||||||七###### end", reread.GetString("name"));
        Assert.Equal(12, reread.GetInt("level"));
    }

    /// <summary>
    /// In order: the float part is missing, a fraction stands in the int map, a string value is
    /// null, a part is an array instead of an object, and the text is empty.
    /// </summary>
    [Theory]
    [InlineData("||||||prefsSaveInt######{\"a\":1}||||||prefsSaveString######{}")]
    [InlineData("||||||prefsSaveInt######{\"a\":1.5}||||||prefsSaveFloat######{}||||||prefsSaveString######{}")]
    [InlineData("||||||prefsSaveInt######{}||||||prefsSaveFloat######{}||||||prefsSaveString######{\"a\":null}")]
    [InlineData("||||||prefsSaveInt######{}||||||prefsSaveFloat######[]||||||prefsSaveString######{}")]
    [InlineData("")]
    public void A_json_archive_without_whole_preference_parts_changes_nothing(string text)
    {
        Overwrite();
        // Puts "other" = 1 on disk, so that the fresh FilePrefs below can show that the refused
        // restore left the file alone too.
        Prefs.Save();
        var before = Snapshot();

        Assert.False(Archive.DecomposeData(new ArchiveData { progress = text, dataType = DataType.json }));

        Assert.Equal(before, Snapshot());
        Assert.Equal(1, new FilePrefs(new ArchivePathProvider()).GetInt("other"));
        Assert.Equal(0, events);
    }

    [Fact]
    public void An_upload_posts_the_encrypted_archive_with_the_identity_and_the_service_headers()
    {
        Fill();

        Archive.UploadData("player-1", "GOOGLE_PLAY", "device-9", 2, timeout: 5, retryMax: 0, retryInterval: 1, Record);
        host.RunUntilRealtime(() => Heard > 0);

        // A successful upload reports an empty message and no data.
        Assert.Equal((true, "", null), heard.Single());
        var (path, headers, body) = received.Single();
        Assert.Equal("/up", path);
        Assert.Equal("application/json", headers["Content-Type"]);
        Assert.Equal("77", headers["game_id"]);
        // The sequence comparison fixes the order of the members as well as their names.
        Assert.Equal(["player_id", "account_source", "channel", "game_id", "device_id", "progress", "update_time", "type"], body.Select(m => m.Key));
        Assert.Equal(("player-1", 2, "GOOGLE_PLAY", 77, "device-9", "binary"),
            ((string)body["player_id"]!, (int)body["account_source"]!, (string)body["channel"]!, (int)body["game_id"]!, (string)body["device_id"]!, (string)body["type"]!));
        // The manager keeps the time that it sent, in Unix seconds; the range below allows a
        // minute either way.
        Assert.Equal((long)body["update_time"]!, Archive.lastUploadDateTime);
        Assert.InRange(Archive.lastUploadDateTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 60);
        Assert.Contains("[ARCHIVE] 上传后台成功", host.Logs.Select(l => l.Message));

        // The state is still the uploaded one here. Restoring from the posted progress shows that
        // the service received a complete archive.
        var before = Snapshot();
        Overwrite();
        Assert.True(Archive.DecomposeData(new ArchiveData { progress = (string)body["progress"]!, dataType = DataType.binary }));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_download_restores_the_archive_before_it_reports_success()
    {
        Fill();
        var before = Snapshot();
        var archiveText = Archive.ComposeData();
        Overwrite();
        // With three dollar signs only triple braces interpolate, so the doubled closing braces of
        // the JSON stay literal. The code is the text "0" here, while other answers send the
        // number 0; both count as success.
        answer = _ => Results.Text(Seal($$$"""{"code":"0","data":{"progress":"{{{archiveText}}}","type":"binary","update_time":"1700000000","device_id":"d-1"}}"""));
        var restoredWhenHeard = false;

        Archive.DownloadData("player-1", "GOOGLE_PLAY", 1, 5, 0, 1, (ok, message, data) =>
        {
            // Compared inside the callback, because a check after the wait could not tell whether
            // the restore came before or after the report.
            restoredWhenHeard = Snapshot() == before;
            Record(ok, message, data);
        });
        host.RunUntilRealtime(() => Heard > 0);

        var (ok, message, data) = heard.Single();
        Assert.True(ok, message);
        Assert.True(restoredWhenHeard);
        Assert.Equal(("1700000000", "d-1", DataType.binary), (data!.update_time, data.device_id, data.dataType));
        // A download sends the first four identity members of an upload and neither device nor
        // progress.
        Assert.Equal(["player_id", "account_source", "channel", "game_id"], received.Single().Body.Select(m => m.Key));
        Assert.Equal(1, events);
        Assert.Contains("[ARCHIVE] 获取数据成功，时间为：1700000000", host.Logs.Select(l => l.Message));
    }

    /// <summary>
    /// Empty or absent data is a success with nothing to restore. An unusable progress, a non-zero
    /// code and an answer that is not an object are failures, and the non-zero code passes the
    /// whole answer on as the message. An empty message column leaves the message unchecked.
    /// </summary>
    [Theory]
    [InlineData("""{"code":0,"data":""}""", true, "")]
    [InlineData("""{"code":0}""", true, "")]
    [InlineData("""{"code":0,"data":{"progress":"bm90IGEgemlw","type":"binary"}}""", false, "")]
    [InlineData("""{"code":3,"msg":"no such player"}""", false, """{"code":3,"msg":"no such player"}""")]
    [InlineData("""[1, 2]""", false, "")]
    public void A_download_answer_without_a_usable_archive_restores_nothing(string json, bool ok, string message)
    {
        Overwrite();
        var before = Snapshot();
        answer = _ => Results.Text(Seal(json));

        Archive.DownloadData("p", "c", 0, 5, retryMax: 3, 0.5f, Record);
        host.RunUntilRealtime(() => Heard > 0);
        // Runs on after the first report, so that a retry, allowed up to three times here, would
        // have a chance to show. An answer that the service did give is not retried, hence the
        // single request below.
        host.Step(2);

        var (heardOk, heardMessage, _) = Assert.Single(heard);
        Assert.Equal(ok, heardOk);
        if (message.Length > 0) Assert.Equal(message, heardMessage);
        Assert.Equal(before, Snapshot());
        Assert.Equal(0, events);
        Assert.Single(received);
    }

    [Fact]
    public void An_answer_that_does_not_decrypt_is_one_failure_like_any_answer_the_service_gave()
    {
        answer = _ => Results.Text("plain text from somewhere else");

        Archive.DownloadData("p", "c", 0, 5, retryMax: 1, 0.25f, Record);
        host.RunUntilRealtime(() => Heard > 0);
        host.Step(1);

        var (ok, message, _) = Assert.Single(heard);
        Assert.False(ok);
        Assert.StartsWith("The archive service's answer cannot be read", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each failed attempt calls back, so the callbacks count the attempts: a 404 ends after one,
    /// while a 500 gives the first attempt plus two retries, three in all.
    /// </summary>
    [Theory]
    [InlineData(404, 1)]
    [InlineData(500, 3)]
    public void Http_errors_are_retried_except_a_404(int status, int attempts)
    {
        answer = _ => Results.StatusCode(status);

        Archive.UploadData("p", "c", null, 0, 5, retryMax: 2, retryInterval: 0.25f, Record);
        host.RunUntilRealtime(() => Heard >= attempts);
        // Gives a further attempt time to appear before the exact count is checked.
        host.Step(1);

        Assert.Equal(attempts, Heard);
        Assert.Equal(attempts, received.Count);
        Assert.All(heard, h => Assert.False(h.Ok));
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), heard[0].Message);
    }

    [Fact]
    public void With_no_network_the_first_attempt_and_each_retry_fail_an_interval_apart_and_then_it_ends()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;

        Archive.UploadData("p", "c", null, 0, 5, retryMax: 2, retryInterval: 1, Record);
        // The first failure is reported inside the call itself, before any frame has run, which is
        // why seenAt starts at 0.
        Assert.Equal(1, Heard);
        var seenAt = new List<int> { 0 };
        // Runs 320 frames, well past the two expected retries, so a third would be caught as well.
        for (var frame = 0; frame < 64 * 5; frame++)
        {
            var before = Heard;
            host.RunFrame();
            if (Heard > before) seenAt.Add(frame + 1);
        }

        Assert.Equal(3, seenAt.Count);
        Assert.All(heard, h => Assert.Equal((false, "Post 网络不通:NotReachable"), (h.Ok, h.Message)));
        // An interval of 1 spans 64 frames: the failures are heard after 0, 64 and 128 frames,
        // which gives the gaps 64 and 64.
        Assert.Equal([64, 64], seenAt.Zip(seenAt.Skip(1), (a, b) => b - a));
        Assert.Empty(received);
    }

    [Fact]
    public void A_key_the_cipher_refuses_is_reported_at_once_and_nothing_is_sent()
    {
        // Five characters, where the working key has 16. Encryption fails before anything is sent,
        // so there is one report during the call and no retry despite retryMax 2.
        ArchiveDataSetting.Instance.pw = "short";

        Archive.UploadData("p", "c", null, 0, 5, retryMax: 2, retryInterval: 1, Record);

        Assert.False(Assert.Single(heard).Ok);
        host.Step(1);
        Assert.Empty(received);
        // The error must not carry the cipher's vector into the log.
        Assert.DoesNotContain(host.Logs, l => l.Message.Contains(Vector, StringComparison.Ordinal));
    }

    /// <summary>
    /// Passes the test's own registration code to the architecture, whose Init can only reach
    /// something static. The default does nothing.
    /// </summary>
    internal static class Registration
    {
        public static Action<TransferArchitecture> Steps { get; set; } = static _ => { };
    }

    internal sealed class TransferArchitecture : Architecture<TransferArchitecture>
    {
        protected override void Init() => Registration.Steps(this);
    }

    /// <summary>
    /// The model name is both the key of its saved record and, with ".dat" added, its entry name in
    /// the zip. With no record saved, the model starts from a new one.
    /// </summary>
    internal sealed class UserModel : ManagedModel<SampleRecord>
    {
        public override string GetModelName() => "s_user";

        protected override void OnInit() => serializer = this.GetUtility<IPersistentFile>()!.Read<SampleRecord>(GetModelName()) ?? new SampleRecord();
    }

    /// <summary>
    /// A second model with another record type, so the tests can show that one damaged record keeps
    /// the other from being restored as well.
    /// </summary>
    internal sealed class CollectionsModel : ManagedModel<SampleCollections>
    {
        public override string GetModelName() => "s_collections";

        protected override void OnInit() => serializer = this.GetUtility<IPersistentFile>()!.Read<SampleCollections>(GetModelName()) ?? new SampleCollections();
    }
}

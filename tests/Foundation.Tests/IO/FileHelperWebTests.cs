/*
 * Runs FileHelper against a real loopback HTTP server and against files in the test host's
 * storage, then checks the bytes, text, textures and logged errors that come out. xunit builds a
 * new instance for each test, so the field initialisers give every test its own host and server,
 * and Dispose ends both. Shipped points the application's paths into that storage and puts a file
 * there, while RunUntilDone drives a routine to its end. Failures are read back from host.Errors,
 * which gathers over the whole test, so a count of one also shows that the earlier steps logged
 * nothing.
 */
using Engine.App;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Foundation.IO;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class FileHelperWebTests : IDisposable
{
    /// <summary>
    /// Holds a zero, bytes that are invalid in UTF-8 (250, 255) and both newline characters, so a
    /// copy that passed through text would not come out equal.
    /// </summary>
    private static readonly byte[] Payload = [0, 1, 2, 250, 255, 10, 13];
    /// <summary>
    /// Width and height differ, so a decoder that swapped them would be noticed.
    /// </summary>
    private static readonly byte[] Png = PngCodec.Encode(PixelImage.Filled(3, 2, Color.Red));

    private readonly TestHost host = new(FoundationModule.WithDependencies);
    /// <summary>
    /// Paths without a route, such as "/missing", are answered with 404, which the failure tests
    /// rely on.
    /// </summary>
    private readonly LoopbackHttpServer server = new(routes =>
    {
        routes.MapGet("/text", () => "remote text");
        routes.MapGet("/bytes", () => Results.Bytes(Payload));
        routes.MapGet("/tex.png", () => Results.Bytes(Png, "image/png"));
        routes.MapGet("/slow", async (HttpContext context) =>
        {
            // Ends early when the client gives up, so stopping the server need not wait for it.
            await Task.Delay(3000, context.RequestAborted);
            return "late";
        });
    });

    private sealed class Runner : Behaviour;

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Sets the application's paths as well as writing the file, so call it before a read that goes
    /// through the streaming assets folder. The name may hold folders ("img/t.png"); they are
    /// created first, because WriteAllBytes does not make them. Returns the full path.
    /// </summary>
    private string Shipped(string name, byte[] bytes)
    {
        var shipped = host.Storage.PathOf("shipped");
        Application.Environment = new ApplicationEnvironment
        {
            PersistentDataPath = host.Storage.PathOf("p"),
            StreamingAssetsPath = shipped,
            TemporaryCachePath = host.Storage.PathOf("t"),
        };
        var path = Path.Combine(shipped, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// A routine needs a behaviour to run on, hence the empty Runner, and frames to advance it. The
    /// wait goes by real time because HTTP answers arrive on the real clock.
    /// </summary>
    private void RunUntilDone(System.Collections.IEnumerator routine)
    {
        var r = new Entity("runner").AddComponent<Runner>().StartRoutine(routine);
        host.RunUntilRealtime(() => !r.IsRunning);
    }

    [Fact]
    public void A_local_bundle_read_without_the_asset_layer_installed_only_logs()
    {
        var path = Shipped("bundles/popup", Payload);

        RunUntilDone(FileHelper.LoadAssetbundleFromLocal(Path.GetDirectoryName(path)!, "popup"));

        Assert.Equal(["The bundle popup was read, but no bundle loader is installed."], host.Errors);
    }

    [Fact]
    public void SyncCopy_of_a_plain_path_copies_identical_bytes_through_a_file_url_and_makes_the_folder()
    {
        // Space, '#' and '%' have their own meaning in a URL: unescaped, '#' would start a
        // fragment and cut the path off at "odd dir ".
        var src = Shipped("odd dir #1/bundle 100%.bin", Payload);
        var dest = host.Storage.PathOf("out", "deep", "bundle.bin");

        FileHelper.SyncCopyStreamingAssetsToFile(src, dest);

        Assert.Equal(Payload, File.ReadAllBytes(dest));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void SyncCopy_of_a_missing_file_logs_the_joined_error_and_writes_nothing()
    {
        var src = host.Storage.PathOf("none.bin");
        var dest = host.Storage.PathOf("out", "none.bin");

        FileHelper.SyncCopyStreamingAssetsToFile(src, dest);

        Assert.False(File.Exists(dest));
        var error = Assert.Single(host.Errors);
        // The expected form is a message, the file URL without white space, then both plain paths.
        // The paths are escaped because they can hold characters that a pattern treats as
        // operators, such as dots.
        Assert.Matches(@"^.+:file:///\S+ src:" + System.Text.RegularExpressions.Regex.Escape(src) + " dest:" + System.Text.RegularExpressions.Regex.Escape(dest) + "$", error);
    }

    [Fact]
    public void SyncCopy_and_the_routine_copy_fetch_over_http()
    {
        var dest = host.Storage.PathOf("a", "b.bin");
        FileHelper.SyncCopyStreamingAssetsToFile(server.Url("/bytes"), dest);
        Assert.Equal(Payload, File.ReadAllBytes(dest));

        var dest2 = host.Storage.PathOf("c", "d.bin");
        RunUntilDone(FileHelper.CopyStreamingAssetsToFile(server.Url("/bytes"), dest2));
        Assert.Equal(Payload, File.ReadAllBytes(dest2));

        // The 404 body must not be saved as if it were the file, so both the absent file and the
        // one error are checked.
        RunUntilDone(FileHelper.CopyStreamingAssetsToFile(server.Url("/missing"), host.Storage.PathOf("e.bin")));
        Assert.False(File.Exists(host.Storage.PathOf("e.bin")));
        Assert.Contains("404", Assert.Single(host.Errors));
        Assert.Contains("\nurl:" + server.Url("/missing") + "\nsrc :", host.Errors.Single());
    }

    [Fact]
    public void The_routine_copy_of_a_local_shipped_file_ends_and_reports_a_missing_one()
    {
        var src = Shipped("x.bin", Payload);
        var dest = host.Storage.PathOf("copy", "x.bin");
        RunUntilDone(FileHelper.CopyStreamingAssetsToFile(src, dest));
        Assert.Equal(Payload, File.ReadAllBytes(dest));

        RunUntilDone(FileHelper.CopyStreamingAssetsToFile(host.Storage.PathOf("gone.bin"), host.Storage.PathOf("copy", "gone.bin")));
        Assert.False(File.Exists(host.Storage.PathOf("copy", "gone.bin")));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void Text_reads_over_http_block_or_run_as_a_routine()
    {
        Assert.Equal("remote text", FileHelper.ReadFileAllText(server.Url("/text")));

        // The routine form hands its text to a callback; starting from null shows that the
        // callback ran.
        string? answer = null;
        RunUntilDone(FileHelper.ReadFileAllText(server.Url("/text"), t => answer = t));
        Assert.Equal("remote text", answer);

        // A failed read gives the empty text, not null, so callers can tell failure from an empty
        // file only by the log.
        Assert.Equal("", FileHelper.ReadFileAllText(server.Url("/missing")));
        Assert.Contains("404", Assert.Single(host.Errors));
    }

    [Fact]
    public void A_blocking_read_gives_up_at_its_limit_and_says_so()
    {
        // The limit must be set before the read starts; 0.3 s is a tenth of the delay of the
        // "/slow" route.
        FileHelper.BlockingReadSeconds = 0.3;

        // The server answers "late" after 3 s; the empty text shows the read gave up first.
        Assert.Equal("", FileHelper.ReadFileAllText(server.Url("/slow")));
        Assert.StartsWith("Gave up reading " + server.Url("/slow"), Assert.Single(host.Errors));
    }

    [Fact]
    public void A_refused_connection_gives_the_empty_text_with_the_error()
    {
        var url = LoopbackHttpServer.RefusingUrl("/x");
        Assert.Equal("", FileHelper.ReadFileAllText(url));
        Assert.EndsWith(":" + url, Assert.Single(host.Errors));
    }

    [Fact]
    public void Textures_come_only_from_urls()
    {
        var tex = FileHelper.ReadTexture(server.Url("/tex.png"))!;
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        // With 3 by 2 pixels, (2, 1) is the corner farthest from the origin, so the last column
        // and row were decoded too.
        Assert.Equal(Color.Red, tex.GetPixel(2, 1));

        var local = Shipped("img/t.png", Png);
        // The file exists and is a valid image, yet a plain path gives null; the streaming assets
        // variant takes the relative name and does find it.
        Assert.Null(FileHelper.ReadTexture(local));
        Assert.Equal(3, FileHelper.ReadStreamingAssetsTexture("img/t.png")!.Width);

        Texture2D? fromRoutine = null;
        RunUntilDone(FileHelper.ReadStreamingAssetsTexture("img/t.png", t => fromRoutine = t));
        Assert.Equal(2, fromRoutine!.Height);

        var called = false;
        // The flag turns true only if the callback runs and gets null, so one assertion covers
        // both.
        RunUntilDone(FileHelper.ReadTexture(local, t => called = t is null));
        Assert.True(called);
    }
}

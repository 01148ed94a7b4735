/*
 * Drives the bridge's file calls against a real data folder and checks the returned values, the
 * files on disk and the error log together. xUnit builds a new instance per test, so the host
 * starts before the test body and is disposed after it. Paths are given relative or already rooted
 * in the data folder, and expected locations are built with plain System.IO calls, so the bridge
 * is not checked against itself.
 */
using Engine.App;
using Platform.Native;
using TestSupport;

namespace Platform.Tests.Native;

/// <summary>The bridge's file operations stay inside the data folder and report failures as failures.</summary>
public sealed class BridgeFilesTests : IDisposable
{
    private readonly TestHost host = new(PlatformModule.WithDependencies);
    private readonly VQNative native = VQNative.Instance;

    public void Dispose() => host.Dispose();

    private static string Data => Application.PersistentDataPath;

    [Fact]
    public void A_relative_path_and_the_same_path_already_in_the_data_folder_name_one_file()
    {
        Assert.True(native.WriteFileString("notes/a.txt", "hello"));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(Data, "notes", "a.txt")));
        Assert.True(native.IsPathExist(Data + "/notes//a.txt", true));
        Assert.True(native.IsPathExist("notes", true));
        Assert.Equal("hello", native.ReadFileString(Data + "/notes/a.txt"));
        Assert.Equal("hello"u8.ToArray(), native.ReadFile("notes//a.txt", 0, true));
        native.DeleteFile("notes/a.txt");
        Assert.False(native.IsPathExist("notes/a.txt", true));
        // A second delete of the same file has to pass silently; an error logged for the missing
        // file would break the next assertion.
        native.DeleteFile("notes/a.txt");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("notes/../../escape.txt")]
    [InlineData("/tmp/escape.txt")]
    [InlineData("{data}/../escape.txt")]
    [InlineData("{data}x/escape.txt")]
    [InlineData("")]
    public void A_path_that_leaves_the_data_folder_is_refused(string path)
    {
        // Attribute arguments must be constants, so the data folder is filled in here. "{data}x"
        // becomes a sibling folder whose text starts with the data folder's path, which a bare
        // prefix comparison would let through.
        path = path.Replace("{data}", Data, StringComparison.Ordinal);
        var outside = Path.Combine(Path.GetDirectoryName(Data)!, "escape.txt");
        // The target exists beforehand with known text, so an escaped write or delete shows up as
        // changed or missing content.
        File.WriteAllText(outside, "outside");
        try
        {
            Assert.False(native.WriteFileString(path, "x"));
            Assert.False(native.WriteFile(path, [1], true));
            Assert.Null(native.ReadFile(path, 0, true));
            Assert.False(native.CreatePath(path, true));
            native.DeleteFile(path);
            Assert.Equal("outside", File.ReadAllText(outside));
            // Another file may already sit at that place, so just one holding the written "x"
            // counts as an escape.
            Assert.False(File.Exists("/tmp/escape.txt") && File.ReadAllText("/tmp/escape.txt") == "x");
            Assert.All(host.Errors, e => Assert.Contains("refused", e));
            Assert.NotEmpty(host.Errors);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_failed_write_or_folder_is_reported_as_a_failure()
    {
        // The path stays inside the data folder, so it is the file system that fails here, not the
        // path check.
        File.WriteAllText(Path.Combine(Data, "blocker"), "a file where a folder should be");
        Assert.False(native.WriteFileString("blocker/inside.txt", "x"));
        Assert.False(native.CreatePath("blocker/sub", true));
        Assert.Equal(2, host.Errors.Count(e => e.Contains("failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_file_reads_as_none_with_its_full_path_logged()
    {
        Assert.Null(native.ReadFileString("nothing.txt"));
        Assert.Equal(["FILE NOT EXIST:" + Path.Combine(Data, "nothing.txt")], host.Errors);
    }

    [Fact]
    public void The_writable_folder_is_made_on_demand_and_ends_with_a_slash()
    {
        Assert.Equal(Data + "/", native.GetWritableFolderPath("", true));
        // Confirms the folder is absent first, so its existence below is the work of
        // GetCachesFolderPath.
        Assert.False(Directory.Exists(Path.Combine(Data, "cache")));
        Assert.Equal(Data + "/cache/", native.GetCachesFolderPath("cache"));
        Assert.True(Directory.Exists(Path.Combine(Data, "cache")));
        Assert.True(native.CreatePath("a/b/c", true));
        Assert.True(Directory.Exists(Path.Combine(Data, "a", "b", "c")));
    }
}

/*
 * Checks text reading in two forms, a direct call that returns the text and a routine that hands
 * it to a callback while the host runs frames, and then the helper's folder paths. Each test makes
 * its own host, which provides a storage folder for real files and collects logged errors. The
 * host has to exist before paths are taken from its storage, and it ends with the test through the
 * using declaration.
 */
using System.Text;
using Engine.App;
using Engine.Core;
using Foundation.IO;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class FileHelperReadTests
{
    /// <summary>
    /// Adds no behaviour of its own; an attached component is needed to call StartRoutine on.
    /// </summary>
    private sealed class Runner : Behaviour;

    [Fact]
    public void A_local_file_reads_directly_by_path_and_by_well_formed_or_sloppy_file_url()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        // The space, # and % have to be escaped in a URL, so a reader that skips unescaping, or
        // unescapes a plain path, would miss this file.
        var path = host.Storage.PathOf("odd name #1%.txt");
        File.WriteAllText(path, "héllo");

        Assert.Equal("héllo", FileHelper.ReadFileAllText(path));
        Assert.Equal("héllo", FileHelper.ReadFileAllText(new Uri(path).AbsoluteUri));
        // The absolute path already starts with a slash on Unix-like systems, so this form has
        // four slashes after the scheme and must still be understood.
        Assert.Equal("héllo", FileHelper.ReadFileAllText("file:///" + new Uri(path).AbsolutePath));
        // The é is stored as the two UTF-8 bytes C3 and A9, which Latin-1 reads as two characters;
        // this shows the given encoding is used.
        Assert.Equal("h\u00c3\u00a9llo", FileHelper.ReadFileAllText(path, Encoding.Latin1));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_missing_local_file_logs_and_gives_the_empty_text()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var path = host.Storage.PathOf("missing.txt");
        // A missing file gives the empty text and a logged error, so a caller cannot tell it from
        // an empty file by the result alone.
        Assert.Equal("", FileHelper.ReadFileAllText(path));
        Assert.Equal(["File not exist at: " + path], host.Errors);
    }

    [Fact]
    public void The_routine_form_answers_a_frame_later_and_never_for_a_missing_file()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var path = host.Storage.PathOf("r.txt");
        File.WriteAllText(path, "text");
        var runner = new Entity("runner").AddComponent<Runner>();
        var answers = new List<string>();

        runner.StartRoutine(FileHelper.ReadFileAllText(path, answers.Add));
        runner.StartRoutine(FileHelper.ReadFileAllText(host.Storage.PathOf("none"), answers.Add));
        // Starting the routine delivers nothing yet, even for the file that exists.
        Assert.Empty(answers);
        host.RunFrames(3);

        // The callback ran for the existing file alone; the missing one leaves just its logged
        // error, so a caller must not wait for an answer.
        Assert.Equal(["text"], answers);
        Assert.Single(host.Errors, e => e.StartsWith("File not exist at: "));
    }

    [Fact]
    public void Shipped_files_are_read_below_the_shipped_folder()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var shipped = host.Storage.PathOf("shipped");
        // Points the static application paths into the test's storage, so the shipped folder is
        // one the test can fill.
        Application.Environment = new ApplicationEnvironment
        {
            PersistentDataPath = host.Storage.PathOf("p"),
            StreamingAssetsPath = shipped,
            TemporaryCachePath = host.Storage.PathOf("t"),
        };
        Directory.CreateDirectory(Path.Combine(shipped, "cfg"));
        File.WriteAllText(Path.Combine(shipped, "cfg", "remote.txt"), "remote");
        var runner = new Entity("runner").AddComponent<Runner>();
        string? answer = null;

        // The relative name is resolved against StreamingAssetsPath, here giving
        // shipped/cfg/remote.txt.
        Assert.Equal("remote", FileHelper.ReadStreamingAssetsFileAllText("cfg/remote.txt"));
        runner.StartRoutine(FileHelper.ReadStreamingAssetsFileAllText("cfg/remote.txt", t => answer = t));
        host.RunFrames(2);
        Assert.Equal("remote", answer);
    }
}

public sealed class FileHelperFolderTests
{
    [Fact]
    public void Writable_and_cache_folders_live_in_the_data_folder_and_exist()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        var writable = FileHelper.GetWritableFolderPath("bundles");
        Assert.Equal(Path.Combine(Engine.App.Application.PersistentDataPath, "bundles"), writable);
        // Asking for the path also creates the folder, so callers can write into it at once.
        Assert.True(Directory.Exists(writable));
        Assert.Equal(writable, FileHelper.GetCachesFolderPath("bundles"));
        // The trailing slash is part of the contract: a file name can be appended directly.
        Assert.EndsWith("/", FileHelper.GetTemporaryFolderPath);
        Assert.Equal(Engine.App.Application.TemporaryCachePath + "/", FileHelper.GetTemporaryFolderPath);
    }
}

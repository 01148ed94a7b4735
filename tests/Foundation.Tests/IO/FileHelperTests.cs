/*
 * Checks the helpers that write, copy, delete, measure and checksum files, and those that work on
 * path text alone. File tests act on real files inside a TestStorage folder made for that test and
 * removed from use when it is disposed. Some also start a TestHost, so that errors and log
 * messages can be inspected. The checksum is compared with Python's zlib, run as a separate
 * process by RunPython, and with a published check value.
 */
using System.Diagnostics;
using Foundation.IO;
using TestSupport;

namespace Foundation.Tests.IO;

public sealed class FileHelperTests
{
    [Fact]
    public void Writers_create_folders_truncate_and_write_only_the_given_length()
    {
        using var storage = new TestStorage();
        // Neither a nor b exists yet, so the first write has to create both.
        var path = storage.PathOf("a", "b", "f.bin");

        FileHelper.WriteBytesToFile(path, [1, 2, 3, 4], 2);
        Assert.Equal([1, 2], File.ReadAllBytes(path));

        // Writing the empty text over two bytes must leave length 0, which shows that old content
        // is cut off and not merely overwritten from the start.
        FileHelper.WriteTextToFile(path, "");
        Assert.Equal(0, new FileInfo(path).Length);

        FileHelper.WriteTextToFile(path, "héllo");
        // The exact byte comparison also rules out a byte order mark in front of the UTF-8 text.
        Assert.Equal("héllo"u8.ToArray(), File.ReadAllBytes(path));

        // With null content the length of 5 is ignored, and the existing file is still truncated.
        FileHelper.WriteBytesToFile(path, null, 5);
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void Write_errors_reach_the_caller()
    {
        using var storage = new TestStorage();
        // The bundle writer makes no folder.
        Assert.Throws<DirectoryNotFoundException>(() => FileHelper.CreateAssetbundleFile(storage.PathOf("missing", "f"), [1], 1));
        // Three bytes are asked for from an array of one; ThrowsAny lets the helper raise a more
        // specific argument exception.
        Assert.ThrowsAny<ArgumentException>(() => FileHelper.WriteBytesToFile(storage.PathOf("g"), [1], 3));
    }

    [Fact]
    public void CopyFile_needs_a_source_and_respects_overwrite()
    {
        using var storage = new TestStorage();
        var src = storage.PathOf("src.txt");
        var dest = storage.PathOf("d", "dest.txt");
        // A missing source is reported by false, while an existing destination without overwrite
        // throws, so callers have two kinds of failure to handle.
        Assert.False(FileHelper.CopyFile(src, dest, overwrite: true));

        File.WriteAllText(src, "one");
        // The folder d does not exist before this call; the copy creates it.
        Assert.True(FileHelper.CopyFile(src, dest, overwrite: false));
        Assert.Equal("one", File.ReadAllText(dest));
        File.WriteAllText(src, "two");
        Assert.Throws<IOException>(() => FileHelper.CopyFile(src, dest, overwrite: false));
        Assert.True(FileHelper.CopyFile(src, dest, overwrite: true));
        Assert.Equal("two", File.ReadAllText(dest));
    }

    [Fact]
    public void Sizes_count_whole_KiB_per_file()
    {
        using var storage = new TestStorage();
        var folder = storage.PathOf("sizes");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllBytes(Path.Combine(folder, "a"), new byte[1023]);
        File.WriteAllBytes(Path.Combine(folder, "sub", "b"), new byte[2048]);

        // 1023 bytes count as 0 KiB and 2048 in the sub-folder as 2, giving 2; rounding up would
        // give 3.
        Assert.Equal(2, FileHelper.GetAllFileSize(folder));
        Assert.Equal(0, FileHelper.GetAllFileSize(storage.PathOf("none")));
        // The single-file form answers in bytes, unlike the folder form, and both give 0 for a
        // missing path.
        Assert.Equal(1023, FileHelper.GetFileSize(Path.Combine(folder, "a")));
        Assert.Equal(0, FileHelper.GetFileSize(storage.PathOf("none")));
    }

    [Fact]
    public void GetFileCrc_matches_zlib()
    {
        using var storage = new TestStorage();
        var path = storage.PathOf("crc.bin");
        var bytes = new byte[5000];
        // The fixed seed gives the same bytes on repeated runs with the same framework, so a
        // mismatch can be reproduced.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        // The path is placed inside a single-quoted Python string, so it must contain no quote or
        // backslash.
        var expected = uint.Parse(RunPython($"import zlib;print(zlib.crc32(open('{path}','rb').read()))"));

        Assert.Equal(expected, FileHelper.GetFileCrc(path));
        Assert.Equal(0u, FileHelper.GetFileCrc(storage.PathOf("none")));
        File.WriteAllBytes(path, "123456789"u8.ToArray());
        // This is the well-known CRC-32 result for the digits 1 to 9, a check that does not depend
        // on Python.
        Assert.Equal(0xCBF43926u, FileHelper.GetFileCrc(path));
    }

    [Fact]
    public void Deleting_files_joins_paths_and_swallows_nothing_it_should_not()
    {
        using var storage = new TestStorage();
        var folder = storage.PathOf("del");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "x.txt"), "");
        File.WriteAllText(Path.Combine(folder, "y.txt"), "");

        // The result says whether a file was removed: true the first time, then false because it
        // is gone, and false again for a missing folder.
        Assert.True(FileHelper.DeleteFiles(folder, "x.txt"));
        Assert.False(FileHelper.DeleteFiles(folder, "x.txt"));
        Assert.False(FileHelper.DeleteFiles(storage.PathOf("none"), "x.txt"));
        FileHelper.DeleteFile(folder, "y.txt");
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void DeleteAllChild_keeps_sub_folders_that_match_the_filter()
    {
        using var storage = new TestStorage();
        var folder = storage.PathOf("all");
        Directory.CreateDirectory(Path.Combine(folder, "plain", "deep"));
        Directory.CreateDirectory(Path.Combine(folder, "kept"));
        File.WriteAllText(Path.Combine(folder, "f.txt"), "");
        File.WriteAllText(Path.Combine(folder, "plain", "deep", "g.txt"), "");
        // The attribute marks this folder for the filter below; plain does not carry it.
        new DirectoryInfo(Path.Combine(folder, "kept")).Attributes |= FileAttributes.ReadOnly;

        // Files go, and so does plain with everything nested in it, while the folder whose
        // attributes match the filter stays.
        FileHelper.DeleteAllChild(folder, FileAttributes.ReadOnly);
        // A missing folder is accepted without an exception.
        FileHelper.DeleteAllChild(storage.PathOf("none"), FileAttributes.Hidden);

        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal([Path.Combine(folder, "kept")], Directory.GetDirectories(folder));
        // Takes the attribute off again, since a folder left read-only can resist deletion on some
        // platforms.
        new DirectoryInfo(Path.Combine(folder, "kept")).Attributes &= ~FileAttributes.ReadOnly;
    }

    [Fact]
    public void CopyDirectoryAllChildren_skips_ignored_keeps_existing_unless_covering_and_notifies()
    {
        using var storage = new TestStorage();
        var src = storage.PathOf("src");
        var dest = storage.PathOf("dest");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        Directory.CreateDirectory(Path.Combine(src, ".git"));
        File.WriteAllText(Path.Combine(src, "a.txt"), "new");
        File.WriteAllText(Path.Combine(src, "a.meta"), "m");
        File.WriteAllText(Path.Combine(src, "sub", "b.txt"), "b");
        File.WriteAllText(Path.Combine(src, ".git", "c.txt"), "c");
        Directory.CreateDirectory(dest);
        // An existing file with different text shows whether the copy replaced it: old must
        // survive the first call and give way in the second.
        File.WriteAllText(Path.Combine(dest, "a.txt"), "old");
        var notified = new List<string>();

        Assert.True(FileHelper.CopyDirectoryAllChildren(src, dest, [".meta"], [".git"], false, notified.Add));
        Assert.Equal("old", File.ReadAllText(Path.Combine(dest, "a.txt")));
        Assert.Equal("b", File.ReadAllText(Path.Combine(dest, "sub", "b.txt")));
        Assert.False(File.Exists(Path.Combine(dest, "a.meta")));
        Assert.False(Directory.Exists(Path.Combine(dest, ".git")));
        // The callback receives the destination path of a file that was really copied; the
        // existing a.txt was skipped and is not reported.
        Assert.Equal([Path.Combine(dest, "sub", "b.txt")], notified);

        // Null lists ignore nothing, a null callback is allowed, and a trailing slash on the
        // destination makes no difference to the target paths.
        Assert.True(FileHelper.CopyDirectoryAllChildren(src, dest + "/", null, null, true, null));
        Assert.Equal("new", File.ReadAllText(Path.Combine(dest, "a.txt")));
    }

    [Fact]
    public void A_failed_tree_copy_reports_failure()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        using var storage = new TestStorage();
        // The tree copy turns a missing source into false and one logged error, whereas the byte
        // writers let exceptions through.
        Assert.False(FileHelper.CopyDirectoryAllChildren(storage.PathOf("missing"), storage.PathOf("dest"), null, null, true, null));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void CopyDirectoryToFlatFolder_flattens_relative_paths_and_empties_the_destination()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        using var storage = new TestStorage();
        var src = storage.PathOf("src");
        var dest = storage.PathOf("dest");
        // The inner folder has the same name as the source root, so removing the root by replacing
        // its name everywhere would spoil x_src_z.txt.
        Directory.CreateDirectory(Path.Combine(src, "x", "src"));
        File.WriteAllText(Path.Combine(src, "x", "y.txt"), "y");
        File.WriteAllText(Path.Combine(src, "x", "src", "z.txt"), "z");
        File.WriteAllText(Path.Combine(src, "skip.meta"), "");
        Directory.CreateDirectory(dest);
        File.WriteAllText(Path.Combine(dest, "stale.txt"), "");

        Assert.True(FileHelper.CopyDirectoryToFlatFolder(src, dest, [".meta"]));

        // Sorted before comparing, because directory listings come in no promised order. The stale
        // file is absent, as the destination is emptied first.
        Assert.Equal(["x_src_z.txt", "x_y.txt"], Directory.GetFiles(dest).Select(Path.GetFileName).Order());
        Assert.Contains(host.Logs, l => l.Message == src + "/x/y.txt\n=>\n" + dest + "/x_y.txt");
    }

    [Fact]
    public void CopyDirectoryToFlatFolder_refuses_destinations_it_would_wipe_wrongly()
    {
        using var host = new TestHost(FoundationModule.WithDependencies);
        using var storage = new TestStorage();
        // Nested one level down, so that outer is a folder containing the source.
        var src = storage.PathOf("outer", "src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "keep.txt"), "k");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // The helper empties its destination, so the refusal must come before any deletion: these
        // are the root, the user's home, a parent of the source and the source itself.
        foreach (var dest in new[] { "/", home, storage.PathOf("outer"), src })
            Assert.False(FileHelper.CopyDirectoryToFlatFolder(src, dest, null));

        Assert.True(File.Exists(Path.Combine(src, "keep.txt")));
        // One error per refused destination.
        Assert.Equal(4, host.Errors.Count(e => e.Contains("refused")));
    }

    /// <summary>
    /// With two Assets folders the part after the last counts, a path ending in the root gives the
    /// empty text, and a path without the root comes back whole. Backslashes become slashes in
    /// either case.
    /// </summary>
    public static TheoryData<string, string, string> RelativeCases => new()
    {
        { "Assets", @"C:\p\Assets\a\b.txt", "a/b.txt" },
        { "Assets", "/p/Assets/x/Assets/c.txt", "c.txt" },
        { "Assets", "/p/Assets", "" },
        { "Other", @"C:\p\a.txt", "C:/p/a.txt" },
    };

    [Theory]
    [MemberData(nameof(RelativeCases))]
    public void AbsoluteToRelativePath_takes_the_part_after_the_last_root(string root, string path, string expected) =>
        Assert.Equal(expected, FileHelper.AbsoluteToRelativePath(root, path));

    /// <summary>
    /// The digit count is a minimum: 7 with three digits becomes 007, while 1234 with two digits
    /// keeps its four.
    /// </summary>
    [Theory]
    [InlineData("img_", 7, ".png", 3, "img_007.png")]
    [InlineData("img_", 7, ".png", 0, "img_7.png")]
    [InlineData("", 1234, "", 2, "1234")]
    public void CreateFileName_pads_the_number(string path, int no, string suffix, int digits, string expected) =>
        Assert.Equal(expected, FileHelper.CreateFileName(path, no, suffix, digits));

    [Fact]
    public void Name_helpers()
    {
        Assert.Equal("a/b", FileHelper.GetPathWithoutExtension("a/b.txt"));
        // Only the last extension is dropped, so a double extension keeps its first half.
        Assert.Equal("a/b.tar", FileHelper.GetPathWithoutExtension("a/b.tar.gz"));
        Assert.Equal("noext", FileHelper.GetPathWithoutExtension("noext"));
        Assert.True(FileHelper.IsIgnoreFile("x/y.meta", [".meta"]));
        // The extension comparison is case-sensitive.
        Assert.False(FileHelper.IsIgnoreFile("x/y.META", [".meta"]));
        Assert.False(FileHelper.IsIgnoreFile("x/y.meta", null));
        Assert.True(FileHelper.IsIgnoreFolder("a/b/.git/", [".git"]));
        // The test looks at the last folder name, so a folder inside .git is not matched by
        // itself; a tree walk has to stop at .git.
        Assert.False(FileHelper.IsIgnoreFolder("a/.git/b", [".git"]));
        Assert.False(FileHelper.IsIgnoreFolder("a/.git", null));
    }

    /// <summary>
    /// Runs the code in a python3 process and returns its output without surrounding white space; a
    /// non-zero exit code fails the calling test with the error text.
    /// </summary>
    internal static string RunPython(string code)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // Passed as a separate argument, so the code needs no shell quoting.
        psi.ArgumentList.Add(code);
        using var p = Process.Start(psi)!;
        // Output is read before waiting for the exit; waiting first could hang if the process
        // filled the output pipe.
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        Assert.True(p.ExitCode == 0, p.StandardError.ReadToEnd());
        return output.Trim();
    }
}

/*
 * Runs the folder helpers on real files, as their rules concern attributes, existing targets and
 * what is left on disk. Each test makes its own temporary storage and looks at the disk after the
 * call. A move goes file by file and removes the source only once it has succeeded.
 */
using Foundation.Utilities;
using TestSupport;

namespace Foundation.Tests.Utilities;

public sealed class DirectoryExtensionsTests
{
    [Fact]
    public void DeleteDirectory_removes_read_only_files_and_nested_folders()
    {
        using var storage = new TestStorage();
        var root = storage.PathOf("gone");
        Directory.CreateDirectory(Path.Combine(root, "a", "b"));
        var locked = Path.Combine(root, "a", "b", "locked.txt");
        File.WriteAllText(locked, "x");
        // Windows refuses to delete a read-only file, so the attribute has to be dealt with before
        // the deletion.
        File.SetAttributes(locked, FileAttributes.ReadOnly);
        File.WriteAllText(Path.Combine(root, "top.txt"), "y");

        Extensions.DeleteDirectory(root);

        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void MoveDirectory_moves_files_by_folder_replaces_existing_and_drops_the_source()
    {
        using var storage = new TestStorage();
        var src = storage.PathOf("src");
        var dest = storage.PathOf("dest");
        Directory.CreateDirectory(Path.Combine(src, "x", "src"));
        // A move carries files and makes the folders they need, so a folder without files does not
        // appear at the target.
        Directory.CreateDirectory(Path.Combine(src, "empty"));
        File.WriteAllText(Path.Combine(src, "root.txt"), "r");
        File.WriteAllText(Path.Combine(src, "x", "src", "deep.txt"), "d");
        Directory.CreateDirectory(dest);
        File.WriteAllText(Path.Combine(dest, "root.txt"), "old");

        // Trailing separators must not disturb how target paths are derived from the source paths.
        Extensions.MoveDirectory(src + "/", dest + "/");

        Assert.False(Directory.Exists(src));
        Assert.Equal("r", File.ReadAllText(Path.Combine(dest, "root.txt")));
        // A folder deeper in the tree with the source's own name keeps its name.
        Assert.Equal("d", File.ReadAllText(Path.Combine(dest, "x", "src", "deep.txt")));
        Assert.False(Directory.Exists(Path.Combine(dest, "empty")));
    }

    [Fact]
    public void A_failed_move_leaves_the_source()
    {
        using var storage = new TestStorage();
        var src = storage.PathOf("src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "f.txt"), "f");
        // The target is a file, so its folder cannot be made.
        var blocker = storage.PathOf("blocker");
        File.WriteAllText(blocker, "");

        // ThrowsAny also accepts types derived from IOException, since the exact one can depend on
        // the platform.
        Assert.ThrowsAny<IOException>(() => Extensions.MoveDirectory(src, blocker));
        Assert.True(File.Exists(Path.Combine(src, "f.txt")));
    }
}

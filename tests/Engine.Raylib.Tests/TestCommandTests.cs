using System.Runtime.Versioning;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// The README's test command must pass on a machine with only the .NET SDK, so it is a script that installs the window
/// test's X server and the peer programs first. Run here against stand-in package tools on a PATH that has none of
/// those programs, so nothing is installed for real.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class TestCommandTests
{
    private static string Script => Path.Combine(RepositoryPaths.Root, "test.sh");

    [Fact]
    public void The_readme_names_the_script_and_ci_runs_that_same_script()
    {
        var readme = File.ReadAllLines(Path.Combine(RepositoryPaths.Root, "README.md"));
        var heading = Array.FindIndex(readme, l => l.StartsWith("Pass the tests", StringComparison.Ordinal));
        Assert.True(heading >= 0, "README has no test command");
        var command = readme.Skip(heading + 1).First(l => l.StartsWith("    ", StringComparison.Ordinal)).Trim();
        Assert.Equal("./test.sh", command);
        Assert.Contains("exec ./test.sh", File.ReadAllText(Path.Combine(RepositoryPaths.Root, ".ci", "run")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_bare_machine_the_script_installs_what_the_tests_need_and_then_runs_them(bool asRoot)
    {
        using var storage = new TestStorage();
        var bin = storage.PathOf("bin");
        var calls = storage.PathOf("calls.txt");
        Directory.CreateDirectory(bin);
        // Only the shell and the few programs the script itself uses; none of the test peers.
        foreach (var tool in new[] { "bash", "grep", "sort", "env", "dirname", "cat" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), ExternalTool.Run("/usr/bin/which", tool).Output.Trim());
        Fake(bin, "apt-get", $"echo \"apt-get $*\" >> {calls}");
        Fake(bin, "dpkg-query", "exit 1");
        Fake(bin, "dotnet", $"echo \"dotnet $*\" >> {calls}");
        Fake(bin, "id", asRoot ? "echo 0" : "echo 1000");
        Fake(bin, "sudo", $"echo sudo >> {calls}; exec \"$@\"");

        var (exit, _, error) = ExternalTool.RunWithEnvironment(Path.Combine(bin, "bash"), new() { ["PATH"] = bin }, Script, "--filter", "X");

        Assert.True(exit == 0, error);
        var lines = File.ReadAllLines(calls);
        var install = Assert.Single(lines, l => l.StartsWith("apt-get install", StringComparison.Ordinal));
        foreach (var package in new[] { "xvfb", "x11-apps", "libgl1-mesa-dri", "unzip", "jq", "xz-utils", "openssl", "python3" })
            Assert.Contains(" " + package, install, StringComparison.Ordinal);
        Assert.Equal(asRoot ? 0 : 2, lines.Count(l => l == "sudo"));
        Assert.Equal("dotnet test Quorravendel.slnx --filter X", lines[^1]);
    }

    private static void Fake(string bin, string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!" + Path.Combine(bin, "bash") + "\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}

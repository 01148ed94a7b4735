using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>A folder of a test's own, named after the test plus a random part, wiped before and after.</summary>
public sealed class TestStorage : IDisposable
{
    public TestStorage([CallerMemberName] string testName = "test")
    {
        // The name is shortened, never the random part: long test names must not share a folder with another run.
        var name = testName.Length > 60 ? testName[..60] : testName;
        Root = Path.Combine(Path.GetTempPath(), "quorravendel-tests", $"{name}-{Guid.NewGuid():N}"[..(name.Length + 9)]);
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a failing test must not mask the test's own failure.
        }
    }
}

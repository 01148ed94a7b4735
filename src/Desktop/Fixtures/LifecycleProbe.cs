using Engine.Core;

namespace Desktop.Fixtures;

/// <summary>
/// Base of the fixtures' probes: every focus, pause and quit call, and whatever else the probe records, is appended
/// to "lifecycle.txt" in the output folder as it happens, so a test can see their order even if the process is then
/// killed.
/// </summary>
public abstract class LifecycleProbe : Behaviour
{
    public string OutputFolder { get; set; } = ".";

    protected override void OnApplicationFocus(bool hasFocus) => Record($"focus {hasFocus}");

    protected override void OnApplicationPause(bool paused) => Record($"pause {paused}");

    protected override void OnApplicationQuit() => Record("quit");

    protected void Record(string line)
    {
        Directory.CreateDirectory(OutputFolder);
        File.AppendAllText(Path.Combine(OutputFolder, "lifecycle.txt"), line + "\n");
    }
}

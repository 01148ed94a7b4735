using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs a real peer program (unzip, jq, python3) with a time limit and gives its exit code and output.</summary>
public static class ExternalTool
{
    public static (int ExitCode, string Output, string Error) Run(string program, params string[] args) => RunWithInput(program, null, args);

    public static (int ExitCode, string Output, string Error) RunWithInput(string program, string? input, params string[] args) =>
        Run(program, input, environment: null, args);

    /// <summary>Runs the program with the given environment variables set (or replaced) over the test's own.</summary>
    public static (int ExitCode, string Output, string Error) RunWithEnvironment(
        string program, Dictionary<string, string> environment, params string[] args) => Run(program, null, environment, args);

    private static (int ExitCode, string Output, string Error) Run(
        string program, string? input, Dictionary<string, string>? environment, string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input is not null,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        if (input is not null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within 30 s");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs a Python snippet with the given arguments (sys.argv[1:]) and gives its standard output, trimmed.</summary>
    public static string Python(string code, params string[] args)
    {
        var (exit, output, error) = Run("python3", ["-c", code, .. args]);
        if (exit != 0) throw new InvalidOperationException("python3 failed: " + error);
        return output.Trim();
    }
}

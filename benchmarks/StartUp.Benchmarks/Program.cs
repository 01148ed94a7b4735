using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkSupport;

namespace StartUp.Benchmarks;

/// <summary>
/// Time from process start to the first frame of the game scene, beyond the start's fixed waits (the wait for the
/// server clock, which is its whole five seconds without a time server, and the loading screen's half and tenth of a
/// second). It runs the executable built beside it, with <c>--out</c> recording its start, first from an empty data
/// folder and then over the saves that run left, several times each, and ends every run with SIGTERM. Needs a display:
/// <c>xvfb-run -a dotnet run -c Release --project benchmarks/StartUp.Benchmarks [runs]</c>.
/// </summary>
public static class Program
{
    private const double LoadingWaits = 0.5 + 0.1;
    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    public static int Main(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a.");
            return 1;
        }
        var game = Executable();
        var cases = new[] { "first run", "later run" }.ToDictionary(c => c, _ => (Window: new Samples(), Game: new Samples(), Beyond: new Samples()));
        var root = Directory.CreateTempSubdirectory("startup-");
        try
        {
            for (var i = 0; i < runs; i++)
            {
                var data = Path.Combine(root.FullName, $"data{i}");
                foreach (var name in cases.Keys)
                {
                    var (window, first, waits) = RunOnce(game, data, Path.Combine(root.FullName, $"out{i}-{name.Replace(' ', '-')}"));
                    var c = cases[name];
                    c.Window.Add(window);
                    c.Game.Add(first);
                    c.Beyond.Add(first - waits);
                }
            }
        }
        finally
        {
            root.Delete(recursive: true);
        }

        Console.WriteLine($"Start-up, {runs} runs each, seconds from process start");
        Console.WriteLine($"{"case",-42} {"median",9} {"p95",9} {"worst",9} {"mean",9}");
        foreach (var (name, c) in cases)
        {
            Console.WriteLine($"{name + ": first frame of the title",-42} {c.Window.Row()}");
            Console.WriteLine($"{name + ": first frame of the game scene",-42} {c.Game.Row()}");
            Console.WriteLine($"{name + ": the same beyond the fixed waits",-42} {c.Beyond.Row()}");
        }
        return 0;
    }

    /// <summary>One run to its game scene: the title's and the game's first frames and the fixed waits it went through.</summary>
    private static (double Window, double Game, double Waits) RunOnce(string game, string data, string output)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { game, "--out", output },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["XDG_DATA_HOME"] = data },
        };
        using var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        var record = Path.Combine(output, "start.txt");
        var watch = Stopwatch.StartNew();
        try
        {
            while (!File.Exists(record) || !File.ReadAllLines(record).Contains("shown"))
            {
                if (app.HasExited) throw new InvalidOperationException($"The game ended with {app.ExitCode} before its game scene.");
                if (watch.Elapsed > TimeSpan.FromSeconds(120)) throw new TimeoutException("No game scene within 120 s.");
                Thread.Sleep(50);
            }
        }
        finally
        {
            SendSignal(app.Id, SigTerm);
            if (!app.WaitForExit(30_000)) app.Kill();
        }
        var lines = File.ReadAllLines(record).Select(l => l.Split(' ')).ToList();
        double Value(string first, string? second = null) =>
            double.Parse(lines.First(l => l[0] == first && (second is null || l[1] == second))[second is null ? 1 : 2], CultureInfo.InvariantCulture);
        return (Value("first-frame", "ApplicationScene"), Value("first-frame", "GameScene"), Value("time-wait") + LoadingWaits);
    }

    /// <summary>The executable built in the same configuration as this program.</summary>
    private static string Executable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var (framework, configuration) = (here.Name, here.Parent!.Name);
        for (var dir = here; dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorravendel.slnx")))
                return Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, framework, "Quorravendel.dll");
        throw new InvalidOperationException("The repository was not found above " + here.FullName);
    }
}

/*
 * Runs Python's web server as a child process so that downloads can be tested against a server
 * that ignores ranges. Start launches it on a free port, reads that port from its first output
 * line and returns an instance whose Url builds addresses; Dispose ends the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Assets.Tests.Request;

/// <summary>Python's own http.server on 127.0.0.1, serving a folder; it answers range requests with the whole file.</summary>
internal sealed partial class PythonHttpServer : IDisposable
{
    private readonly Process process;

    private PythonHttpServer(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static PythonHttpServer Start(string folder)
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without -u the port line would stay in Python's buffer, because its output is a pipe.
        // Port 0 asks the system for a free one.
        foreach (var a in new[] { "-u", "-m", "http.server", "0", "--bind", "127.0.0.1", "--directory", folder }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("python3 did not start");
        // The request log goes to stderr; reading and dropping it keeps a full pipe from blocking
        // the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || line.Result is null)
        {
            p.Kill();
            throw new TimeoutException("http.server did not report its port");
        }
        var match = PortText().Match(line.Result);
        if (!match.Success)
        {
            p.Kill();
            throw new InvalidOperationException("unexpected http.server output: " + line.Result);
        }
        return new PythonHttpServer(p, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }

    [GeneratedRegex(@"port (\d+)")]
    private static partial Regex PortText();
}

using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using TestSupport;

namespace Platform.Tests.Tracking;

/// <summary>
/// The tracking service on 127.0.0.1: it keeps every upload and install request as it arrived (raw body, "sign"
/// header, raw query) and answers uploads from a script, one answer per request, then with the default answer.
/// </summary>
public sealed class FakeTrackingService : IDisposable
{
    public const string AppId = "app-test";

    private readonly LoopbackHttpServer server;
    private readonly ConcurrentQueue<Answer> script = new();

    public FakeTrackingService()
    {
        server = new LoopbackHttpServer(routes =>
        {
            routes.MapPost("/v1/track/{app}", async (HttpContext context) =>
            {
                using var body = new MemoryStream();
                await context.Request.Body.CopyToAsync(body);
                var answer = script.TryDequeue(out var next) ? next : Default;
                Uploads.Enqueue(new Upload(RawTarget(context), context.Request.Headers["sign"].ToString(),
                    context.Request.ContentType ?? "", body.ToArray()));
                if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay);
                context.Response.StatusCode = answer.Status;
                await context.Response.WriteAsync(answer.Body);
            });
            routes.MapGet("/installs.do/quellan/{**rest}", (HttpContext context) =>
            {
                Installs.Enqueue(new Upload(RawTarget(context), context.Request.Headers["sign"].ToString(), "", []));
                return "";
            });
        });
    }

    /// <summary>One answer: status, body, and how long the service waits before it.</summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default);

    /// <summary>One request as it arrived; <see cref="Target"/> is the raw path and query.</summary>
    public sealed record Upload(string Target, string Sign, string ContentType, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }

    public Answer Default { get; set; } = new(200, "{\"errorCode\":0}");

    public ConcurrentQueue<Upload> Uploads { get; } = new();

    public ConcurrentQueue<Upload> Installs { get; } = new();

    public string UploadPrefix => server.Url("/v1/track/");

    public string InstallPrefix => server.Url("/installs.do/quellan/");

    public void Then(params Answer[] answers)
    {
        foreach (var a in answers) script.Enqueue(a);
    }

    public void Dispose() => server.Dispose();

    private static string RawTarget(HttpContext context) => context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path;
}

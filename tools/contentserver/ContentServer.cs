using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zezirevu.ContentServer;

/// <summary>
/// A local content server: serves the files of one folder over HTTP on 127.0.0.1, with byte
/// ranges, HEAD and Content-Length, every file type as bytes; only regular files whose path, with
/// every link resolved, lies inside the folder are served, and anything else is a 404. Every request is recorded in order ("GET /7391/...", query included), so a
/// test can see what a client fetched. For development and tests only.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<string> _requests;

    private ContentServer(WebApplication app, Uri address, string root, ConcurrentQueue<string> requests)
    {
        _app = app;
        Address = address;
        Root = root;
        _requests = requests;
    }

    /// <summary>The server's root address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>Cancelled when the server begins to stop, for example because the process was asked to end (SIGTERM).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    /// <summary>The served folder.</summary>
    public string Root { get; }

    /// <summary>Requests so far, oldest first: method, a space, path and query.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests() => _requests.Clear();

    /// <summary>
    /// Starts serving <paramref name="root"/> on 127.0.0.1 at <paramref name="port"/> (0 picks a
    /// free port). With <paramref name="ignoreRanges"/> the server answers every request with the
    /// whole file, as some servers do. A request waits for <paramref name="gate"/> (given its
    /// path) before it is answered, so a test can hold a download at a point it chooses.
    /// </summary>
    public static async Task<ContentServer> StartAsync(string root, int port = 0, bool ignoreRanges = false, Func<string, Task>? gate = null)
    {
        string full = Path.GetFullPath(root);
        Directory.CreateDirectory(full);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        WebApplication app = builder.Build();
        var requests = new ConcurrentQueue<string>();
        app.Use(async (ctx, next) =>
        {
            requests.Enqueue(ctx.Request.Method + " " + ctx.Request.Path + ctx.Request.QueryString);
            if (ignoreRanges)
            {
                ctx.Request.Headers.Remove("Range");
            }

            if (gate is not null)
            {
                await gate(ctx.Request.Path.Value ?? string.Empty).ConfigureAwait(false);
            }

            await next(ctx).ConfigureAwait(false);
        });

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new ContainedFileProvider(full),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-store",
        });
        app.Run(ctx =>
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync().ConfigureAwait(false);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, new Uri(bound.TrimEnd('/') + "/"), full, requests);
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Zezirevu.ContentServer;

/// <summary>
/// Serves a content tree over HTTP on 127.0.0.1: GET and HEAD of its files, with byte ranges, any
/// file type as bytes. Paths cannot leave the tree. Every request is recorded in order
/// ("GET /7391/...", query included) for anyone who wants to see what a client fetched.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<string> _requests = new();

    private ContentServer(WebApplication app, string root)
    {
        _app = app;
        Root = root;
    }

    /// <summary>The served folder.</summary>
    public string Root { get; }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>Requests so far, oldest first: method, a space, path and query.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    /// <summary>Forgets the recorded requests.</summary>
    public void ClearRequests() => _requests.Clear();

    /// <summary>Starts serving <paramref name="root"/> on 127.0.0.1:<paramref name="port"/> (0: any free port).</summary>
    public static async Task<ContentServer> StartAsync(string root, int port, CancellationToken ct = default)
    {
        string full = Path.GetFullPath(root);
        Directory.CreateDirectory(full);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, port));
        WebApplication app = builder.Build();
        var server = new ContentServer(app, full);
        app.Use((context, next) =>
        {
            server._requests.Enqueue(context.Request.Method + " " + context.Request.Path + context.Request.QueryString);
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(full),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = c => c.Context.Response.Headers.CacheControl = "no-store",
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync(ct).ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>Stops serving.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

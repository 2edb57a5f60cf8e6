using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Zezirevu.ContentServer;

/// <summary>
/// A local content server: serves the files of one folder over HTTP on 127.0.0.1, with byte
/// ranges, HEAD and Content-Length, every file type as bytes. For development and tests only.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The server's root address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>
    /// Starts serving <paramref name="root"/> on 127.0.0.1 at <paramref name="port"/> (0 picks a
    /// free port). With <paramref name="ignoreRanges"/> the server answers every request with the
    /// whole file, as some servers do.
    /// </summary>
    public static async Task<ContentServer> StartAsync(string root, int port = 0, bool ignoreRanges = false)
    {
        string full = Path.GetFullPath(root);
        Directory.CreateDirectory(full);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        WebApplication app = builder.Build();
        if (ignoreRanges)
        {
            app.Use((ctx, next) =>
            {
                ctx.Request.Headers.Remove("Range");
                return next(ctx);
            });
        }

        var provider = new FileExtensionContentTypeProvider();
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(full),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = provider,
        });
        await app.StartAsync().ConfigureAwait(false);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ContentServer(app, new Uri(bound.TrimEnd('/') + "/"));
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Morrowfenwick.Server.Patches;

/// <summary>
/// Serves a patch-set folder over HTTP on loopback, as the hot update expects of its version and patch servers:
/// the version text, the patch lists, the archives and their signatures, with range requests for resumed
/// downloads. Query strings (the client's cache breakers) are ignored; nothing outside the folder is served.
/// </summary>
public sealed class PatchServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PatchServer(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The server's root, such as "http://127.0.0.1:40123/".</summary>
    public Uri BaseUrl { get; }

    /// <summary>The root of the version server as the client's settings name it, ending in "version/".</summary>
    public string VersionUrl => BaseUrl + "version/";

    /// <summary>The root of the patch server as the client's settings name it, ending in "patchs/".</summary>
    public string PatchUrl => BaseUrl + "patchs/";

    /// <summary>Starts serving <paramref name="folder"/> on 127.0.0.1; port 0 takes a free one.</summary>
    public static async Task<PatchServer> StartAsync(PatchServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = Path.GetFullPath(options.Folder);
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"The patch folder '{folder}' does not exist.");
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (options.LogRequests)
        {
            builder.Logging.AddSimpleConsole();
        }

        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(System.Net.IPAddress.Loopback, options.Port));
        var app = builder.Build();
        if (options.OnRequest is { } heard)
        {
            app.Use((context, next) =>
            {
                heard(context.Request.Path.Value ?? string.Empty, context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null);
                return next(context);
            });
        }

        if (options.BytesPerSecond > 0)
        {
            app.Use(async (context, next) =>
            {
                context.Response.Body = new ThrottledStream(context.Response.Body, options.BytesPerSecond);
                await next(context).ConfigureAwait(false);
            });
        }

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(folder),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = ContentTypes(),
        });
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new PatchServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Runs until the process is asked to stop or <paramref name="stop"/> is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken stop) => _app.WaitForShutdownAsync(stop);

    private static FileExtensionContentTypeProvider ContentTypes()
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".sig"] = "text/plain; charset=us-ascii";
        types.Mappings[".zip"] = "application/zip";
        return types;
    }
}

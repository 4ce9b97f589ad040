using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Orvane.Tools.UpdateServer;

/// <summary>
/// Serves a release root (the version record, manifests and files by digest) over plain HTTP
/// with Content-Length, ETag and byte ranges, and logs one line per request.
/// </summary>
public sealed class UpdateServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private UpdateServerHost(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The address the server listens on, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>The URL of the version record.</summary>
    public Uri VersionRecordUrl => new(Address, "version.json");

    /// <summary>
    /// Starts serving <paramref name="root"/> on <paramref name="host"/>:<paramref name="port"/>
    /// (0 picks a free port). <paramref name="beforeFiles"/> may add middleware ahead of the files.
    /// </summary>
    /// <param name="bytesPerSecond">Limit of every response, to watch an update on a fast local link; 0 for none.</param>
    public static async Task<UpdateServerHost> StartAsync(string root, int port, string host = "127.0.0.1",
        Action<IApplicationBuilder>? beforeFiles = null, TextWriter? log = null, long bytesPerSecond = 0)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"Release root {full} does not exist.");
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = full, WebRootPath = full });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Parse(host), port));
        var app = builder.Build();
        var writer = log ?? Console.Out;
        app.Use(async (context, next) =>
        {
            var watch = Stopwatch.StartNew();
            try
            {
                await next(context);
            }
            finally
            {
                var range = context.Request.Headers.Range.ToString();
                var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {context.Connection.RemoteIpAddress} {context.Request.Method} {context.Request.Path}"
                    + (range.Length > 0 ? $" range={range}" : "")
                    + $" -> {context.Response.StatusCode} {context.Response.ContentLength?.ToString() ?? "-"} bytes {watch.ElapsedMilliseconds} ms"
                    + (context.RequestAborted.IsCancellationRequested ? " (aborted)" : "");
                lock (writer)
                {
                    writer.WriteLine(line);
                }
            }
        });
        if (bytesPerSecond > 0)
        {
            app.Use(async (context, next) =>
            {
                context.Response.Body = new RateLimitedStream(context.Response.Body, bytesPerSecond);
                await next(context);
            });
        }
        beforeFiles?.Invoke(app);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".mjs"] = "text/javascript";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(full),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = types,
            OnPrepareResponse = static files =>
            {
                // The version record changes with every publish; files by digest never change.
                files.Context.Response.Headers.CacheControl = files.File.Name == "version.json" ? "no-cache" : "public, max-age=31536000, immutable";
            },
        });
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new UpdateServerHost(app, new Uri(bound.Replace("[::]", host, StringComparison.Ordinal) + "/"));
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orlux;
using Orvane.Tools.Publish;
using Orvane.Tools.UpdateServer;

namespace Orvane.Update.Tests;

/// <summary>
/// A release root published with the real publisher, served by the real update server on a free
/// loopback port, and a client's persistent-data directory; with faults the server can be told to
/// make (cut a file off after some bytes, fail the version record, send slowly).
/// </summary>
internal sealed class UpdateWorld : IAsyncDisposable
{
    public const string Channel = "ch1";

    private int _contentCount;

    public UpdateWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvane-update-tests", Guid.NewGuid().ToString("N"));
        ServerRoot = Path.Combine(Root, "server");
        Persistent = Path.Combine(Root, "data");
        Directory.CreateDirectory(ServerRoot);
        Directory.CreateDirectory(Persistent);
    }

    public string Root { get; }

    public string ServerRoot { get; }

    public string Persistent { get; }

    public UpdateServerHost? Server { get; private set; }

    public InstalledRelease Release => new(Persistent, Channel);

    /// <summary>Every request the server saw: path and Range header.</summary>
    public ConcurrentQueue<(string Path, string Range)> Requests { get; } = new();

    /// <summary>Paths (such as "/files/md5") whose next response is cut off after this many body bytes.</summary>
    public ConcurrentDictionary<string, int> CutAfter { get; } = new();

    /// <summary>Paths whose next response stops sending (without closing) after this many body bytes.</summary>
    public ConcurrentDictionary<string, int> StallAfter { get; } = new();

    /// <summary>Version record requests still to answer with 500.</summary>
    public int FailingVersionRecords;

    /// <summary>Delay after every 16 KB of a file's body.</summary>
    public TimeSpan SlowChunkDelay = TimeSpan.Zero;

    public Uri VersionRecordUrl => Server?.VersionRecordUrl ?? throw new InvalidOperationException("The server is not started.");

    /// <summary>Publishes a release of these files (name to text or bytes) with the real publisher.</summary>
    public ReleaseChanges Publish(IReadOnlyDictionary<string, byte[]> files, bool forced = false, string appVersion = "0.1.0", string platform = "Desktop", string? signingKey = null)
    {
        var content = Path.Combine(Root, "content" + Interlocked.Increment(ref _contentCount));
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(content, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return ReleasePublisher.Publish(new PublishOptions
        {
            ContentDirectory = content,
            OutputDirectory = ServerRoot,
            IsForcedUpdate = forced,
            AppVersion = appVersion,
            Platform = platform,
            SigningKeyPem = signingKey,
        });
    }

    /// <summary>Starts the server on a free port; <paramref name="bytesPerSecond"/> limits every response (0: none).</summary>
    public async Task StartServer(long bytesPerSecond = 0)
    {
        Server = await UpdateServerHost.StartAsync(ServerRoot, 0, beforeFiles: app => app.Use(Faults), log: TextWriter.Null, bytesPerSecond: bytesPerSecond);
    }

    public ResourceUpdater Updater(IUpdatePrompt prompt, string appVersion = "0.1.0", Func<string, bool, Stream>? openStaging = null, string? trustedKey = null)
        => new(Release, VersionRecordUrl, prompt)
        {
            AppVersion = appVersion, Platform = "Desktop", OpenStagingFile = openStaging ?? ResourceUpdater.OpenFile, TrustedPublicKeyPem = trustedKey,
        };

    /// <summary>
    /// The manifest in force (null when none), after checking that every file it lists is kept
    /// with its MD5 and size: the invariant every fault must leave intact.
    /// </summary>
    public ABResInfo? CheckReleaseInForce(string channel = Channel)
    {
        var release = new InstalledRelease(Persistent, channel);
        var manifest = release.ReadManifest();
        if (manifest is null)
        {
            Assert.False(File.Exists(release.ManifestPath), "a manifest file exists but cannot be read");
            return null;
        }
        foreach (var entry in manifest.dicFileInfo.Values)
        {
            var path = release.ObjectPath(entry.MD5);
            Assert.True(File.Exists(path), $"{entry.File} is listed but {path} is missing");
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(entry.MD5, Convert.ToHexStringLower(MD5.HashData(bytes)));
            Assert.Equal(entry.Size, (ulong)bytes.Length);
        }
        return manifest;
    }

    /// <summary>The server's stored copy of a published file.</summary>
    public string ServerFile(string md5) => Path.Combine(ServerRoot, ReleaseLayout.FilePath(md5));

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Bytes that do not compress or repeat, seeded so a test run is repeatable.</summary>
    public static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public int RequestsFor(string path) => Requests.Count(r => r.Path == path);

    public async ValueTask DisposeAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task Faults(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "";
        Requests.Enqueue((path, context.Request.Headers.Range.ToString()));
        if (path == "/version.json" && Interlocked.Decrement(ref FailingVersionRecords) >= 0)
        {
            context.Response.StatusCode = 500;
            return;
        }
        if (CutAfter.TryRemove(path, out var limit))
        {
            context.Response.Body = new FaultStream(context.Response.Body, context, limit, TimeSpan.Zero);
        }
        else if (StallAfter.TryRemove(path, out var stall))
        {
            context.Response.Body = new FaultStream(context.Response.Body, context, stall, TimeSpan.Zero, stall: true);
        }
        else if (SlowChunkDelay > TimeSpan.Zero && path.StartsWith("/files/", StringComparison.Ordinal))
        {
            context.Response.Body = new FaultStream(context.Response.Body, context, int.MaxValue, SlowChunkDelay);
        }
        await next(context);
    }

    /// <summary>A response body that breaks the connection (or goes silent) after a number of bytes, or writes slowly.</summary>
    private sealed class FaultStream(Stream inner, HttpContext context, int limit, TimeSpan delay, bool stall = false) : Orvane.Tools.UpdateServer.ResponseBodyStream(inner)
    {
        private const int Chunk = 16 * 1024;

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            while (buffer.Length > 0)
            {
                var room = (int)Math.Min(Math.Min(buffer.Length, Chunk), limit - Written);
                if (room <= 0)
                {
                    await Inner.FlushAsync(cancellationToken);
                    if (stall)
                    {
                        await Task.Delay(Timeout.Infinite, context.RequestAborted);
                    }
                    context.Abort();
                    throw new IOException("cut off by the test");
                }
                await Inner.WriteAsync(buffer[..room], cancellationToken);
                Written += room;
                buffer = buffer[room..];
                if (delay > TimeSpan.Zero)
                {
                    await Inner.FlushAsync(cancellationToken);
                    await Task.Delay(delay, cancellationToken);
                }
            }
        }
    }
}

using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Orvane.Engine;
using Pellam;

namespace Orlux;

/// <summary>
/// Brings the installed release in line with the update server: asks for the version record,
/// compares the server's manifest with the one in force, asks the player before downloading,
/// downloads the missing files several at a time into staging (resuming partial files with byte
/// ranges, checking every MD5 with at most <see cref="MaxDigestTries"/> tries), moves each
/// verified file into the store by digest and finally puts the new manifest in force with one
/// rename. Whatever fails or is killed on the way, the release in force stays complete.
/// </summary>
public sealed class ResourceUpdater : IDisposable
{
    private const int BufferSize = 64 * 1024;
    private static readonly TimeSpan ReportInterval = TimeSpan.FromMilliseconds(50);

    private readonly InstalledRelease _release;
    private readonly Uri _versionRecordUrl;
    private readonly IUpdatePrompt _prompt;
    private readonly HttpClient _http;
    private readonly Lock _progressGate = new();
    private readonly Stopwatch _sinceReport = new();
    private Stopwatch _downloadClock = new();
    private long _bytesDone;
    private long _bytesThisRun;
    private long _bytesTotal;
    private int _filesDone;
    private int _fileCount;

    public ResourceUpdater(InstalledRelease release, Uri versionRecordUrl, IUpdatePrompt prompt, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(release);
        ArgumentNullException.ThrowIfNull(versionRecordUrl);
        ArgumentNullException.ThrowIfNull(prompt);
        _release = release;
        _versionRecordUrl = versionRecordUrl;
        _prompt = prompt;
        _http = new HttpClient(handler ?? new SocketsHttpHandler
        {
            MaxConnectionsPerServer = 16,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
        }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The platform the client asks for; a version record for another platform is refused.</summary>
    public string Platform { get; init; } = Application.Platform.ToString();

    /// <summary>The installed application version, compared with a forced update's minimum.</summary>
    public string AppVersion { get; init; } = Application.Version;

    /// <summary>Files downloaded at the same time.</summary>
    public int Parallelism { get; init; } = 6;

    /// <summary>Downloads of one file whose MD5 is wrong before the update is given up.</summary>
    public int MaxDigestTries { get; init; } = 3;

    /// <summary>Broken connections during one file before the update is given up.</summary>
    public int MaxDropRetries { get; init; } = 5;

    /// <summary>
    /// Whether the new files are written through to the disk before the switch (true by default),
    /// so that even a power cut leaves a complete release; a killed process needs no write-through.
    /// </summary>
    public bool WriteThrough { get; init; } = true;

    /// <summary>
    /// The publisher's public key (PEM). When set, a manifest is taken only with a valid signature
    /// beside it ("ABFiles.txt.sig"); since the manifest names every file by its MD5, that makes
    /// every downloaded file, the hot-fix module included, the publisher's.
    /// </summary>
    public string? TrustedPublicKeyPem { get; init; }

    /// <summary>Time a download may go without a byte before it counts as broken off and is resumed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Time allowed for the version record and the manifest.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Opens a staging file for writing, appending when the flag is true; the default is a plain
    /// file stream. Storage errors (a full disk) surface from here as <see cref="IOException"/>.
    /// </summary>
    public Func<string, bool, Stream> OpenStagingFile { get; init; } = OpenFile;

    /// <summary>Opens a file for writing, at its end when <paramref name="append"/> is true, else emptied.</summary>
    public static Stream OpenFile(string path, bool append)
        => new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BufferSize);

    /// <summary>Release files (such as "js/bundle.mjs") whose content the update changed or added; empty until it has switched.</summary>
    public IReadOnlyList<string> ChangedFiles { get; private set; } = [];

    /// <summary>The server's release version once the version record was read.</summary>
    public int? ServerResVersion { get; private set; }

    /// <summary>Runs the whole check and update.</summary>
    public async Task<UpdateOutcome> RunAsync(CancellationToken cancel = default)
    {
        while (true)
        {
            cancel.ThrowIfCancellationRequested();
            VersionInfo record;
            ABResInfo server;
            Uri resBase;
            try
            {
                Report(0, 0, 0, 0, VerCheckLang.CheckResInfo);
                record = JsonUtil.Decode<VersionInfo>(await GetTextAsync(_versionRecordUrl, cancel));
                ServerResVersion = record.ResVersion;
                Publish(record);
                if (!string.Equals(record.Platform, Platform, StringComparison.OrdinalIgnoreCase))
                {
                    EngineLog.Warning($"Update: the version record at {_versionRecordUrl} is for platform '{record.Platform}', not '{Platform}'");
                    if (!await _prompt.Ask(VerCheckLang.Version_Platform_Error, false))
                    {
                        return UpdateOutcome.Failed;
                    }
                    continue;
                }
                if (record.IsForcedUpdate && IsBelow(AppVersion, record.AppVersion))
                {
                    EngineLog.Warning($"Update: application {AppVersion} is below the required {record.AppVersion}");
                    await _prompt.Ask(VerCheckLang.Version_Low, false);
                    return UpdateOutcome.AppUpdateRequired;
                }
                resBase = new Uri(_versionRecordUrl, record.ResURL ?? string.Empty);
                var manifestUrl = new Uri(resBase, $"releases/{record.ResVersion.ToString(CultureInfo.InvariantCulture)}/{AppSetting.ABFiles}");
                var manifestBytes = await GetBytesAsync(manifestUrl, cancel);
                if (TrustedPublicKeyPem is { } key)
                {
                    var signatureUrl = new Uri(manifestUrl.AbsoluteUri + ReleaseSignature.Suffix);
                    var signature = System.Text.Encoding.ASCII.GetString(await GetBytesAsync(signatureUrl, cancel));
                    if (!ReleaseSignature.Verify(manifestBytes, signature, key))
                    {
                        throw new FormatException($"the manifest {manifestUrl} is not signed by the trusted publisher key ({signatureUrl})");
                    }
                }
                server = ParseServerManifest(System.Text.Encoding.UTF8.GetString(manifestBytes), manifestUrl);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Text.Json.JsonException or FormatException
                                          or OverflowException or ArgumentException or UriFormatException or CryptographicException && !cancel.IsCancellationRequested)
            {
                EngineLog.Warning($"Update: the version check at {_versionRecordUrl} failed: {e.Message}");
                if (!await _prompt.Ask(VerCheckLang.Request_Version_Error, false))
                {
                    return UpdateOutcome.Failed;
                }
                continue;
            }
            return await UpdateTo(server, resBase, cancel);
        }
    }

    public void Dispose() => _http.Dispose();

    // The update state of the settings follows the server's record.
    private static void Publish(VersionInfo record)
    {
        AppSetting.IsForcedUpdate = record.IsForcedUpdate;
        AppSetting.IsAPPDownLoad = record.IsAPPDownLoad;
        AppSetting.ApkState = record.ApkState;
        AppSetting.ServState = record.ServState;
        AppSetting.HTTPLoginURL = record.LoginUrl;
    }

    private async Task<UpdateOutcome> UpdateTo(ABResInfo server, Uri resBase, CancellationToken cancel)
    {
        var local = ToLocal(server);
        var current = _release.ReadManifest();
        var missing = server.dicFileInfo.Values
            .Where(e => !IsKept(e))
            .GroupBy(e => e.MD5, StringComparer.Ordinal)
            .Select(g => g.First())
            .ToList();
        if (missing.Count == 0)
        {
            if (current is not null && InstalledRelease.ToText(current) == InstalledRelease.ToText(local))
            {
                EngineLog.Info($"Update: release {server.Version} is in force; nothing to download");
                return UpdateOutcome.UpToDate;
            }
            return Switch(local) ? UpdateOutcome.Updated : await SaveFailed();
        }

        var total = missing.Sum(e => (long)e.Size);
        var confirm = string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Confirm_Content, FormatBytes(total));
        if (!await _prompt.Ask(confirm, true))
        {
            EngineLog.Info($"Update: the download of release {server.Version} ({missing.Count} files, {total} bytes) was declined");
            return UpdateOutcome.Declined;
        }

        EngineLog.Info($"Update: downloading {missing.Count} files, {total} bytes of release {server.Version}");
        try
        {
            Directory.CreateDirectory(_release.StagingDirectory);
            Directory.CreateDirectory(_release.ObjectsDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Update: cannot create {_release.StagingDirectory}: {e.Message}");
            return await SaveFailed();
        }

        _bytesDone = 0;
        _bytesThisRun = 0;
        _bytesTotal = total;
        _filesDone = 0;
        _fileCount = missing.Count;
        _downloadClock = Stopwatch.StartNew();
        _sinceReport.Restart();
        try
        {
            await Parallel.ForEachAsync(missing, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Parallelism), CancellationToken = cancel },
                async (entry, token) => await Download(entry, new Uri(resBase, "files/" + entry.MD5), token));
        }
        catch (UpdateFailure failure)
        {
            EngineLog.Error($"Update: {failure.Message}; release {server.Version} is not put in force");
            if (failure.IsStorage)
            {
                return await SaveFailed();
            }
            await _prompt.Ask(string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Error, failure.File), false);
            return UpdateOutcome.Failed;
        }
        try
        {
            if (WriteThrough)
            {
                Durable(missing);
            }
        }
        catch (AggregateException e) when (e.InnerExceptions.All(x => x is IOException or UnauthorizedAccessException))
        {
            EngineLog.Error($"Update: the downloaded files could not be written through to the disk ({e.InnerExceptions[0].Message}); release {server.Version} is not put in force");
            return await SaveFailed();
        }
        ReportNow(VerCheckLang.Version_Update_Complate);
        return Switch(local) ? UpdateOutcome.Updated : await SaveFailed();
    }

    /// <summary>
    /// Writes the new files through to the disk, all at once, so that a power cut after the switch
    /// cannot leave the manifest naming files whose bytes never reached the disk. (A killed
    /// process loses nothing the system has been given; this is for the machine going down.)
    /// </summary>
    private void Durable(List<ABResFile> files)
    {
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(4, Parallelism) }, entry =>
        {
            using var stream = new FileStream(_release.ObjectPath(entry.MD5), FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            stream.Flush(flushToDisk: true);
        });
    }

    private async Task<UpdateOutcome> SaveFailed()
    {
        await _prompt.Ask(VerCheckLang.Version_Update_SaveError, false);
        return UpdateOutcome.Failed;
    }

    /// <summary>Puts the manifest in force (the one step a kill cannot split), then drops what no longer belongs.</summary>
    private bool Switch(ABResInfo local)
    {
        var before = _release.ReadManifest()?.dicFileInfo ?? new Dictionary<string, ABResFile>();
        var changed = local.dicFileInfo.Values
            .Where(e => !before.TryGetValue(e.File, out var old) || !string.Equals(old.MD5, e.MD5, StringComparison.OrdinalIgnoreCase))
            .Select(e => _release.ReleaseFileOf(e.File) ?? e.File)
            .Order(StringComparer.Ordinal)
            .ToList();
        EngineLog.Info($"Update: switching to release {local.Version}");
        try
        {
            _release.WriteManifest(local);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Update: writing {_release.ManifestPath} failed ({e.Message}); the release in force is kept");
            return false;
        }
        EngineLog.Info($"Update: release {local.Version} is in force");
        ChangedFiles = changed;
        try
        {
            var removed = _release.RemoveUnlisted(local);
            if (Directory.Exists(_release.StagingDirectory))
            {
                Directory.Delete(_release.StagingDirectory, recursive: true);
            }
            if (removed > 0)
            {
                EngineLog.Info($"Update: removed {removed} files of earlier releases");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Update: clearing earlier files failed: {e.Message}");
        }
        return true;
    }

    private async Task Download(ABResFile entry, Uri url, CancellationToken cancel)
    {
        var part = Path.Combine(_release.StagingDirectory, entry.MD5 + ".part");
        var target = _release.ObjectPath(entry.MD5);
        var size = (long)entry.Size;
        int digestTries = 0, drops = 0;
        var counted = new FileCount();
        while (true)
        {
            Uncount(counted);
            long have = File.Exists(part) ? new FileInfo(part).Length : 0;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            if (have > size)
            {
                TryDelete(part);
                have = 0;
            }
            else if (have > 0)
            {
                await HashPrefix(part, hash, cancel);
            }
            Count(counted, have, 0);
            try
            {
                if (have < size || size == 0)
                {
                    have = await Fetch(url, part, have, size, hash, counted, cancel);
                }
            }
            catch (DroppedDownload dropped)
            {
                drops++;
                EngineLog.Warning($"Update: {entry.File} broke off ({dropped.InnerException?.Message ?? dropped.Message}); resuming ({drops}/{MaxDropRetries})");
                Report(VerCheckLang.Version_Update_Error, entry.File);
                if (drops > MaxDropRetries)
                {
                    throw new UpdateFailure(entry.File, $"{entry.File} could not be downloaded from {url}", false);
                }
                await Task.Delay(TimeSpan.FromMilliseconds(100 * drops), cancel);
                continue;
            }

            var digest = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (have == size && string.Equals(digest, entry.MD5, StringComparison.OrdinalIgnoreCase))
            {
                // The digest is of the bytes handed to the file; the file must hold all of them.
                if (new FileInfo(part).Length != have)
                {
                    throw new UpdateFailure(entry.File, $"{part} holds {new FileInfo(part).Length} of the {have} bytes written to it", true);
                }
                try
                {
                    File.Move(part, target, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UpdateFailure(entry.File, $"{entry.File} could not be stored at {target}: {e.Message}", true);
                }
                Count(counted, 0, 1);
                return;
            }
            TryDelete(part);
            digestTries++;
            EngineLog.Warning($"Update: {entry.File} from {url} has MD5 {digest} and {have} bytes, not {entry.MD5} and {size} ({digestTries}/{MaxDigestTries})");
            Report(VerCheckLang.Version_Update_MD5Error, entry.File);
            if (digestTries >= MaxDigestTries)
            {
                throw new UpdateFailure(entry.File, $"{entry.File} failed its MD5 check {digestTries} times", false);
            }
        }
    }

    /// <summary>Downloads from byte <paramref name="have"/> into the part file; returns its length.</summary>
    private async Task<long> Fetch(Uri url, string part, long have, long size, IncrementalHash hash, FileCount counted, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (have > 0)
        {
            request.Headers.Range = new RangeHeaderValue(have, null);
        }
        // A server that stops sending without closing counts as a broken connection.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        idle.CancelAfter(IdleTimeout);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token);
        }
        catch (Exception e) when (e is HttpRequestException or IOException || e is OperationCanceledException && !cancel.IsCancellationRequested)
        {
            throw new DroppedDownload(e);
        }
        using (response)
        {
            bool append;
            if (have > 0 && response.StatusCode == HttpStatusCode.PartialContent)
            {
                append = true;
            }
            else if (response.StatusCode == HttpStatusCode.OK)
            {
                append = false;
                if (have > 0)
                {
                    // The server sent the whole file: start the part and its digest over.
                    Uncount(counted);
                    hash.GetHashAndReset();
                    have = 0;
                }
            }
            else if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                return have;
            }
            else
            {
                throw new DroppedDownload(new HttpRequestException($"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}"));
            }

            Stream body;
            try
            {
                body = await response.Content.ReadAsStreamAsync(idle.Token);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                throw new DroppedDownload(e);
            }
            await using (body)
            {
                Stream file;
                try
                {
                    file = OpenStagingFile(part, append);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new UpdateFailure(Path.GetFileName(part), $"{part} cannot be written: {e.Message}", true);
                }
                var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
                try
                {
                    while (true)
                    {
                        int read;
                        try
                        {
                            idle.CancelAfter(IdleTimeout);
                            read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), idle.Token);
                        }
                        catch (Exception e) when (e is HttpRequestException or IOException || e is OperationCanceledException && !cancel.IsCancellationRequested)
                        {
                            await FlushQuietly(file);
                            throw new DroppedDownload(e);
                        }
                        if (read == 0)
                        {
                            break;
                        }
                        try
                        {
                            await file.WriteAsync(buffer.AsMemory(0, read), cancel);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            throw new UpdateFailure(Path.GetFileName(part), $"{part} cannot be written: {e.Message}", true);
                        }
                        hash.AppendData(buffer, 0, read);
                        have += read;
                        Count(counted, read, 0, read);
                        if (have > size)
                        {
                            break;
                        }
                    }
                    try
                    {
                        // Written through to the disk in one batch before the switch (see Durable).
                        await file.FlushAsync(cancel);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new UpdateFailure(Path.GetFileName(part), $"{part} cannot be written: {e.Message}", true);
                    }
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    await CloseQuietly(file);
                }
            }
        }
        return have;
    }

    // A part whose last bytes cannot be written is given up anyway; its close must not hide why.
    private static async Task CloseQuietly(Stream file)
    {
        try
        {
            await file.DisposeAsync();
        }
        catch (IOException)
        {
        }
    }

    private static async Task FlushQuietly(Stream file)
    {
        try
        {
            await file.FlushAsync();
        }
        catch (IOException)
        {
        }
    }

    private static async Task HashPrefix(string part, IncrementalHash hash, CancellationToken cancel)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            await using var stream = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
            int read;
            while ((read = await stream.ReadAsync(buffer.AsMemory(0, BufferSize), cancel)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task<string> GetTextAsync(Uri url, CancellationToken cancel)
        => System.Text.Encoding.UTF8.GetString(await GetBytesAsync(url, cancel));

    private async Task<byte[]> GetBytesAsync(Uri url, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(RequestTimeout);
        using var response = await _http.GetAsync(url, timeout.Token);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"{url} answered {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        }
        return await response.Content.ReadAsByteArrayAsync(timeout.Token);
    }

    private static ABResInfo ParseServerManifest(string text, Uri url)
    {
        var manifest = new ABResInfo(text.Replace("\r\n", "\n", StringComparison.Ordinal), false);
        foreach (var entry in manifest.dicFileInfo.Values)
        {
            if (!InstalledRelease.IsDigest(entry.MD5) || !IsSafeName(entry.File))
            {
                throw new FormatException($"Manifest {url} has an unusable entry \"{entry.File}\" (MD5 \"{entry.MD5}\").");
            }
            entry.MD5 = entry.MD5.ToLowerInvariant();
        }
        return manifest;
    }

    // A name joined under the channel directory must stay inside it.
    private static bool IsSafeName(string name)
        => name.Length > 0 && !name.StartsWith('/') && name.IndexOf('\\') < 0 && name.IndexOf(':') < 0
           && name.Split('/').All(part => part is not ("" or "." or ".."));

    private ABResInfo ToLocal(ABResInfo server)
    {
        var local = new ABResInfo(server.Version.ToString(CultureInfo.InvariantCulture) + "|" + server.VersionData, false);
        foreach (var entry in server.dicFileInfo.Values)
        {
            var key = _release.KeyOf(entry.File);
            local.dicFileInfo.Add(key, new ABResFile { File = key, MD5 = entry.MD5, Size = entry.Size, isStreaming = entry.isStreaming, Version = entry.Version });
        }
        return local;
    }

    private bool IsKept(ABResFile entry)
    {
        var path = _release.ObjectPath(entry.MD5);
        return File.Exists(path) && (ulong)new FileInfo(path).Length == entry.Size;
    }

    private static bool IsBelow(string installed, string? required)
        => required is not null && Version.TryParse(installed, out var have) && Version.TryParse(required, out var need) && have.CompareTo(need) < 0;

    private void Uncount(FileCount counted)
    {
        lock (_progressGate)
        {
            _bytesDone -= counted.Bytes;
            counted.Bytes = 0;
        }
    }

    private void Count(FileCount counted, long bytes, int files, long fresh = 0)
    {
        lock (_progressGate)
        {
            counted.Bytes += bytes;
            _bytesDone += bytes;
            _bytesThisRun += fresh;
            _filesDone += files;
        }
        if (files > 0 || _sinceReport.Elapsed >= ReportInterval)
        {
            ReportNow(null);
        }
    }

    private void ReportNow(string? text)
    {
        int done, count;
        long bytes, total, fresh;
        lock (_progressGate)
        {
            _sinceReport.Restart();
            (done, count, bytes, total, fresh) = (_filesDone, _fileCount, _bytesDone, _bytesTotal, _bytesThisRun);
        }
        var seconds = Math.Max(_downloadClock.Elapsed.TotalSeconds, 0.001);
        var speed = fresh / seconds;
        text ??= string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update, done, count, FormatBytes((long)speed));
        _prompt.Report(new UpdateProgress(done, count, bytes, total, speed, text));
    }

    private void Report(string format, string file)
        => ReportNow(string.Format(CultureInfo.InvariantCulture, format, file));

    private void Report(int done, int count, long bytes, long total, string text)
        => _prompt.Report(new UpdateProgress(done, count, bytes, total, 0, text));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Update: cannot delete {path}: {e.Message}");
        }
    }

    /// <summary>A size in B, KB or MB as shown to the player.</summary>
    public static string FormatBytes(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + "B",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + "KB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.##", CultureInfo.InvariantCulture) + "MB",
    };

    /// <summary>The bytes of one file counted in the progress so far.</summary>
    private sealed class FileCount
    {
        public long Bytes;
    }

    /// <summary>A connection that broke off; the download resumes from what was saved.</summary>
    private sealed class DroppedDownload(Exception inner) : Exception(inner.Message, inner);

    /// <summary>A file that cannot be had or kept; ends the update without touching the release in force.</summary>
    private sealed class UpdateFailure(string file, string message, bool isStorage) : Exception(message)
    {
        public string File { get; } = file;

        public bool IsStorage { get; } = isStorage;
    }
}

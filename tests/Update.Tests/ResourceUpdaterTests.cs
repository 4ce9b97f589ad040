/*
 * Drives ResourceUpdater from version check to installed files, with each test owning an
 * UpdateWorld that holds a published release, a server and a client directory. The usual path is
 * publish, start the server, run an updater with scripted answers, then compare the outcome, the
 * requests the server saw and the files on disk. StartServer must come before Updater, because the
 * version record's address exists only once the server runs. Updaters made from one world share
 * its client directory, so a second run sees what the first installed. CheckReleaseInForce
 * verifies the digest and size of every file the installed manifest lists.
 */
using Orlux;

namespace Orvane.Update.Tests;

/// <summary>The client's update flow against the real publisher and server on loopback.</summary>
public sealed class ResourceUpdaterTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test may edit its copy. The five files take 26 +
    /// 26 + 25 + 14 + 300,000 = 300,091 bytes; the module is by far the largest, which leaves room
    /// to interrupt its download.
    /// </summary>
    private static Dictionary<string, byte[]> FirstContent() => new()
    {
        ["js/bundle.mjs"] = UpdateWorld.Text("export const release = 1;\n"),
        ["js/libs/frames.mjs"] = UpdateWorld.Text("export const frames = 60;\n"),
        ["data/channel.csv"] = UpdateWorld.Text("name,source,mode\nch1,1,0\n"),
        ["fui/Basic.json"] = UpdateWorld.Text("{\"id\":\"basic\"}"),
        ["HotFix.dll"] = UpdateWorld.Noise(300_000, 1),
    };

    /// <summary>
    /// Covers an empty client: one question naming the full size, all files installed, and a second
    /// run that finds nothing to do.
    /// </summary>
    [Fact]
    public async Task A_first_update_brings_every_file_and_asks_before_downloading()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        var prompt = new RecordingPrompt(true);

        using var updater = world.Updater(prompt);
        Assert.Equal(UpdateOutcome.Updated, await updater.RunAsync());

        var manifest = world.CheckReleaseInForce()!;
        Assert.Equal(1, manifest.Version);
        foreach (var (name, bytes) in content)
        {
            Assert.Equal(bytes, world.Release.ReadReleaseFile(name));
        }
        // The expected question quotes the sum of all file sizes, 300,091 bytes, in the updater's
        // own formatting.
        var total = content.Values.Sum(b => (long)b.Length);
        Assert.Equal([string.Format(VerCheckLang.Version_Update_Confirm_Content, ResourceUpdater.FormatBytes(total))], prompt.Questions);
        // The last report must show completion: 5 of 5 files and 300,091 of 300,091 bytes.
        var last = prompt.Progress[^1];
        Assert.Equal((content.Count, content.Count, total, total), (last.FilesDone, last.FileCount, last.BytesDone, last.BytesTotal));
        Assert.False(Directory.Exists(world.Release.StagingDirectory));

        // Asked again with nothing new: no question, no file request.
        var before = world.Requests.Count(r => r.Path.StartsWith("/files/", StringComparison.Ordinal));
        // This prompt has no scripted answers and replies false to anything, so an unexpected
        // question could not lead to a download.
        using var again = world.Updater(new RecordingPrompt());
        Assert.Equal(UpdateOutcome.UpToDate, await again.RunAsync());
        Assert.Equal(before, world.Requests.Count(r => r.Path.StartsWith("/files/", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Files are stored and requested by digest, so an edit to one file shows up as one new object,
    /// one request and one old object to delete.
    /// </summary>
    [Fact]
    public async Task A_second_release_downloads_only_the_changed_file_and_drops_the_old_copy()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        using (var first = world.Updater(new RecordingPrompt(true)))
        {
            Assert.Equal(UpdateOutcome.Updated, await first.RunAsync());
        }
        // The old digest has to be taken before the dictionary entry is replaced, since it names
        // the object that must disappear.
        var oldScript = UpdateWorld.Md5(content["js/bundle.mjs"]);
        content["js/bundle.mjs"] = UpdateWorld.Text("export const release = 2;\n");
        var changes = world.Publish(content);
        Assert.Equal((2, 1), (changes.ResVersion, changes.PreviousResVersion));
        Assert.Equal(["js/bundle.mjs"], changes.Changed);
        Assert.Empty(changes.Added);
        Assert.Empty(changes.Removed);
        // ToList takes a snapshot. The request queue keeps arrival order, so skipping this many
        // entries later leaves just the second run's requests.
        var filesBefore = world.Requests.Where(r => r.Path.StartsWith("/files/", StringComparison.Ordinal)).ToList();

        using var second = world.Updater(new RecordingPrompt(true));
        Assert.Equal(UpdateOutcome.Updated, await second.RunAsync());

        Assert.Equal(["js/bundle.mjs"], second.ChangedFiles);
        var fetched = world.Requests.Where(r => r.Path.StartsWith("/files/", StringComparison.Ordinal)).Skip(filesBefore.Count).Select(r => r.Path).ToList();
        Assert.Equal(["/files/" + UpdateWorld.Md5(content["js/bundle.mjs"])], fetched);
        Assert.Equal(2, world.CheckReleaseInForce()!.Version);
        Assert.Equal(content["js/bundle.mjs"], world.Release.ReadReleaseFile("js/bundle.mjs"));
        // An object the new manifest no longer lists must be removed, or old copies would pile up
        // with each release.
        Assert.False(File.Exists(world.Release.ObjectPath(oldScript)));
    }

    /// <summary>
    /// Tells a missing release apart from a damaged one: with the whole channel directory gone,
    /// reading a file gives null and logs no warning.
    /// </summary>
    [Fact]
    public async Task A_dropped_channel_directory_trusts_nothing_quietly_and_the_next_update_brings_it_back()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        using (var first = world.Updater(new RecordingPrompt(true)))
        {
            Assert.Equal(UpdateOutcome.Updated, await first.RunAsync());
            // A first update reports every file as changed, in ordinal order. Capitals sort before
            // small letters there, so HotFix.dll comes before data/channel.csv.
            Assert.Equal(content.Keys.Order(StringComparer.Ordinal), first.ChangedFiles);
        }
        // What the boot does after an application update.
        Directory.Delete(world.Release.ChannelDirectory, recursive: true);
        var warnings = new List<string>();
        void Record(Orvane.Engine.LogLevel level, string text)
        {
            if (level >= Orvane.Engine.LogLevel.Warning)
            {
                warnings.Add(text);
            }
        }
        // Attached only around the single read, so warnings from the updates before and after it
        // are not counted.
        Orvane.Engine.EngineLog.MessageLogged += Record;
        try
        {
            Assert.Null(world.Release.ReadReleaseFile("js/bundle.mjs"));
        }
        finally
        {
            Orvane.Engine.EngineLog.MessageLogged -= Record;
        }
        Assert.Empty(warnings);

        using var again = world.Updater(new RecordingPrompt(true));
        Assert.Equal(UpdateOutcome.Updated, await again.RunAsync());
        Assert.Equal(content["js/bundle.mjs"], world.Release.ReadReleaseFile("js/bundle.mjs"));
    }

    /// <summary>
    /// Drops one file and adds another in the same release, then follows both through the
    /// publisher's report and the client's disk.
    /// </summary>
    [Fact]
    public async Task A_file_left_out_of_a_release_is_gone_from_the_client_and_reported_as_removed()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        using (var first = world.Updater(new RecordingPrompt(true)))
        {
            Assert.Equal(UpdateOutcome.Updated, await first.RunAsync());
        }
        // Taken before the entry is removed from the dictionary; afterwards the digest could not
        // be computed from it.
        var removed = UpdateWorld.Md5(content["js/libs/frames.mjs"]);
        content.Remove("js/libs/frames.mjs");
        content["js/libs/timers.mjs"] = UpdateWorld.Text("export const timers = [];\n");

        var changes = world.Publish(content);
        Assert.Equal(["js/libs/timers.mjs"], changes.Added);
        Assert.Equal(["js/libs/frames.mjs"], changes.Removed);
        // Only the added file counts towards the download, 26 bytes here; the removed one adds
        // nothing.
        Assert.Equal((ulong)content["js/libs/timers.mjs"].Length, changes.ChangedBytes);
        Assert.Contains("removed  js/libs/frames.mjs", changes.ToReport());

        using var second = world.Updater(new RecordingPrompt(true));
        Assert.Equal(UpdateOutcome.Updated, await second.RunAsync());
        Assert.Null(world.Release.ReadReleaseFile("js/libs/frames.mjs"));
        Assert.False(File.Exists(world.Release.ObjectPath(removed)));
        Assert.Equal(content["js/libs/timers.mjs"], world.Release.ReadReleaseFile("js/libs/timers.mjs"));
    }

    /// <summary>
    /// Both faults stop the module's body after 100,000 of its 300,000 bytes. A cut closes the
    /// connection, while a stall keeps it open and sends nothing more.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_connection_cut_or_gone_silent_in_the_middle_of_a_file_resumes_with_a_range_request(bool silent)
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        // The server drops the fault entry when the first matching request arrives, so the
        // follow-up request is served in full.
        var dll = "/files/" + UpdateWorld.Md5(content["HotFix.dll"]);
        (silent ? world.StallAfter : world.CutAfter)[dll] = 100_000;

        // Built directly because world.Updater has no parameter for the idle timeout. A stalled
        // response waits until the client gives up, so this timeout is what ends the silent case,
        // after 300 ms.
        using var updater = new ResourceUpdater(world.Release, world.VersionRecordUrl, new RecordingPrompt(true))
        {
            AppVersion = "0.1.0", Platform = "Desktop", IdleTimeout = TimeSpan.FromMilliseconds(300),
        };
        Assert.Equal(UpdateOutcome.Updated, await updater.RunAsync());

        var ranges = world.Requests.Where(r => r.Path == dll).Select(r => r.Range).ToList();
        Assert.Equal(2, ranges.Count);
        // The first request carries no Range header, which the server records as an empty string.
        Assert.Equal("", ranges[0]);
        // The client asks from where its saved part ends: at most the bytes sent, at least one chunk.
        var from = long.Parse(ranges[1]["bytes=".Length..^1]);
        // The slice above drops the 6 characters of "bytes=" and the closing dash, so
        // "bytes=98304-" would give 98304.
        Assert.InRange(from, 1, 100_000);
        Assert.Equal(content["HotFix.dll"], world.Release.ReadReleaseFile("HotFix.dll"));
        world.CheckReleaseInForce();
    }

    /// <summary>
    /// Puts a partial file where an interrupted run would leave it: in the staging directory, named
    /// by the digest of the complete file plus ".part".
    /// </summary>
    [Fact]
    public async Task A_part_left_by_an_earlier_run_is_resumed_not_fetched_again()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        var md5 = UpdateWorld.Md5(content["HotFix.dll"]);
        Directory.CreateDirectory(world.Release.StagingDirectory);
        // The part holds offsets 0 to 123,455, so the next byte wanted is 123,456 and 176,544
        // bytes remain.
        File.WriteAllBytes(Path.Combine(world.Release.StagingDirectory, md5 + ".part"), content["HotFix.dll"][..123_456]);

        using var updater = world.Updater(new RecordingPrompt(true));
        Assert.Equal(UpdateOutcome.Updated, await updater.RunAsync());

        // A single request with this range proves that the part was reused and that the joined
        // file passed its check the first time.
        Assert.Equal(["bytes=123456-"], world.Requests.Where(r => r.Path == "/files/" + md5).Select(r => r.Range));
        Assert.Equal(content["HotFix.dll"], world.Release.ReadReleaseFile("HotFix.dll"));
    }

    /// <summary>
    /// Breaks the server's copy of one file in the second release, so every download of it fails
    /// verification while the first release stays installed.
    /// </summary>
    [Fact]
    public async Task A_file_with_a_wrong_digest_is_tried_three_times_then_refused_keeping_the_old_release()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        using (var first = world.Updater(new RecordingPrompt(true)))
        {
            Assert.Equal(UpdateOutcome.Updated, await first.RunAsync());
        }
        content["js/bundle.mjs"] = UpdateWorld.Text("export const release = 2;\n");
        world.Publish(content);
        var md5 = UpdateWorld.Md5(content["js/bundle.mjs"]);
        // The object keeps the name and manifest digest of "release = 2" but holds other text, so
        // repeated requests return the same wrong bytes.
        File.WriteAllText(world.ServerFile(md5), "export const release = 666;\n");
        // After these two yeses the prompt answers false, so a retry question cannot loop forever.
        var prompt = new RecordingPrompt(true, true);

        using var updater = world.Updater(prompt);
        Assert.Equal(UpdateOutcome.Failed, await updater.RunAsync());

        // Counts the whole run: exactly three requests for the bad file, whatever was asked in
        // between.
        Assert.Equal(3, world.RequestsFor("/files/" + md5));
        Assert.Contains(prompt.Progress, p => p.Text == string.Format(VerCheckLang.Version_Update_MD5Error, "js/bundle.mjs"));
        Assert.Equal(1, world.CheckReleaseInForce()!.Version);
        Assert.Equal(UpdateWorld.Text("export const release = 1;\n"), world.Release.ReadReleaseFile("js/bundle.mjs"));
    }

    /// <summary>
    /// Simulates a disk that fills up while the module of the second release is being written.
    /// </summary>
    [Fact]
    public async Task A_failing_write_keeps_the_old_release_and_says_the_file_cannot_be_saved()
    {
        await using var world = new UpdateWorld();
        var content = FirstContent();
        world.Publish(content);
        await world.StartServer();
        using (var first = world.Updater(new RecordingPrompt(true)))
        {
            Assert.Equal(UpdateOutcome.Updated, await first.RunAsync());
        }
        // Same length but another seed, so the digest changes and the module has to be downloaded
        // again.
        content["HotFix.dll"] = UpdateWorld.Noise(300_000, 2);
        world.Publish(content);
        var prompt = new RecordingPrompt(true, true);

        // The wrapper sits on the stream the updater would normally open, and its 50,000 bytes of
        // room cannot hold a 300,000-byte module.
        using var updater = world.Updater(prompt, openStaging: (path, append) => new FullDiskStream(ResourceUpdater.OpenFile(path, append), 50_000));
        Assert.Equal(UpdateOutcome.Failed, await updater.RunAsync());

        Assert.Equal(VerCheckLang.Version_Update_SaveError, prompt.Questions[^1]);
        Assert.Equal(1, world.CheckReleaseInForce()!.Version);
        Assert.Equal(content["js/bundle.mjs"], world.Release.ReadReleaseFile("js/bundle.mjs"));
        // The first module is generated again from seed 1, because the dictionary already holds
        // the second one.
        Assert.Equal(UpdateWorld.Noise(300_000, 1), world.Release.ReadReleaseFile("HotFix.dll"));
    }

    /// <summary>
    /// The client made by world.Updater is version 0.1.0 on Desktop, so each row differs from it in
    /// one respect: the required version or the platform.
    /// </summary>
    public static TheoryData<string, bool, string, string, UpdateOutcome> RefusedRecords => new()
    {
        // A forced release for a newer application: the player is told to update the app.
        { "forced, app too old", true, "0.2.0", "Desktop", UpdateOutcome.AppUpdateRequired },
        // A release for another platform: the player may retry; here the retry is declined.
        { "wrong platform", false, "0.1.0", "Android", UpdateOutcome.Failed },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public async Task A_version_record_the_client_cannot_take_downloads_nothing(string why, bool forced, string appVersion, string platform, UpdateOutcome outcome)
    {
        await using var world = new UpdateWorld();
        world.Publish(FirstContent(), forced, appVersion, platform);
        await world.StartServer();
        var prompt = new RecordingPrompt(false);

        using var updater = world.Updater(prompt);
        // The row's label is the failure message, so a broken case can be told from the other.
        Assert.True(outcome == await updater.RunAsync(), why);

        Assert.Equal([forced ? VerCheckLang.Version_Low : VerCheckLang.Version_Platform_Error], prompt.Questions);
        // The flag is static and outlives the updater; it must reflect the record even though the
        // release was refused.
        Assert.Equal(forced, AppSetting.IsForcedUpdate);
        Assert.DoesNotContain(world.Requests, r => r.Path.StartsWith("/files/", StringComparison.Ordinal));
        Assert.Null(world.CheckReleaseInForce());
    }

    /// <summary>
    /// Counterpart of the "app too old" row: being forced does not block the update when the
    /// required version equals the installed one, 0.1.0.
    /// </summary>
    [Fact]
    public async Task A_forced_release_for_the_installed_app_version_updates_normally()
    {
        await using var world = new UpdateWorld();
        world.Publish(FirstContent(), forced: true, appVersion: "0.1.0");
        await world.StartServer();

        using var updater = world.Updater(new RecordingPrompt(true), appVersion: "0.1.0");
        Assert.Equal(UpdateOutcome.Updated, await updater.RunAsync());
    }

    /// <summary>
    /// A failed version request leads to a question, and a yes sends the request again.
    /// </summary>
    [Fact]
    public async Task An_unanswered_version_request_is_retried_when_the_player_says_so()
    {
        await using var world = new UpdateWorld();
        world.Publish(FirstContent());
        await world.StartServer();
        // The server counts down on each request: 2 to 1 and 1 to 0 answer 500, and the third
        // drops below zero and succeeds.
        world.FailingVersionRecords = 2;
        // Two yeses go to the retries and the third to the download, which is why only the first
        // two questions are compared below.
        var prompt = new RecordingPrompt(true, true, true);

        using var updater = world.Updater(prompt);
        Assert.Equal(UpdateOutcome.Updated, await updater.RunAsync());

        Assert.Equal([VerCheckLang.Request_Version_Error, VerCheckLang.Request_Version_Error], prompt.Questions.Take(2));
        Assert.Equal(3, world.RequestsFor("/version.json"));
    }

    /// <summary>
    /// Says which key signs the manifest, if any, and whether its text is changed after signing.
    /// </summary>
    public enum Signing
    {
        ByTheTrustedKey,
        Unsigned,
        ByAnotherKey,
        ManifestAlteredAfterSigning,
    }

    /// <summary>
    /// The client is given a public key; just the manifest signed with the matching private key,
    /// and left unaltered, may be installed.
    /// </summary>
    [Theory]
    [InlineData(Signing.ByTheTrustedKey, UpdateOutcome.Updated)]
    [InlineData(Signing.Unsigned, UpdateOutcome.Failed)]
    [InlineData(Signing.ByAnotherKey, UpdateOutcome.Failed)]
    [InlineData(Signing.ManifestAlteredAfterSigning, UpdateOutcome.Failed)]
    public async Task With_a_trusted_key_only_a_manifest_signed_for_it_is_taken(Signing signing, UpdateOutcome outcome)
    {
        await using var world = new UpdateWorld();
        var (privateKey, publicKey) = ReleaseSignature.NewKey();
        var content = FirstContent();
        // The default arm signs with the matching key and also serves the altered case, where the
        // signature is genuine but the text changes later.
        var changes = world.Publish(content, signingKey: signing switch
        {
            Signing.Unsigned => null,
            Signing.ByAnotherKey => ReleaseSignature.NewKey().PrivateKeyPem,
            _ => privateKey,
        });
        if (signing == Signing.ManifestAlteredAfterSigning)
        {
            // A manifest pointing the hot-fix module at other bytes, as a man in the middle would.
            var evil = UpdateWorld.Noise(300_000, 66);
            // Stored under its own digest and with the original's length, the replacement would
            // pass the per-file checks, so only the signature can give it away.
            File.WriteAllBytes(world.ServerFile(UpdateWorld.Md5(evil)), evil);
            var manifest = Path.Combine(world.ServerRoot, Orvane.Tools.Publish.ReleaseLayout.ManifestPath(changes.ResVersion));
            File.WriteAllText(manifest, File.ReadAllText(manifest).Replace(UpdateWorld.Md5(content["HotFix.dll"]), UpdateWorld.Md5(evil)));
        }
        await world.StartServer();
        // Holds one yes; any further question is answered false, which ends the failing cases.
        var prompt = new RecordingPrompt(true);

        using var updater = world.Updater(prompt, trustedKey: publicKey);
        Assert.Equal(outcome, await updater.RunAsync());

        if (outcome == UpdateOutcome.Updated)
        {
            Assert.Equal(content["HotFix.dll"], world.Release.ReadReleaseFile("HotFix.dll"));
        }
        else
        {
            Assert.Equal(VerCheckLang.Request_Version_Error, prompt.Questions[^1]);
            Assert.Null(world.CheckReleaseInForce());
            // The refusal must come before the first file request, not after a download.
            Assert.DoesNotContain(world.Requests, r => r.Path.StartsWith("/files/", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The first three lines have a well-formed digest but a name that climbs out: in
    /// "js/../../escape.mjs" the first ".." cancels "js" and the second goes one level higher. The
    /// last two have a harmless name but a malformed digest, which matters because the digest
    /// becomes part of the object's path.
    /// </summary>
    [Theory]
    [InlineData("../escape.mjs|0123456789abcdef0123456789abcdef|5")]
    [InlineData("/etc/escape.mjs|0123456789abcdef0123456789abcdef|5")]
    [InlineData("js/../../escape.mjs|0123456789abcdef0123456789abcdef|5")]
    [InlineData("js/bad.mjs|not-a-digest|5")]
    [InlineData("js/bad.mjs|../../../escape|5")]
    public async Task A_manifest_line_that_would_leave_the_channel_directory_is_refused(string line)
    {
        await using var world = new UpdateWorld();
        // Published unsigned, and the updater below gets no key, so it is the line's content that
        // causes the refusal and not a signature.
        var changes = world.Publish(FirstContent());
        var manifest = Path.Combine(world.ServerRoot, Orvane.Tools.Publish.ReleaseLayout.ManifestPath(changes.ResVersion));
        File.AppendAllText(manifest, line + "\n");
        await world.StartServer();
        var prompt = new RecordingPrompt(false);

        using var updater = world.Updater(prompt);
        Assert.Equal(UpdateOutcome.Failed, await updater.RunAsync());

        Assert.Equal([VerCheckLang.Request_Version_Error], prompt.Questions);
        Assert.DoesNotContain(world.Requests, r => r.Path.StartsWith("/files/", StringComparison.Ordinal));
        Assert.Null(world.CheckReleaseInForce());
    }

    /// <summary>
    /// A no to the size question must end the run before anything is installed, so even the objects
    /// directory does not exist afterwards.
    /// </summary>
    [Fact]
    public async Task A_declined_download_leaves_everything_as_it_was()
    {
        await using var world = new UpdateWorld();
        world.Publish(FirstContent());
        await world.StartServer();

        using var updater = world.Updater(new RecordingPrompt(false));
        Assert.Equal(UpdateOutcome.Declined, await updater.RunAsync());

        Assert.Null(world.CheckReleaseInForce());
        Assert.False(Directory.Exists(world.Release.ObjectsDirectory));
    }

    /// <summary>A file stream that runs out of room after a number of bytes, as a full disk does.</summary>
    private sealed class FullDiskStream(Stream inner, long room) : Stream
    {
        /// <summary>
        /// Counts the bytes callers tried to write, refused ones included, so once the room is
        /// exceeded every later write fails too.
        /// </summary>
        private long _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // A write that would overrun is refused whole. With 16,384-byte writes and room for
            // 50,000, three pass (49,152) and the fourth, reaching 65,536, fails; landing exactly
            // on the limit still passes.
            _written += buffer.Length;
            return _written > room
                ? ValueTask.FromException(new IOException("No space left on device"))
                : inner.WriteAsync(buffer, cancellationToken);
        }

        /// <summary>
        /// Goes through WriteAsync so that both kinds of write share one count and one limit.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }

        /// <summary>
        /// The base call ends in Dispose(true), which disposes the inner stream once more; streams
        /// accept repeated disposal.
        /// </summary>
        public override async ValueTask DisposeAsync()
        {
            await inner.DisposeAsync();
            await base.DisposeAsync();
        }
    }
}

/*
 * Runs the real client against a local update server and kills it at random points, then inspects
 * the release directory it leaves behind. Kills during a first download come first, then a full
 * run to release 1, then kills while downloading and switching to release 2. Progress carries
 * over, because all the runs share one data directory.
 */
using Orlux;

namespace Orvane.Update.Tests;

/// <summary>The desktop client killed at random moments of an update always restarts on a complete release.</summary>
public sealed class ClientKillTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_client_killed_while_downloading_or_switching_always_keeps_a_complete_release()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        await using var world = new UpdateWorld();
        var release = new InstalledRelease(world.Persistent, ClientProcess.Channel);
        var content = Enumerable.Range(0, 40).ToDictionary(i => $"js/part{i:00}.mjs", i => UpdateWorld.Noise(96 * 1024, i));
        world.Publish(content);
        await world.StartServer();
        // Slows the server down so that a kill within 400 ms of the marker can land during the
        // download.
        world.SlowChunkDelay = TimeSpan.FromMilliseconds(20);

        var midDownload = 0;
        void KillAt(string marker, int maxDelayMs)
        {
            using var client = ClientProcess.Start(world.Persistent, world.VersionRecordUrl);
            // An earlier run may have got so far that this one has nothing left to do.
            Assert.True(client.WaitFor([marker, "Hot-fix module"], Patience), $"seed {seed}: no '{marker}' line\n{client.Output}");
            // Next excludes its upper bound, so the + 1 makes maxDelayMs itself possible.
            Thread.Sleep(random.Next(maxDelayMs + 1));
            client.Kill();
            // Leftover .part files show that the kill interrupted a file; without at least one
            // such hit the test would prove nothing about downloads.
            if (Directory.Exists(release.StagingDirectory) && Directory.EnumerateFiles(release.StagingDirectory, "*.part").Any())
            {
                midDownload++;
            }
            var manifest = world.CheckReleaseInForce(ClientProcess.Channel);
            // No release in force is accepted, since the first kills come before any update has
            // finished.
            Assert.True(manifest is null || manifest.Version is 1 or 2, $"seed {seed}: release {manifest?.Version} in force");
        }

        void RunToTheModule(int expectedVersion)
        {
            using var client = ClientProcess.Start(world.Persistent, world.VersionRecordUrl);
            Assert.True(client.WaitFor(["Hot-fix module"], Patience), $"seed {seed}: the module did not start\n{client.Output}");
            client.Kill();
            Assert.Equal(expectedVersion, world.CheckReleaseInForce(ClientProcess.Channel)?.Version);
        }

        for (var i = 0; i < 3; i++)
        {
            KillAt("Update: downloading", 400);
        }
        Assert.True(midDownload > 0, $"seed {seed}: no kill landed in the middle of a download");
        RunToTheModule(1);

        // Changes 20 of the 40 files, so release 2 mixes new content with files unchanged from
        // release 1. ToList fixes the names before the loop writes to the dictionary.
        foreach (var name in content.Keys.Where((_, i) => i % 2 == 0).ToList())
        {
            content[name] = UpdateWorld.Noise(96 * 1024, name.GetHashCode());
        }
        world.Publish(content);
        KillAt("Update: downloading", 300);
        // The delay is at most 3 ms here, to aim the kill at the switch itself.
        KillAt("Update: switching", 3);
        KillAt("Update: switching", 3);
        RunToTheModule(2);
        foreach (var (name, bytes) in content)
        {
            Assert.Equal(bytes, release.ReadReleaseFile(name));
        }
    }
}

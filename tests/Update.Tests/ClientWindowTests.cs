using StbImageSharp;

namespace Orvane.Update.Tests;

/// <summary>The desktop client in a window updating from the update server, as a player sees it.</summary>
public sealed class ClientWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [SkippableWindowFact]
    public async Task The_window_shows_the_bar_during_the_download_and_the_next_start_runs_the_downloaded_module()
    {
        await using var world = new UpdateWorld();
        world.Publish(new Dictionary<string, byte[]>
        {
            ["HotFix.dll"] = HotFixModules.Build("downloaded"),
            ["js/big0.mjs"] = UpdateWorld.Noise(1_500_000, 10),
            ["js/big1.mjs"] = UpdateWorld.Noise(1_500_000, 11),
            ["js/big2.mjs"] = UpdateWorld.Noise(1_500_000, 12),
        });
        // 200 KB/s per file: the 4.5 MB take about 7 s, longer than the 150 frames before the screenshot.
        await world.StartServer(bytesPerSecond: 200_000);
        var shot = Path.Combine(world.Root, "update.png");

        using (var client = ClientProcess.Start(window: true, world.Persistent, world.VersionRecordUrl, "--frames", "150", "--screenshot", shot))
        {
            Assert.True(client.WaitForExit(Patience), client.Output);
            Assert.Contains("Update: downloading 4 files", client.Output);
            Assert.DoesNotContain("Update: switching", client.Output);
        }

        var (width, height, rgba) = Load(shot);
        // The bar's fill is the gold of the loading view; its track runs across 380 of the 540
        // design columns. Count the gold columns in the band of the bar.
        var gold = 0;
        for (var x = 0; x < width; x++)
        {
            for (var y = height * 68 / 100; y < height * 76 / 100; y++)
            {
                var at = (y * width + x) * 4;
                if (Math.Abs(rgba[at] - 0xd9) < 24 && Math.Abs(rgba[at + 1] - 0xa4) < 24 && Math.Abs(rgba[at + 2] - 0x41) < 24)
                {
                    gold++;
                    break;
                }
            }
        }
        var track = width * 380 / 540;
        Assert.InRange(gold, track / 50, track * 95 / 100);
        Assert.Null(world.CheckReleaseInForce(ClientProcess.Channel));

        // The next start resumes, puts the release in force and runs the module it brought.
        using (var client = ClientProcess.Start(world.Persistent, world.VersionRecordUrl))
        {
            Assert.True(client.WaitFor(["hot-fix module downloaded running"], Patience), client.Output);
            Assert.Contains(world.Requests, r => r.Path.StartsWith("/files/", StringComparison.Ordinal) && r.Range.Length > 0);
        }
        Assert.Equal(1, world.CheckReleaseInForce(ClientProcess.Channel)?.Version);
    }

    private static (int Width, int Height, byte[] Rgba) Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }

    /// <summary>A test that needs a window; skipped, with the reason, only where no display can be had.</summary>
    private sealed class SkippableWindowFactAttribute : FactAttribute
    {
        public SkippableWindowFactAttribute()
        {
            if (ClientProcess.NoDisplayReason is { } reason)
            {
                Skip = reason;
            }
        }
    }
}

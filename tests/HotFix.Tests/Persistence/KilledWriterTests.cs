/*
 * Starts the separate WriterProbe program on one kind of file, waits until it prints ready, kills
 * it after a short random delay and then checks what is left on disk. Four lanes do this side by
 * side for a writer, each in its own directory and with five kills in turn. The directory is kept
 * between kills, so the next probe starts on what the last one left. The larger files carry a
 * number from which the expected contents follow, so the checks need no record of what the probe
 * last wrote.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Persistence;

/// <summary>
/// Each persistent writer runs in a child process that rewrites its file in a loop and is killed at
/// a random moment, again and again; after every kill the file must read back whole.
/// </summary>
public sealed partial class KilledWriterTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 5;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("orvane-kill-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("binary", 1)]
    [InlineData("savefile", 2)]
    [InlineData("settings", 3)]
    [InlineData("version", 4)]
    [InlineData("manifest", 6)]
    [InlineData("ids", 5)]
    public async Task A_writer_killed_at_random_points_never_leaves_a_torn_file(string writer, int seed)
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
        {
            // Keeps the delays of the lanes apart and repeatable: seed 2 in lane 3 gives 203,
            // which no other writer and lane share.
            var random = new Random(seed * 100 + lane);
            var directory = Path.Combine(_root, writer + lane);
            for (var kill = 0; kill < KillsPerLane; kill++)
            {
                RunAndKill(writer, directory, TimeSpan.FromMilliseconds(random.Next(0, 40)));
                Check(writer, directory);
            }
        }));
        await Task.WhenAll(lanes);
    }

    /// <summary>
    /// Runs once the probe is dead. Apart from the ids, files are opened without an existence test,
    /// so a whole one must be on disk before the probe prints ready.
    /// </summary>
    private static void Check(string writer, string directory)
    {
        switch (writer)
        {
            case "binary":
                var player = Mgr.ReadFromBinaryFile<Player>(Path.Combine(directory, "save.bin"))!;
                Assert.Equal(player.id, player.level);
                // Id 27 calls for level 27 and a name of 50,027 letters b, since 27 % 26 is 1.
                Assert.Equal(new string((char)('a' + (player.id % 26)), 50_000 + (player.id % 1000)), player.name);
                break;
            case "savefile":
                var bytes = File.ReadAllBytes(Path.Combine(directory, "download.bin"));
                var i = BitConverter.ToInt32(bytes);
                // The four bytes of the number count towards the length: 1234 calls for 200,234
                // bytes, those after the number all 210, the low byte of 1234.
                Assert.Equal(200_000 + (i % 1000), bytes.Length);
                Assert.All(bytes.Skip(4), b => Assert.Equal((byte)i, b));
                break;
            case "settings":
                using (var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, "settings.json"))))
                {
                    var n = document.RootElement.GetProperty("probe_n").GetProperty("int").GetInt32();
                    var text = document.RootElement.GetProperty("probe").GetProperty("string").GetString()!;
                    Assert.Equal(n + ":" + new string('x', 50_000 + (n % 1000)), text);
                }
                Assert.False(File.Exists(Path.Combine(directory, "settings.json.corrupt")));
                break;
            case "version":
                Assert.Matches(VersionText(), File.ReadAllText(Path.Combine(directory, "v")));
                break;
            case "manifest":
                var manifest = new Orlux.InstalledRelease(directory, "dev").ReadManifest();
                Assert.NotNull(manifest);
                Assert.Equal(10_000, manifest.dicFileInfo.Count);
                Assert.Equal((ulong)(manifest.Version + 9999), manifest.dicFileInfo["f9999.bundle"].Size);
                break;
            case "ids":
                // Deleted and made again on every pass: absent or whole, never a part.
                AssertWholeOrAbsent(Path.Combine(directory, "device_id"), "^[0-9a-f]{32}$");
                AssertWholeOrAbsent(Path.Combine(directory, "android_id"), "^[0-9a-f]{16}$");
                break;
        }
    }

    private static void AssertWholeOrAbsent(string path, string pattern)
    {
        if (File.Exists(path))
        {
            Assert.Matches(pattern, File.ReadAllText(path));
        }
    }

    private static void RunAndKill(string writer, string directory, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ProbePath);
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(directory);
        start.Environment["NO_COLOR"] = "1";
        using var process = Process.Start(start)!;
        var ready = new TaskCompletionSource();
        var errors = new System.Text.StringBuilder();
        // Both handlers are attached before reading begins, so an early ready line is not lost.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
        };
        // Standard error is drained all along, since a full pipe would block the probe. The lock
        // is needed because lines may still arrive while Errors reads the text.
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        string Errors()
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ready.Task.Wait(StartLimit))
            {
                Assert.Fail($"The {writer} probe did not get ready (exited: {process.HasExited}): {Errors()}");
            }
            Thread.Sleep(after);
            // A probe that had already ended would have no write to interrupt, and the kill would
            // prove nothing.
            Assert.False(process.HasExited, $"The {writer} probe stopped by itself: {Errors()}");
        }
        finally
        {
            // Runs after a failed assertion too, so the probe does not outlive the test. Waiting
            // for the exit keeps Check from reading while the probe still writes.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static string ProbePath
    {
        get
        {
            // The last two directories of the test's own output path give framework and
            // configuration, so the probe comes from the same kind of build. The walk up to
            // Orvane.sln finds the root.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "Orvane.sln")))
            {
                root = root.Parent;
            }
            var probe = Path.Combine(root?.FullName ?? throw new InvalidOperationException("No Orvane.sln above " + here.FullName),
                "tests", "WriterProbe", "bin", configuration, framework, "Orvane.WriterProbe.dll");
            return File.Exists(probe) ? probe : throw new FileNotFoundException("The writer probe is not built at " + probe, probe);
        }
    }

    [GeneratedRegex(@"^1\.0\.\d+$")]
    private static partial Regex VersionText();
}

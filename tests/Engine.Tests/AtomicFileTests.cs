/*
 * Exercises AtomicFile in a real temporary directory: a write either replaces the whole content or
 * leaves what was there, and nothing remains at the path given by TempPathFor. The cases cover a
 * writer that throws, a target that is a directory, a leftover temporary and concurrent writers.
 * xUnit makes a new instance for each test, so each gets its own directory, which Dispose deletes.
 */
namespace Orvane.Engine.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("orvane-atomic-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_write_that_fails_halfway_keeps_the_old_file_and_leaves_no_temporary()
    {
        var path = Path.Combine(_directory, "sub", "state.bin");
        // The "sub" directory does not exist yet, so this write also relies on AtomicFile creating
        // it.
        AtomicFile.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes go to the stream before the exception, so the failure comes after writing
            // has begun.
            stream.Write("new, half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void A_target_that_cannot_be_replaced_fails_without_leaving_a_temporary()
    {
        var path = Path.Combine(_directory, "taken");
        Directory.CreateDirectory(path);

        // ThrowsAny also accepts types derived from IOException, where Throws would demand the
        // exact type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, [1, 2, 3]));

        Assert.True(Directory.Exists(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void A_stale_temporary_from_an_interrupted_write_is_replaced()
    {
        var path = Path.Combine(_directory, "v");
        // Longer than the new content, so writing over it without truncation would leave garbage
        // after "1.0.2".
        File.WriteAllText(AtomicFile.TempPathFor(path), "torn garbage that is longer than the content");

        AtomicFile.WriteAllText(path, "1.0.2");

        Assert.Equal("1.0.2", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void Writers_of_one_file_on_many_threads_take_turns_and_one_whole_content_wins()
    {
        var path = Path.Combine(_directory, "shared.bin");
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var bytes = new byte[50_000];
            // Each writer uses a single value of its own, so a mix of two writers would show as
            // differing bytes. Which writer comes last is left open.
            Array.Fill(bytes, (byte)i);
            AtomicFile.WriteAllBytes(path, bytes);
        });

        var result = File.ReadAllBytes(path);
        Assert.Equal(50_000, result.Length);
        Assert.All(result, b => Assert.Equal(result[0], b));
        Assert.False(File.Exists(AtomicFile.TempPathFor(path)));
    }
}

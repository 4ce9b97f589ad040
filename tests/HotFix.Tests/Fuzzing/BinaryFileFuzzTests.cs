/*
 * Writes one valid player save, then 3000 times mutates its bytes, puts the result at the same
 * path and reads it through Mgr.ReadFromBinaryFile. The tally is given InvalidDataException and
 * InvalidCastException as the documented errors, and each input as hex.
 */
using HotFix_Orvane;
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.HotFix.Tests.Fuzzing;

/// <summary>Damaged binary object files: reading may raise only the documented errors.</summary>
public sealed class BinaryFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("orvane-fuzz-binary-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Binary_object_files()
    {
        var path = Path.Combine(_directory, "save.bin");
        var player = new Player { id = 1001, name = "Tarnwell", level = 3 };
        player.money[11] = Money.Create(11, 1000);
        Mgr.WriteToBinaryFile(path, player);
        // Held in memory because the loop overwrites the file; each mutation starts from this
        // valid save.
        var seed = File.ReadAllBytes(path);

        var fuzzer = new Fuzzer(1540);
        var tally = new FuzzTally("Mgr.ReadFromBinaryFile<Player>", typeof(InvalidDataException), typeof(InvalidCastException));
        for (var i = 0; i < 3000; i++)
        {
            var input = fuzzer.MutateBytes(seed);
            File.WriteAllBytes(path, input);
            tally.Run(Convert.ToHexString(input), () => Mgr.ReadFromBinaryFile<Player>(path));
        }
        output.WriteLine(tally.ToString());
    }
}

/*
 * Checks that Mgr.WriteToBinaryFile and Mgr.ReadFromBinaryFile restore a record, tell a wrong type
 * from a damaged file, and release the file in either case. Each test writes a real file in its
 * own temporary directory, in some cases alters its bytes, and reads it back. A record is stored
 * with its type name and a content flag, which is why a read can fail with a type error before any
 * content is used.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.UI.Module;

public sealed class BinaryFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own directory and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvane-binfile-tests", Guid.NewGuid().ToString("N"));

    public BinaryFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath(string name = "save.bin") => Path.Combine(_dir, name);

    /// <summary>
    /// The dictionary key 11 repeats the first argument of Money.Create, and the round trip looks
    /// the entry up by that key.
    /// </summary>
    private static Player Sample()
    {
        var player = new Player { id = 1001, name = "Tarnwell", level = 3 };
        player.money[11] = Money.Create(11, 1000);
        return player;
    }

    /// <summary>
    /// The first write leaves a record with id 1. Reading 1001 afterwards shows that it was
    /// replaced, since a read returns the record at the start of the file.
    /// </summary>
    [Fact]
    public void Round_trip_restores_the_record_and_overwrite_replaces_it()
    {
        var path = FilePath();
        Mgr.WriteToBinaryFile(path, new Player { id = 1 });
        Mgr.WriteToBinaryFile(path, Sample());

        var read = Mgr.ReadFromBinaryFile<Player>(path)!;

        Assert.Equal((1001, "Tarnwell", 3, 1000), (read.id, read.name, read.level, read.money[11].amount));
        AssertClosed(path);
    }

    /// <summary>
    /// Reading starts at the beginning and returns one record, so the appended one makes the file
    /// longer without changing the result.
    /// </summary>
    [Fact]
    public void Append_keeps_the_first_record_readable()
    {
        var path = FilePath();
        Mgr.WriteToBinaryFile(path, Sample());
        var length = new FileInfo(path).Length;

        Mgr.WriteToBinaryFile(path, new Player { id = 2 }, append: true);

        Assert.True(new FileInfo(path).Length > length);
        Assert.Equal(1001, Mgr.ReadFromBinaryFile<Player>(path)!.id);
    }

    [Fact]
    public void An_empty_object_reads_back_empty()
    {
        var path = FilePath();
        Mgr.WriteToBinaryFile<Player?>(path, null);

        Assert.Null(Mgr.ReadFromBinaryFile<Player>(path));
    }

    /// <summary>
    /// Its getter throws while the object is being encoded, which produces a failure in the middle
    /// of a write.
    /// </summary>
    public sealed class Unwritable
    {
        public int Value => throw new InvalidOperationException("no value");
    }

    /// <summary>
    /// Comparing all bytes demands that encoding finishes before the file is opened for
    /// overwriting; truncating first would lose the old record.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_encoded_leaves_the_existing_file_intact()
    {
        var path = FilePath();
        Mgr.WriteToBinaryFile(path, Sample());
        var before = File.ReadAllBytes(path);

        Assert.Throws<InvalidOperationException>(() => Mgr.WriteToBinaryFile(path, new Unwritable()));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(1001, Mgr.ReadFromBinaryFile<Player>(path)!.id);
    }

    [Fact]
    public void A_missing_file_raises_not_found()
    {
        Assert.Throws<FileNotFoundException>(() => Mgr.ReadFromBinaryFile<Player>(FilePath("none.bin")));
    }

    /// <summary>
    /// The error names the stored type, Money, and not the requested one, so a reader of the
    /// message learns what the file holds.
    /// </summary>
    [Fact]
    public void Another_stored_type_raises_a_type_error_and_closes_the_file()
    {
        var path = FilePath();
        Mgr.WriteToBinaryFile(path, Money.Create(11, 5));

        var error = Assert.Throws<InvalidCastException>(() => Mgr.ReadFromBinaryFile<Player>(path));

        Assert.Contains("HotFix_Orvane.Money", error.Message);
        AssertClosed(path);
    }

    /// <summary>
    /// Each entry turns the bytes of a valid file into a damaged version. The patch positions
    /// depend on the type name: its length is at byte 5, its 20 characters fill bytes 6 to 25, and
    /// the flag follows at 26. Renaming Player or its namespace moves the flag.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "not ours", _ => "hello world"u8.ToArray() },
        { "cut short", bytes => bytes[..(bytes.Length / 2)] },
        { "bad json", bytes => { var b = (byte[])bytes.Clone(); b[^3] = (byte)'{'; return b; } },
        // Byte 5 starts the length of the type name, "HotFix_Orvane.Player" (20 bytes); byte 26 is the content flag.
        { "bad length prefix", bytes => Patch(bytes, 5, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF) },
        { "length past the end", bytes => Patch(bytes, 5, 0xFF, 0xFF, 0xFF, 0x07) },
        { "bad content flag", bytes => Patch(bytes, 26, 7) },
        { "invalid text", bytes => Patch(bytes, 6, 0xFF, 0xFE) },
    };

    private static byte[] Patch(byte[] bytes, int at, params byte[] values)
    {
        var copy = (byte[])bytes.Clone();
        values.CopyTo(copy, at);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_raises_invalid_data_naming_the_file_and_closes_it(string what, Func<byte[], byte[]> damage)
    {
        var path = FilePath(what.Replace(' ', '_') + ".bin");
        Mgr.WriteToBinaryFile(path, Sample());
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var error = Assert.Throws<InvalidDataException>(() => Mgr.ReadFromBinaryFile<Player>(path));

        Assert.Contains(path, error.Message);
        AssertClosed(path);
    }

    /// <summary>
    /// Asks for sole access to the file, so opening it throws if a stream from the read or write
    /// before is still holding it.
    /// </summary>
    private static void AssertClosed(string path)
    {
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }
}

/*
 * Tests the FileUtils operations on real files: listing, copying, moving, deleting, saving and
 * zipping, plus two values read from the Android classes. Nearly every test builds a small tree in
 * a temporary directory, calls one or more operations and compares the resulting files with an
 * exact expected list. Many cases concern what must survive a refused or failed operation, so the
 * tree is compared after the exception too. The log handler and the Android environment are static
 * state, so the tests that change them restore them in a finally block.
 */
using System.IO.Compression;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Rendering;
using Pellam;

namespace Orvane.Game.Tests.Services;

public sealed class FileUtilsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so each starts with its own
    /// directory. The indexer turns a relative name into a path inside it, and Snapshot lists files
    /// as "path=content", so one comparison covers names and contents.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// "*" accepts every file, while any other value is compared with the end of the name, case
    /// included: ".JSON" finds none of the ".json" files.
    /// </summary>
    [Theory]
    [InlineData(false, ".json", new[] { "a.json" })]
    [InlineData(true, ".json", new[] { "a.json", "sub/c.json", "sub/deeper/d.json" })]
    [InlineData(true, "*", new[] { "a.json", "b.txt", "sub/c.json", "sub/deeper/d.json" })]
    [InlineData(true, ".JSON", new string[0])]
    public void FileList_filters_by_suffix_and_recurses_on_request(bool recursion, string suffix, string[] expected)
    {
        foreach (string file in new[] { "root/a.json", "root/b.txt", "root/sub/c.json", "root/sub/deeper/d.json" })
            _dir.Write(file, file);

        List<string> files = FileUtils.FileList(_dir["root"], recursion, suffix);

        Assert.All(files, f => Assert.True(Path.IsPathFullyQualified(f), f));
        // Sorted here because the file system does not promise a listing order; the order itself
        // has its own test.
        Assert.Equal(expected, files.Select(f => Path.GetRelativePath(_dir["root"], f).Replace('\\', '/')).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void FileList_puts_a_subdirectorys_files_where_the_subdirectory_is_listed()
    {
        _dir.Write("root/a.txt", "");
        _dir.Write("root/m/b.txt", "");
        _dir.Write("root/z.txt", "");
        // The expected order is taken from the file system at run time, with the entry "m"
        // replaced by the file inside it. A fixed list could fail on a system that enumerates
        // differently.
        string[] listed = Directory.EnumerateFileSystemEntries(_dir["root"]).Select(Path.GetFileName).ToArray()!;
        string[] expected = listed.Select(name => name == "m" ? "m/b.txt" : name).ToArray();

        var files = FileUtils.FileList(_dir["root"], true, "*").Select(f => Path.GetRelativePath(_dir["root"], f).Replace('\\', '/'));

        Assert.Equal(expected, files);
        // A directory that does not exist yields an empty list and no exception.
        Assert.Empty(FileUtils.FileList(_dir["missing"], true, "*"));
    }

    /// <summary>
    /// Both modes overwrite shared.txt. They differ in old.txt and sub/old.txt, which exist only in
    /// the destination: replacing removes them, merging keeps them, even inside a subdirectory both
    /// sides have.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "shared.txt=new", "sub/x.txt=x" })]
    [InlineData(false, new[] { "old.txt=old", "shared.txt=new", "sub/old.txt=old", "sub/x.txt=x" })]
    public void Replacing_copy_leaves_an_exact_copy_while_merging_copy_keeps_destination_files(bool replace, string[] expected)
    {
        _dir.Write("src/shared.txt", "new");
        _dir.Write("src/sub/x.txt", "x");
        _dir.Write("dst/old.txt", "old");
        _dir.Write("dst/shared.txt", "stale");
        _dir.Write("dst/sub/old.txt", "old");

        if (replace)
            FileUtils.CopyAndReplaceDirectory(_dir["src"], _dir["dst"]);
        else
            FileUtils.CopyFiles(_dir["src"], _dir["dst"]);

        Assert.Equal(expected, _dir.Snapshot("dst"));
        Assert.Equal(["shared.txt=new", "sub/x.txt=x"], _dir.Snapshot("src"));
    }

    [Fact]
    public void Copies_into_a_missing_destination_create_it()
    {
        _dir.Write("src/a.txt", "a");
        // The parent "new" does not exist either, so the whole chain of directories has to be
        // created.
        FileUtils.CopyFiles(_dir["src"], _dir["new/one"]);
        FileUtils.CopyAndReplaceDirectory(_dir["src"], _dir["new/two"]);
        Assert.Equal(["a.txt=a"], _dir.Snapshot("new/one"));
        Assert.Equal(["a.txt=a"], _dir.Snapshot("new/two"));
    }

    [Fact]
    public void CopyFiles_with_a_missing_source_only_logs()
    {
        var errors = new List<string>();
        Action<LogLevel, string> capture = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        // The event is static, so a handler left attached would go on collecting messages from
        // later tests; hence the finally block.
        EngineLog.MessageLogged += capture;
        try
        {
            FileUtils.CopyFiles(_dir["missing"], _dir["dst"]);
        }
        finally
        {
            EngineLog.MessageLogged -= capture;
        }

        // Exactly one error is expected, and the destination must not be created on the way.
        Assert.Equal(["Directory not found: " + _dir["missing"]], errors);
        Assert.False(Directory.Exists(_dir["dst"]));
    }

    [Fact]
    public void Replacing_copy_refuses_a_missing_source_or_itself_before_deleting_anything()
    {
        _dir.Write("dst/keep.txt", "keep");
        _dir.Write("src/a.txt", "a");

        // The replacing copy deletes its destination first, so the source has to be checked
        // earlier; otherwise a mistyped source would cost the destination its files.
        var missing = Assert.Throws<DirectoryNotFoundException>(() => FileUtils.CopyAndReplaceDirectory(_dir["missing"], _dir["dst"]));
        Assert.Contains(_dir["missing"], missing.Message);
        Assert.Throws<IOException>(() => FileUtils.CopyAndReplaceDirectory(_dir["src"], _dir["src"]));
        // A destination inside the source would make the copy meet its own output.
        Assert.Throws<IOException>(() => FileUtils.CopyFiles(_dir["src"], _dir["src/inner"]));
        // Here the source lies inside the destination, so clearing the destination would delete
        // the source before it was copied.
        Assert.Throws<IOException>(() => FileUtils.CopyAndReplaceDirectory(_dir["src"], _dir.Path));

        Assert.Equal(["keep.txt=keep"], _dir.Snapshot("dst"));
        Assert.Equal(["a.txt=a"], _dir.Snapshot("src"));
    }

    [Fact]
    public void Move_replaces_files_and_directories_and_ignores_missing_sources()
    {
        _dir.Write("a.txt", "a");
        _dir.Write("b.txt", "b");
        _dir.Write("from/x.txt", "x");
        _dir.Write("to/old.txt", "old");

        FileUtils.Move(_dir["a.txt"], _dir["b.txt"]);
        FileUtils.Move(_dir["from"], _dir["to"]);
        // With no source there is nothing to move, and b.txt must keep the "a" it has just
        // received.
        FileUtils.Move(_dir["nothing"], _dir["b.txt"]);
        // Moving a file onto itself must leave it in place; deleting the destination first would
        // destroy the only copy.
        FileUtils.Move(_dir["b.txt"], _dir["b.txt"]);

        Assert.Equal(["b.txt=a", "to/x.txt=x"], _dir.Snapshot(""));
        // Neither a target inside the source nor one that contains it can be replaced without
        // losing the source, so both are refused and the tree stays the same.
        Assert.Throws<IOException>(() => FileUtils.Move(_dir["to"], _dir["to/inner"]));
        Assert.Throws<IOException>(() => FileUtils.Move(_dir["to"], _dir.Path));
        Assert.Equal(["b.txt=a", "to/x.txt=x"], _dir.Snapshot(""));
    }

    [Fact]
    public void Delete_operations_remove_what_exists_and_ignore_the_rest()
    {
        _dir.Write("d/sub/f.txt", "f");
        _dir.Write("g.txt", "g");

        FileUtils.DeleteDirectoryIfExists(_dir["d"]);
        FileUtils.DeleteFileIfExists(_dir["g.txt"]);
        // The second round finds nothing at either path and must pass silently.
        FileUtils.DeleteDirectoryIfExists(_dir["d"]);
        FileUtils.DeleteFileIfExists(_dir["g.txt"]);

        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Fact]
    public void SaveFile_replaces_the_file_and_leaves_no_temporary_file()
    {
        _dir.Write("out/data.bin", "old");
        FileUtils.SaveFile([1, 2, 3], _dir["out"], "data.bin");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(_dir["out/data.bin"]));
        // Listing the whole directory would reveal a leftover temporary file under whatever name
        // it had.
        Assert.Equal([_dir["out/data.bin"]], Directory.GetFileSystemEntries(_dir["out"]));
    }

    [Fact]
    public void A_failed_save_keeps_what_was_there_and_leaves_no_temporary_file()
    {
        // A non-empty directory already occupies the target name, so the save cannot put its file
        // there and has to fail.
        Directory.CreateDirectory(_dir["out/taken"]);
        File.WriteAllText(_dir["out/taken/inner.txt"], "kept");

        // ThrowsAny also accepts exceptions derived from IOException, whereas Throws demands the
        // exact type.
        Assert.ThrowsAny<IOException>(() => FileUtils.SaveFile([9], _dir["out"], "taken"));
        Assert.Throws<DirectoryNotFoundException>(() => FileUtils.SaveFile([9], _dir["missing"], "a.bin"));

        Assert.Equal(["taken/inner.txt=kept"], _dir.Snapshot("out"));
        Assert.Equal([_dir["out/taken"]], Directory.GetFileSystemEntries(_dir["out"]));
    }

    /// <summary>
    /// An empty string is refused like null, with the same exception type. Each row has one bad
    /// argument, so the reported parameter name is unambiguous.
    /// </summary>
    [Theory]
    [InlineData(false, "dir", "name", "bytes")]
    [InlineData(true, "", "name", "dirPath")]
    [InlineData(true, null, "name", "dirPath")]
    [InlineData(true, "dir", "", "fileName")]
    [InlineData(true, "dir", null, "fileName")]
    public void Saves_refuse_missing_arguments(bool withData, string? dir, string? name, string parameter)
    {
        // "dir" stands for the real temporary directory, which attribute arguments cannot contain;
        // null and the empty string go through unchanged.
        string? dirPath = dir == "dir" ? _dir.Path : dir;
        var saveFile = Assert.Throws<ArgumentNullException>(() => FileUtils.SaveFile(withData ? [1] : null!, dirPath!, name!));
        Assert.Equal(parameter, saveFile.ParamName);
        var texture = withData ? new Texture2D(1, 1) : null;
        var savePng = Assert.Throws<ArgumentNullException>(() => FileUtils.SavePNG(texture!, dirPath!, name!));
        // Both methods use the same names for directory and file; only the first parameter
        // differs, "bytes" in one and "texture" in the other.
        Assert.Equal(parameter == "bytes" ? "texture" : parameter, savePng.ParamName);
    }

    [Fact]
    public void SavePNG_writes_a_png_of_the_texture()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        // Alpha 128 checks that partial transparency survives the round trip along with the
        // colour.
        texture.SetPixel32(1, 0, new Color32(0, 0, 255, 128));

        FileUtils.SavePNG(texture, _dir.Path, "shot.png");

        Texture2D loaded = Texture2D.LoadPng(File.ReadAllBytes(_dir["shot.png"]));
        Assert.Equal(texture.GetPixels32(), loaded.GetPixels32());
    }

    /// <summary>
    /// An empty destination name gives the source name plus ".zip" in the base directory, and a
    /// trailing slash on the source makes no difference. A given name is taken relative to the base
    /// directory.
    /// </summary>
    [Theory]
    [InlineData("logs", "", "logs.zip")]
    [InlineData("logs/", "", "logs.zip")]
    [InlineData("logs", "out/all.zip", "out/all.zip")]
    public void ZipDirectory_stores_paths_relative_to_the_source(string source, string destFileName, string archive)
    {
        _dir.Write("logs/a.log", "a");
        _dir.Write("logs/day/b.log", "b");
        Directory.CreateDirectory(_dir["out"]);
        // The old file is plain text, not a zip, so opening the archive works only if it was
        // replaced entirely.
        File.WriteAllText(_dir[archive], "an older archive");

        FileUtils.ZipDirectory(_dir.Path, source, destFileName);

        using ZipArchive zip = ZipFile.OpenRead(_dir[archive]);
        // Entry names leave out the "logs/" prefix and use forward slashes.
        Assert.Equal(["a.log", "day/b.log"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using var reader = new StreamReader(zip.GetEntry("day/b.log")!.Open());
        Assert.Equal("b", reader.ReadToEnd());
    }

    [Fact]
    public void ZipDirectory_refuses_a_missing_source_naming_it()
    {
        var error = Assert.Throws<DirectoryNotFoundException>(() => FileUtils.ZipDirectory(_dir.Path, "nothing", ""));
        Assert.Contains(Path.Combine(_dir.Path, "nothing"), error.Message);
        // The refusal must come before an archive is created.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
    }

    [Theory]
    [InlineData(33)]
    [InlineData(17)]
    public void Api_level_and_free_space_come_from_the_android_classes(int apiLevel)
    {
        using var engine = new HeadlessEngine();
        AndroidEnvironment previous = AndroidRuntime.Environment;
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            ReadIntSetting = (key, fallback) => key == AndroidEnvironment.SdkIntSettingKey ? apiLevel : fallback,
        };
        try
        {
            Assert.Equal(apiLevel, FileUtils.AndroidAPILevel);
            long free = FileUtils.FreeSpace;
            // Free space differs between machines, so the test checks only that it is positive and
            // a whole multiple of 4096.
            Assert.True(free > 0);
            Assert.Equal(0, free % 4096);
        }
        finally
        {
            AndroidRuntime.Environment = previous;
        }
    }
}

/*
 * Compares two ways of computing the MD5 of one temporary file, which Setup writes and Cleanup
 * deletes with its directory.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Orlux;

namespace Orvane.Bench.Utils;

/// <summary>Digest of a 64 MB file: the helper against the runtime's incremental MD5 over a file stream.</summary>
[Config(typeof(InProcessShortRunConfig))]
public class MD5FileBenchmarks
{
    private string _dir = null!;
    private string _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("orvane-md5-bench-").FullName;
        _path = Path.Combine(_dir, "data.bin");
        var block = new byte[1 << 20];
        var random = new Random(5);
        // Disposed when Setup returns, so the data is flushed and the file closed before a
        // benchmark opens it.
        using var file = File.Create(_path);
        // 64 blocks of 1 MiB make 67,108,864 bytes; refilling the block each time keeps them from
        // repeating.
        for (var i = 0; i < 64; i++)
        {
            random.NextBytes(block);
            file.Write(block);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public string MD5File() => MD5Utils.MD5File(_path);

    [Benchmark(Baseline = true)]
    public string RuntimeIncrementalMD5()
    {
        using var stream = File.OpenRead(_path);
        using var md5 = MD5.Create();
        return Convert.ToHexStringLower(md5.ComputeHash(stream));
    }
}

using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Pellam;

namespace Orvane.Bench.Host;

/// <summary>
/// The grid reader on a 10,000-row table against a plain line-and-comma split (what one writes
/// when quotes never occur) and against the runtime's own full-dialect reader, TextFieldParser
/// (quoted fields, doubled quotes), which needs no package.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class CsvReaderBenchmark
{
    private string _text = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        var builder = new StringBuilder();
        builder.Append("id,name,level,attack,speed,description\n");
        for (var i = 0; i < 10_000; i++)
        {
            builder.Append(i).Append(',')
                .Append("unit_").Append(i).Append(',')
                .Append(random.Next(1, 100)).Append(',')
                .Append(random.Next(10, 5000)).Append(',')
                .Append((random.NextDouble() * 10).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append("a plain description of unit ").Append(i).Append('\n');
        }
        _text = builder.ToString();
    }

    [Benchmark(Baseline = true)]
    public int SplitBaseline()
    {
        var rows = new List<string[]>();
        foreach (var line in _text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None))
        {
            rows.Add(line.Length == 0 ? [] : line.Split(','));
        }
        return rows.Count;
    }

    [Benchmark]
    public int TextFieldParserBaseline()
    {
        var rows = new List<string[]>();
        using var parser = new Microsoft.VisualBasic.FileIO.TextFieldParser(new StringReader(_text))
        {
            TextFieldType = Microsoft.VisualBasic.FileIO.FieldType.Delimited,
            HasFieldsEnclosedInQuotes = true,
            TrimWhiteSpace = false,
        };
        parser.SetDelimiters(",");
        while (parser.ReadFields() is { } fields)
        {
            rows.Add(fields);
        }
        return rows.Count;
    }

    [Benchmark]
    public int GridReader() => CsvBaseLoader.Parse(_text).Count;
}

/// <summary>A short job run inside the benchmark process (the project and assembly names differ).</summary>
public sealed class ShortInProcessConfig : ManualConfig
{
    public ShortInProcessConfig() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
}

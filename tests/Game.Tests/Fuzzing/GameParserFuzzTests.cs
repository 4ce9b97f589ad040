/*
 * Feeds damaged variants of valid sample data to the game's manifest, CSV, compression, JSON and
 * configuration readers. Each test follows the same path: a Fuzzer alters the seed, a FuzzTally
 * runs the reader on the result, and the tally's summary goes to the test output. The exception
 * types handed to the tally are the ones a reader may throw on bad input. To cover another reader,
 * give it a seed that reaches its special cases and the exceptions its callers are prepared for.
 */
using System.Text;
using System.Text.Json;
using Orlux;
using Orvane.Testing;
using Pellam;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Fuzzing;

/// <summary>Damaged inputs for the game's readers: only their documented exception types may come out.</summary>
public sealed class GameParserFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 3000;

    /// <summary>
    /// Target for the CSV records. The field names match the seed's headers letter for letter, and
    /// the enum fields receive integers through the column transforms.
    /// </summary>
    public sealed class Row
    {
        public string? name;
        public GameChannel.Source source;
        public GameChannel.EnvMode mode;
        public int count;
        public float ratio;
        public bool flag;
        public string ReadOnly => "fixed";
    }

    [Fact]
    public void Manifests()
    {
        // The lines have three or five fields, so both the short and the long form are damaged.
        // One number is 18446744073709551615, the largest an unsigned 64-bit integer holds, so a
        // slight change can push it out of range; that is where OverflowException comes in.
        const string Seed = "12|abc\na.bundle|d41d8|100\nb.bundle|e99a1|5|False|7\nc/d.bundle|ffff|18446744073709551615|True|-3\n";
        var fuzzer = new Fuzzer(1530);
        var tally = new FuzzTally("ABResInfo", typeof(FormatException), typeof(OverflowException), typeof(ArgumentException));
        // The untouched seed must parse. It runs outside the tally, so an exception here fails the
        // test at once instead of being accepted as a result of damage.
        _ = new ABResInfo(Seed, true);
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateText(Seed);
            // The constructor's flag alternates, giving each value half of the inputs. The lambda
            // reads i when it runs, so it has to run within its own iteration.
            tally.Run(input, () => _ = new ABResInfo(input, i % 2 == 0));
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Csv_tables()
    {
        // Packs the dialect into a few rows: a comma, doubled quotes and a line break inside
        // quotes, empty cells, spaces around a number, and both "\r\n" and "\n" as row ends.
        const string Seed = "name,source,mode,count,ratio,flag\ndev,1,0,3,0.5,true\n\"a,b\",101,1, 7 ,1.25,0\n\"say \"\"hi\"\"\",102,1,,,\r\nline,\"x\ny\",0,1,2,1\n";
        var columns = new Dictionary<string, CsvColumn>
        {
            ["source"] = new(CsvColumn.ToInt32),
            ["mode"] = new(CsvColumn.ToInt32),
            ["count"] = new(CsvColumn.ToInt32),
            ["ratio"] = new(CsvColumn.ToSingle),
            ["flag"] = new(CsvColumn.ToBoolean),
            ["ReadOnly"] = new(null),
        };
        var fuzzer = new Fuzzer(1531);
        // Records and maps are tallied apart, though both readers get the same input: records go
        // through the column transforms, while maps take the cells as strings.
        var records = new FuzzTally("CsvBaseLoader.ReadCsvString<record>", typeof(FormatException));
        var maps = new FuzzTally("CsvBaseLoader.ReadCsvString<map>", typeof(FormatException));
        CsvBaseLoader.ReadCsvString<Row>(Seed, columns, _ => { });
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateText(Seed);
            records.Run(input, () => CsvBaseLoader.ReadCsvString<Row>(input, columns, _ => { }, "fuzz.csv"));
            maps.Run(input, () => CsvBaseLoader.ReadCsvString<Dictionary<string, string>>(input, null, _ => { }, "fuzz.csv"));
        }
        output.WriteLine(records.ToString());
        output.WriteLine(maps.ToString());
    }

    [Fact]
    public void Compressed_data()
    {
        // 400 repeats of 25 characters make 10,000 bytes of repetitive text.
        var seed = ZipUtils.Compress(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("resource data 0123456789 ", 400))));
        var fuzzer = new Fuzzer(1532);
        var tally = new FuzzTally("ZipUtils.Decompress", typeof(InvalidDataException));
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateBytes(seed);
            // The tally takes its input as text, so the bytes are passed as hex. The last
            // argument, 1,048,576, is far above the 10,000 bytes of the undamaged data.
            tally.Run(Convert.ToHexString(input), () => ZipUtils.Decompress(input, 0, input.Length, 1 << 20));
        }
        output.WriteLine(tally.ToString());
    }

    [Fact]
    public void Language_and_message_tables()
    {
        const string Languages = """{ "defaultLanguage": "en-US", "languages": [ { "code": "en-US", "name": "English" }, { "code": "zh-CN", "name": "简体中文" } ] }""";
        // The raw string keeps both backslashes, so the JSON value decodes to a backslash followed
        // by "n", not to a line break. The second entry leaves out several languages, which makes
        // missing members part of the undamaged data.
        const string Messages = """[ { "id": "Confirm", "zh_cn": "确定", "zh_tw": "確定", "en": "OK\\nnow", "ja": "はい", "ko": "확인" }, { "id": "Cancel", "en": "Cancel" } ]""";
        var fuzzer = new Fuzzer(1533);
        var languages = new FuzzTally("JsonUtil.Decode<LanguageConfig> (language_config)", typeof(JsonException));
        var messages = new FuzzTally("JsonUtil.Decode<List<VerLangConfig>> (VerCheckLang)", typeof(JsonException));
        for (var i = 0; i < Inputs; i++)
        {
            var language = fuzzer.MutateJson(Languages);
            // The lookup runs inside the tallied action, so input that decodes but leaves an
            // object GetLanguage can't handle is caught as well.
            languages.Run(language, () => JsonUtil.Decode<LanguageConfig>(language).GetLanguage("en-US"));
            var message = fuzzer.MutateJson(Messages);
            messages.Run(message, () => JsonUtil.Decode<List<VerLangConfig>>(message));
        }
        output.WriteLine(languages.ToString());
        output.WriteLine(messages.ToString());
    }

    [Fact]
    public void Configuration_cells()
    {
        // Holds all three separators and signed numbers. Split at '_' alone it yields pieces such
        // as "2;3", so the integer case can meet a malformed number even without damage.
        const string Seed = "1_2;3_4#5_6;-7_+8";
        var fuzzer = new Fuzzer(1534);
        var tally = new FuzzTally("ConfigUtils (int, float, list, list of lists)", typeof(FormatException), typeof(OverflowException));
        for (var i = 0; i < Inputs; i++)
        {
            var input = fuzzer.MutateText(Seed);
            tally.Run(input, () =>
            {
                // Each of the four readers gets every fourth input, 750 in all.
                switch (i % 4)
                {
                    case 0: ConfigUtils.GetArray_int(input, '_'); break;
                    case 1: ConfigUtils.GetArray_float(input); break;
                    case 2: ConfigUtils.GetListArray(input); break;
                    default: ConfigUtils.GetListListArray(input); break;
                }
            });
        }
        output.WriteLine(tally.ToString());
    }
}

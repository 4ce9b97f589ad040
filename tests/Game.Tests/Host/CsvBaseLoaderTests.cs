/*
 * Pins down the CSV dialect and the mapping of rows to objects. The first tests compare Parse's
 * rows and cells with expected text, from a string and from a reader that delivers a few
 * characters at a time. Later ones go through ReadCsvString or ReadCsv, which take the first row
 * as the header and hand each following row to a callback as a record or a string map. The last
 * ones cover the cell converters, which turn unreadable text into zero instead of throwing.
 */
using Pellam;

namespace Orvane.Game.Tests.Host;

public class CsvBaseLoaderTests
{
    // Rows joined by '|', cells by '¦', so expectations stay readable.
    [Theory]
    [InlineData("", "")]
    [InlineData("a,b,c", "a¦b¦c")]
    [InlineData("a,b\n", "a¦b")]
    [InlineData("a,b\nc,d", "a¦b|c¦d")]
    [InlineData("a,b\r\nc,d\r\n", "a¦b|c¦d")]
    [InlineData("a,b\rc,d\r", "a¦b|c¦d")]
    [InlineData("a\n\nb", "a||b")]
    [InlineData("a\n\n", "a|")]
    [InlineData("a\r\n\r\nb", "a||b")]
    [InlineData(" a , b ", " a ¦ b ")]
    [InlineData("a,", "a¦")]
    [InlineData("a,,\n", "a¦¦")]
    [InlineData(",", "¦")]
    [InlineData("\"a,b\",c", "a,b¦c")]
    [InlineData("\"say \"\"hi\"\"\",x", "say \"hi\"¦x")]
    [InlineData("\"\"", "")]
    [InlineData("\"\",\"\"", "¦")]
    [InlineData("\"ab\"cd,e", "abcd¦e")]
    [InlineData("\"ab\" cd\"e\",f", "ab cd\"e\"¦f")]
    [InlineData("\"line1\nline2\",x", "line1\nline2¦x")]
    [InlineData("\"line1\r\nline2\",x", "line1\nline2¦x")]
    [InlineData("\"line1\rline2\",x", "line1\nline2¦x")]
    [InlineData("\"a\n\nb\"", "a\n\nb")]
    [InlineData("a\"b,c", "a\"b¦c")]
    [InlineData("\"open", "open")]
    [InlineData("\"open\n", "open")]
    [InlineData("\"open\n\n", "open\n")]
    [InlineData("x,\"q\"\r\ny", "x¦q|y")]
    public void Parse_follows_the_dialect(string text, string expected)
    {
        // The cases fix these rules: a final line break adds no row, but a blank line before it
        // does; spaces are kept; a quote is special only at the start of a cell, and text after
        // the closing quote is taken literally. Line breaks inside quotes become "\n", and a quote
        // left open ends with the text, losing one final line break.
        Assert.Equal(expected, Joined(CsvBaseLoader.Parse(text)));
        // The reader streams through a window; text handed out a character at a time puts every
        // construct across a window's end.
        foreach (var step in new[] { 1, 2, 3 })
        {
            // A step of 1 separates "\r" from "\n" and the two halves of a doubled quote; 2 and 3
            // shift the cuts to other places.
            Assert.Equal(expected, Joined(CsvBaseLoader.Parse(new TrickleReader(text, step))));
        }
    }

    /// <summary>
    /// A row without cells and a row with one empty cell both come out as empty text, so this form
    /// can't tell them apart; a separate test below does.
    /// </summary>
    private static string Joined(List<string[]> rows) => string.Join("|", rows.Select(r => string.Join("¦", r)));

    /// <summary>Hands out at most <c>step</c> characters per read.</summary>
    private sealed class TrickleReader(string text, int step) : TextReader
    {
        private int _pos;

        /// <summary>
        /// The base class's Read() and Peek() report the end of the text at once, so a parser has
        /// to take its characters through this overload. Returning 0 marks the end, which happens
        /// once _pos reaches the text's length.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            var n = Math.Min(Math.Min(step, count), text.Length - _pos);
            text.CopyTo(_pos, buffer, index, n);
            _pos += n;
            return n;
        }
    }

    [Fact]
    public void A_large_table_streams_from_its_file_without_holding_it()
    {
        // The unique name keeps simultaneous runs from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), "orvane-csv-" + Guid.NewGuid().ToString("N") + ".csv");
        try
        {
            const int Rows = 1_200_000;
            // The writer is closed at the end of this block, before the length is checked and the
            // file is read; otherwise the last buffered rows could be missing.
            using (var writer = new StreamWriter(file))
            {
                writer.Write("id,name,note\n");
                for (var i = 0; i < Rows; i++)
                {
                    writer.Write(i);
                    writer.Write(",name number ");
                    writer.Write(i);
                    writer.Write(",\"a quoted, note\"\"x\"\"\"\r\n");
                }
            }
            Assert.True(new FileInfo(file).Length > 50_000_000);

            var before = GC.GetTotalMemory(forceFullCollection: true);
            long peak = 0;
            var count = 0;
            CsvBaseLoader.ReadCsv<Dictionary<string, string>>(file, null, row =>
            {
                // Samples the memory at rows 0, 300,000, 600,000 and 900,000 only, since each
                // sample forces a full collection. The collection removes discarded rows from the
                // figure, so what remains is what the reader still holds.
                if (count++ % 300_000 == 0)
                {
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - before);
                }
                Assert.Equal("a quoted, note\"x\"", row["note"]);
            });

            // Shows that the callback ran for every data row, and so that the samples were taken
            // across the whole file.
            Assert.Equal(Rows, count);
            // The text alone would take 100 MB as a string; the rows as cells several times that.
            Assert.True(peak < 16_000_000, $"reading held {peak} bytes");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Parse_distinguishes_empty_row_from_row_with_one_empty_cell()
    {
        // The blank line is a row with no cells, while the quoted empty cell makes a row with one.
        var rows = CsvBaseLoader.Parse("h\n\n\"\"\n");
        Assert.Equal(3, rows.Count);
        Assert.Empty(rows[1]);
        Assert.Equal([""], rows[2]);
    }

    /// <summary>
    /// Mixes a property, fields, a getter without a setter and a member that no header names, so
    /// each kind of target is met.
    /// </summary>
    public sealed class Record
    {
        public string? Name { get; set; }
        public int count;
        public float ratio;
        public bool flag;
        public GameChannel.Source source;
        public string? untouched = "default";
        public string ReadOnly => "fixed";
    }

    [Fact]
    public void Records_are_mapped_by_property_then_field_with_transforms()
    {
        // The first entry redirects header "n" to the member Name and has no transform; the others
        // keep the header's name and only convert the cell.
        var columns = new Dictionary<string, CsvColumn>
        {
            ["n"] = new("Name", null),
            ["count"] = new(CsvColumn.ToInt32),
            ["ratio"] = new(CsvColumn.ToSingle),
            ["flag"] = new(CsvColumn.ToBoolean),
            ["source"] = new(CsvColumn.ToInt32),
        };
        var items = new List<Record>();
        // The second row has an unreadable integer and an empty ratio, the third stops after one
        // cell. Headers without a matching member are skipped, including "name", which differs
        // from Name only in case.
        CsvBaseLoader.ReadCsvString<Record>(
            "n,count,ratio,flag,source,unknown,name\n" +
            "first, 12 ,0.5,1,101,ignored,lower\n" +
            "second,x,,true,102\n" +
            "third\n",
            columns, items.Add);

        Assert.Equal(3, items.Count);
        Assert.Equal(("first", 12, 0.5f, true, GameChannel.Source.GOOGLE), (items[0].Name, items[0].count, items[0].ratio, items[0].flag, items[0].source));
        // "x" and the empty cell both convert to 0. The flag comes from the word "true" here and
        // from "1" in the first row.
        Assert.Equal(("second", 0, 0f, true, GameChannel.Source.NINE_GAME), (items[1].Name, items[1].count, items[1].ratio, items[1].flag, items[1].source));
        // Cells missing at the end of a row leave their members as the constructor set them.
        Assert.Equal(("third", 0, false, (GameChannel.Source)0, "default"), (items[2].Name, items[2].count, items[2].flag, items[2].source, items[2].untouched));
    }

    [Fact]
    public void Names_match_exactly_including_case()
    {
        var items = new List<Record>();
        // None of the three headers equals Name or count exactly, so the record keeps its
        // defaults.
        CsvBaseLoader.ReadCsvString<Record>("name,COUNT,Count\nx,5,6\n", CsvLoader.EMPTY_COLUMN, items.Add);
        Assert.Null(items[0].Name);
        Assert.Equal(0, items[0].count);
    }

    [Theory]
    [InlineData("a,b\n1,2,3\n", 2)]
    [InlineData("a,b\n1,2\n\"x\ny\",2,3\n", 3)]
    public void A_row_wider_than_the_header_names_its_row(string text, int row)
    {
        var e = Assert.Throws<FormatException>(() =>
            CsvBaseLoader.ReadCsvString<Dictionary<string, string>>(text, null, _ => { }));
        Assert.Contains($"row {row}", e.Message);
    }

    [Theory]
    [InlineData("count\nabc\n", "count")]
    [InlineData("ReadOnly\nabc\n", "ReadOnly")]
    public void A_value_the_member_cannot_hold_names_row_and_member(string text, string member)
    {
        // No columns are given, so no transform turns "abc" into 0 as in the mapping test above;
        // the conversion to the member itself fails. A member that can't be written gives the same
        // kind of error.
        var e = Assert.Throws<FormatException>(() => CsvBaseLoader.ReadCsvString<Record>(text, null, _ => { }));
        Assert.Contains("row 2", e.Message);
        Assert.Contains("Record." + member, e.Message);
    }

    [Fact]
    public void String_maps_pair_header_and_cells_without_using_columns()
    {
        var maps = new List<Dictionary<string, string>>();
        // This entry would rename "a" and convert its cell if it were applied; the keys and values
        // below show that maps ignore it.
        var columns = new Dictionary<string, CsvColumn> { ["a"] = new("z", CsvColumn.ToInt32) };
        CsvBaseLoader.ReadCsvString<Dictionary<string, string>>("a,b\n1,2\n3\n", columns, maps.Add);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, maps[0]);
        // A cell missing from a short row leaves its key out of the map, instead of adding an
        // empty value.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "3" }, maps[1]);
    }

    [Fact]
    public void ReadCsv_reads_the_file_as_utf8()
    {
        var path = Path.Combine(Path.GetTempPath(), "csv-" + Guid.NewGuid().ToString("N") + ".csv");
        // The encoding writes a byte order mark. If the reader kept it as part of the first
        // header, that header would no longer equal "Name" and the value would be lost.
        File.WriteAllText(path, "Name\n语言\n", new System.Text.UTF8Encoding(true));
        try
        {
            var items = new List<Record>();
            CsvBaseLoader.ReadCsv<Record>(path, null, items.Add);
            Assert.Equal("语言", Assert.Single(items).Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(" -42 ", 42 * -1)]
    [InlineData("+7", 7)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void ToInt32_parses_decimal_integers_or_yields_zero(string text, int expected)
    {
        // Surrounding spaces and a sign are accepted. A fraction is not cut to its whole part:
        // "1.5" gives 0, as does a number too large for 32 bits.
        Assert.Equal(expected, CsvColumn.ToInt32(text));
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("0", 0)]
    [InlineData(" TRUE ", 1)]
    [InlineData("false", 0)]
    [InlineData("yes", 0)]
    public void ToBoolean_gives_integers_and_reads_true_false_words(string text, int expected)
    {
        // The result is an integer, 0 or 1 in these cases. Case and surrounding spaces don't
        // matter for the two words, and another word such as "yes" counts as false.
        Assert.Equal(expected, CsvColumn.ToBoolean(text));
    }
}

/*
 * Checks how tab-separated table text becomes typed rows: quoting, conversion by member type, the
 * pairing of header names with cells, the wrapped Base64 form, and the lookups of the tables built
 * on it. Most tests pass literal text through Parse to TableParser.ParseText, which binds the
 * columns to the private Row class by name. The table tests put text into the in-memory resources
 * and go through SoundTable or ThemeTable. Errors do not throw here; they show as null, as default
 * values and as lines in the host's Sink.
 */
#pragma warning disable CS0649 // row fields are set by the parser through reflection
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Tests.Support;

namespace BlockDuo.Tests.Data;

public sealed class TableParserTests : IDisposable
{
    private readonly MemoryResources _res = new();
    private readonly TestHost _host;

    public TableParserTests() => _host = new TestHost(resources: _res);

    public void Dispose()
    {
        // The tables keep their rows in static state, so without these resets a later test could
        // be answered from this test's resources.
        SoundTable.ResetForTests();
        ThemeTable.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// The values have gaps, so a numeric cell is seen to be taken as the value and not as a
    /// position: 3 gives Red.
    /// </summary>
    public enum Kind { None, Red = 3, Blue = 7 }

    private sealed class Row : TableRow
    {
        public int ID { get; set; }
        public string Name { get; set; } = "";
        public float Speed; // a field: columns bind to fields too
        public ushort Small { get; set; }
        public byte Tiny { get; set; }
        public double Big { get; set; }
        public Kind Colour { get; set; }
        public override int Key() => ID;
    }

    private TableRow[]? Parse(string text) => TableParser.ParseText(typeof(Row), "t", text);

    /// <summary>
    /// Outer quotes are removed only as a pair, and a doubled quote inside stands for one. A cell
    /// of just two quotes gives one quote, not an empty text, and four give two. An opening quote
    /// without its partner stays as it is.
    /// </summary>
    [Theory]
    [InlineData("\"word\"", "word")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("\"\"", "\"")]
    [InlineData("\"\"\"\"", "\"\"")]
    [InlineData("\"open", "\"open")]
    [InlineData("plain", "plain")]
    public void Quote_rules(string cell, string expected) => Assert.Equal(expected, TableParser.Unquote(cell));

    [Fact]
    public void Cells_convert_by_member_type()
    {
        var rows = Parse("desc\nID\tName\tSpeed\tSmall\tTiny\tBig\tColour\n 7 \t\"hello\"\t1.5\t65535\t255\t-2.25\tBlue\n8\tx\t\t\t\t\t3\n")!;
        var r = (Row)rows[0];
        Assert.Equal((7, "hello", 1.5f, (ushort)65535, (byte)255, -2.25, Kind.Blue), (r.ID, r.Name, r.Speed, r.Small, r.Tiny, r.Big, r.Colour));
        var s = (Row)rows[1];
        // Empty cells leave a number at 0, and 3 is read as Kind.Red. In the first row the spaces
        // around 7 do not stop the conversion.
        Assert.Equal((0f, (ushort)0, Kind.Red), (s.Speed, s.Small, s.Colour));
    }

    [Theory]
    [InlineData("Small", "70000", "UInt16")]
    [InlineData("Tiny", "-1", "Byte")]
    [InlineData("ID", "1.5", "Int32")]
    [InlineData("Speed", "1,5", "Single")]
    [InlineData("Colour", "blue", "Kind")]
    public void A_bad_cell_is_logged_with_its_place_and_keeps_the_default(string column, string cell, string want)
    {
        // The lines that count are desc (1), the names (2), the good row (3) and the bad row (4),
        // which is where Row=4 comes from.
        var rows = Parse($"desc\n{column}\tName\n\n1\tok\n{cell}\tnext\n")!;
        Assert.Equal("next", ((Row)rows[1]).Name);
        // Row counts the two header lines and skips the blank one.
        Assert.True(_host.Sink.Contains($"表数据错误: Row=4 Column=1 Name={column} Want={want} Get={cell}"),
            string.Join("\n", _host.Sink.Lines));
    }

    [Fact]
    public void Headers_without_values_fail_the_line_count_and_one_value_line_gives_one_row()
    {
        // Once the blank line is dropped only two lines are left, and a table needs at least
        // three: description, names and one row.
        Assert.Null(Parse("desc\r\nID\tName\r\n\r\n"));
        Assert.True(_host.Sink.Contains("表格文件行数错误，【1】属性名称【2】变量名称【3-...】值：t"));
        Assert.Single(Parse("desc\r\nID\tName\r\n1\ta\r\n")!);
    }

    [Fact]
    public void An_empty_name_column_is_dropped_from_the_names_but_not_from_the_cells()
    {
        var rows = Parse("desc\nID\t\tName\n5\tmiddle\tlast\n")!;
        var r = (Row)rows[0];
        Assert.Equal(5, r.ID);
        // The names shrink to ID and Name, so Name takes the second cell, although its header
        // stood in the third column.
        Assert.Equal("middle", r.Name);
        rows = Parse("desc\nID\t\tName\n5\t\tlast\t\t\n")!;
        // By the same pairing the second cell is the empty one here; "last" and the cells after it
        // have no name left to bind to.
        Assert.Equal("", ((Row)rows[0]).Name);
    }

    [Fact]
    public void Unknown_columns_and_short_rows_keep_defaults()
    {
        var r = (Row)Parse("desc\nID\tNope\tName\n9\n")![0];
        Assert.Equal((9, ""), (r.ID, r.Name));
    }

    [Fact]
    public void A_wrapped_table_parses_to_the_same_rows()
    {
        const string text = "说明\nID\tName\n1\t通用-金币\n2\t\"quoted\"\n";
        var wrapped = TableParser.Wrap(text);
        var split = wrapped[..20] + "\n" + wrapped[20..]; // line breaks in the Base64 are harmless
        // Row has no value equality, so both sides are turned into tuples to be compared by
        // content.
        var plain = Parse(text)!.Cast<Row>().Select(r => (r.ID, r.Name));
        var unwrapped = Parse(split)!.Cast<Row>().Select(r => (r.ID, r.Name));
        Assert.Equal(plain, unwrapped);
    }

    [Fact]
    public void A_wrapped_text_that_is_not_Base64_gives_no_rows()
    {
        Assert.Null(Parse("quorvel!!not base64!!"));
        // A failed decoding is reported once and ends the parsing; no cell errors follow it.
        Assert.Single(_host.Sink.Lines);
    }

    [Fact]
    public void Tables_load_lazily_index_by_key_and_the_later_duplicate_wins()
    {
        _res.Add("cfg/sound", "d\nID\tName\tURL\n1\tclick\ta\n1\tclick\tb\n2\tcoin\tc\n");
        Assert.Equal("b", SoundTable.Get(1)!.URL);
        Assert.Equal(3, SoundTable.All()!.Count);
        // ByName returns the first match in row order, whereas the key index was overwritten by
        // the second row.
        Assert.Equal("a", SoundTable.ByName("click")!.URL);
        Assert.Null(SoundTable.Get(42));
    }

    [Fact]
    public void A_missing_table_stays_unloaded_and_is_tried_again()
    {
        Assert.Null(SoundTable.All());
        _res.Add("cfg/sound", "d\nID\tName\tURL\n4\tx\ty\n");
        Assert.Equal("y", SoundTable.Get(4)!.URL);
    }

    [Fact]
    public void Theme_keys_combine_id_and_kind()
    {
        _res.Add("cfg/theme", "d\nID\tIndex\tCoin\tVideo\n1\t0\t0\t0\n1\t1\t0\t2\n");
        Assert.True(ThemeTable.Get(1)!._Free());
        // Key 10001 is ID 1 with Index 1, whose Video of 2 makes it not free; the row with Coin
        // and Video both 0 is.
        Assert.False(ThemeTable.Get(10001)!._Free());
    }

    [Fact]
    public void An_empty_table_name_is_an_error()
    {
        Assert.Null(TableParser.Parse(typeof(Row), ""));
        Assert.True(_host.Sink.Contains("表名有问题"));
    }
}

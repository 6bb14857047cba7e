/*
 * Fixes the format of the tab-separated tables: a description line, a line of column names, then
 * one line per row, optionally wrapped as Base64. The tests feed small texts through
 * TableFixture.Parse and read the resulting Row objects.
 */
using BlockDuo.Data;
using static BlockDuo.Rules.Tests.Data.TableFixture;

namespace BlockDuo.Rules.Tests.Data;

public sealed class TableParserTests
{
    /// <summary>
    /// Outer quotes are dropped and doubled ones become single. A cell of just two quotes gives one
    /// quote, not empty text, and an opening quote without its partner is kept.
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
        // The cells cover spaces around a number, the largest ushort and byte, and an enum given
        // by name (Blue) or by number (3 is Red). Empty cells leave zero.
        var rows = Parse("desc\nID\tName\tSpeed\tSmall\tTiny\tBig\tColour\n 7 \t\"hello\"\t1.5\t65535\t255\t-2.25\tBlue\n8\tx\t\t\t\t\t3\n")!;
        var r = (Row)rows[0];
        Assert.Equal((7, "hello", 1.5f, (ushort)65535, (byte)255, -2.25, Kind.Blue), (r.ID, r.Name, r.Speed, r.Small, r.Tiny, r.Big, r.Colour));
        var s = (Row)rows[1];
        Assert.Equal((0f, (ushort)0, Kind.Red), (s.Speed, s.Small, s.Colour));
    }

    [Fact]
    public void An_empty_name_column_is_dropped_from_the_names_but_not_from_the_cells()
    {
        // The names close up to ID, Name while the cells keep their places, so Name reads the
        // second cell, "middle", and not the one under its own heading.
        var rows = Parse("desc\nID\t\tName\n5\tmiddle\tlast\n")!;
        var r = (Row)rows[0];
        Assert.Equal(5, r.ID);
        Assert.Equal("middle", r.Name);
        rows = Parse("desc\nID\t\tName\n5\t\tlast\t\t\n")!;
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
        // Row has no value equality, so the rows are compared as tuples.
        var plain = Parse(text)!.Cast<Row>().Select(r => (r.ID, r.Name));
        var unwrapped = Parse(split)!.Cast<Row>().Select(r => (r.ID, r.Name));
        Assert.Equal(plain, unwrapped);
    }
}

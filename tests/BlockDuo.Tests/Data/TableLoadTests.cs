/*
 * Checks how SoundTable and ThemeTable fetch their text from the host's resources on first use,
 * and which log lines faulty table text leaves. The constructor hands an in-memory resource store
 * to the TestHost, so a test can add a table afterwards and the next access finds it. Tests of bad
 * text call the fixture's Parse instead and look in the host's Sink. The loaded tables are static
 * and outlive a test, so Dispose empties them.
 */
using BlockDuo.Data;
using BlockDuo.Engine.Host;
using BlockDuo.Tests.Support;
using static BlockDuo.Rules.Tests.Data.TableFixture;

namespace BlockDuo.Tests.Data;

/// <summary>Tables read through the host's resources, and the log lines a bad table leaves.</summary>
public sealed class TableLoadTests : IDisposable
{
    private readonly MemoryResources _res = new();
    private readonly TestHost _host;

    public TableLoadTests() => _host = new TestHost(resources: _res);

    public void Dispose()
    {
        SoundTable.ResetForTests();
        ThemeTable.ResetForTests();
        _host.Dispose();
    }

    [Theory]
    [InlineData("Small", "70000", "UInt16")]
    [InlineData("Tiny", "-1", "Byte")]
    [InlineData("ID", "1.5", "Int32")]
    [InlineData("Speed", "1,5", "Single")]
    [InlineData("Colour", "blue", "Kind")]
    public void A_bad_cell_is_logged_with_its_place_and_keeps_the_default(string column, string cell, string want)
    {
        var rows = Parse($"desc\n{column}\tName\n\n1\tok\n{cell}\tnext\n")!;
        // A cell that fails to convert costs only its own value: the row stays in the result and
        // its later cells are still read.
        Assert.Equal("next", ((Row)rows[1]).Name);
        // Row counts the two header lines and skips the blank one.
        Assert.True(_host.Sink.Contains($"表数据错误: Row=4 Column=1 Name={column} Want={want} Get={cell}"),
            string.Join("\n", _host.Sink.Lines));
    }

    [Fact]
    public void Headers_without_values_fail_the_line_count_and_one_value_line_gives_one_row()
    {
        Assert.Null(Parse("desc\r\nID\tName\r\n\r\n"));
        Assert.True(_host.Sink.Contains("表格文件行数错误，【1】属性名称【2】变量名称【3-...】值：t"));
        Assert.Single(Parse("desc\r\nID\tName\r\n1\ta\r\n")!);
    }

    [Fact]
    public void A_wrapped_text_that_is_not_Base64_gives_no_rows()
    {
        Assert.Null(Parse("quorvel!!not base64!!"));
        Assert.Single(_host.Sink.Lines);
    }

    [Fact]
    public void Tables_load_lazily_index_by_key_and_the_later_duplicate_wins()
    {
        _res.Add("cfg/sound", "d\nID\tName\tURL\n1\tclick\ta\n1\tclick\tb\n2\tcoin\tc\n");
        Assert.Equal("b", SoundTable.Get(1)!.URL);
        // Both rows with key 1 stay in the list. The key index keeps the later one (b), while
        // ByName returns the first match (a).
        Assert.Equal(3, SoundTable.All()!.Count);
        Assert.Equal("a", SoundTable.ByName("click")!.URL);
        Assert.Null(SoundTable.Get(42));
    }

    [Fact]
    public void A_missing_table_stays_unloaded_and_is_tried_again()
    {
        Assert.Null(SoundTable.All());
        _res.Add("cfg/sound", "d\nID\tName\tURL\n4\tx\ty\n");
        // The failed load was not remembered as an empty table, so this access reads the resources
        // again.
        Assert.Equal("y", SoundTable.Get(4)!.URL);
    }

    [Fact]
    public void Theme_keys_combine_id_and_kind()
    {
        _res.Add("cfg/theme", "d\nID\tIndex\tCoin\tVideo\n1\t0\t0\t0\n1\t1\t0\t2\n");
        // Index moves the key by 10000: ID 1 gives key 1 for Index 0 and 10001 for Index 1.
        Assert.True(ThemeTable.Get(1)!._Free());
        Assert.False(ThemeTable.Get(10001)!._Free());
    }

    [Fact]
    public void An_empty_table_name_is_an_error()
    {
        Assert.Null(TableParser.Parse(typeof(Row), ""));
        Assert.True(_host.Sink.Contains("表名有问题"));
    }
}

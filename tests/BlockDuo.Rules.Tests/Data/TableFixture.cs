#pragma warning disable CS0649 // row fields are set by the parser through reflection
using BlockDuo.Data;

namespace BlockDuo.Rules.Tests.Data;

/// <summary>A row type with a member of each kind a table column binds to; shared with the game's table-loading tests.</summary>
internal static class TableFixture
{
    public enum Kind { None, Red = 3, Blue = 7 }

    public sealed class Row : TableRow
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

    public static TableRow[]? Parse(string text) => TableParser.ParseText(typeof(Row), "t", text);
}

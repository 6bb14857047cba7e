using System.Globalization;
using System.Reflection;
using System.Text;
using BlockDuo.Core;

namespace BlockDuo.Data;

/// <summary>Base of every table row.</summary>
public abstract class TableRow
{
    public abstract int Key();
}

/// <summary>
/// Turns a table's text into typed rows: line 1 describes, line 2 names the columns, each further
/// line is a row. A text holding the marker word is Base64 behind it.
/// </summary>
public static class TableParser
{
    public const string WrapMarker = "quorvel";

    private static readonly char[] LineBreaks = ['\n', '\r'];

    public static TableRow[]? Parse(Type rowType, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Platform.Log.Error("表名有问题");
            return null;
        }
        var text = Platform.Host.Resources.LoadText("cfg/" + name);
        if (text != null) return ParseText(rowType, name, text);
        // The table is tried again at each use: one line says it is missing.
        Platform.Log.ErrorOnce($"table cfg/{name} is missing; what it lists is left out");
        return null;
    }

    public static TableRow[]? ParseText(Type rowType, string name, string text)
    {
        if (text.Contains(WrapMarker, StringComparison.Ordinal))
        {
            var unwrapped = Unwrap(text);
            if (unwrapped == null)
            {
                Platform.Log.Error($"表格文件解码失败: {name}");
                return null;
            }
            text = unwrapped;
        }

        var lines = text.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length <= 2)
        {
            Platform.Log.Error("表格文件行数错误，【1】属性名称【2】变量名称【3-...】值：" + name);
            return null;
        }

        var columns = Bind(rowType, lines[1]);
        var rows = new TableRow[lines.Length - 2];
        for (var i = 2; i < lines.Length; i++)
        {
            var row = (TableRow)Activator.CreateInstance(rowType, nonPublic: true)!;
            var cells = lines[i].Split('\t');
            for (var c = 0; c < columns.Length; c++)
            {
                var member = columns[c];
                if (member == null || c >= cells.Length || cells[c].Length == 0) continue;
                if (TryConvert(cells[c], member.Type, out var value)) member.Set(row, value);
                else
                    Platform.Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "表数据错误: Row={0} Column={1} Name={2} Want={3} Get={4}",
                        i + 1, c + 1, member.Name, member.Type.Name, cells[c]));
            }
            rows[i - 2] = row;
        }
        return rows;
    }

    /// <summary>Deletes every marker, decodes the rest as Base64 and reads it as UTF-8; null when it does not decode.</summary>
    public static string? Unwrap(string text)
    {
        var b64 = new StringBuilder(text.Replace(WrapMarker, "", StringComparison.Ordinal));
        // Line breaks and blanks around the Base64 are harmless.
        for (var i = b64.Length - 1; i >= 0; i--)
            if (char.IsWhiteSpace(b64[i])) b64.Remove(i, 1);
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(b64.ToString()));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Wraps a table text the way the shipped tables may be wrapped.</summary>
    public static string Wrap(string text) => WrapMarker + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private sealed record Member(string Name, Type Type, Action<object, object?> Set);

    private static Member?[] Bind(Type rowType, string nameLine)
    {
        var names = nameLine.Split('\t').Where(n => n.Length > 0).ToArray();
        var members = new Member?[names.Length];
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        for (var k = 0; k < names.Length; k++)
        {
            var p = rowType.GetProperty(names[k], flags);
            if (p != null && p.CanWrite)
            {
                members[k] = new Member(p.Name, p.PropertyType, p.SetValue);
                continue;
            }
            var f = rowType.GetField(names[k], flags);
            if (f != null) members[k] = new Member(f.Name, f.FieldType, f.SetValue);
        }
        return members;
    }

    /// <summary>Converts one cell to a member's type; false when the text does not fit.</summary>
    public static bool TryConvert(string cell, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type.IsEnum)
        {
            if (Enum.TryParse(type, cell, ignoreCase: false, out var e) && (Enum.IsDefined(type, e!) || IsNumber(cell)))
            {
                value = e;
                return true;
            }
            return false;
        }
        if (type == typeof(int))
        {
            if (!int.TryParse(cell.Trim(), NumberStyles.AllowLeadingSign, inv, out var v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(ushort))
        {
            if (!ushort.TryParse(cell.Trim(), NumberStyles.Integer, inv, out var v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(byte))
        {
            if (!byte.TryParse(cell.Trim(), NumberStyles.Integer, inv, out var v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(float))
        {
            if (!float.TryParse(cell, NumberStyles.Float, inv, out var v) || !float.IsFinite(v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(double))
        {
            if (!double.TryParse(cell, NumberStyles.Float, inv, out var v) || !double.IsFinite(v)) return false;
            value = v;
            return true;
        }
        if (type == typeof(string) || !type.IsValueType)
        {
            value = Unquote(cell);
            return true;
        }
        return false;
    }

    private static bool IsNumber(string s) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>Doubled quotes become one; then an enclosing pair is removed from a text longer than 2.</summary>
    public static string Unquote(string cell)
    {
        var s = cell.Replace("\"\"", "\"", StringComparison.Ordinal);
        if (s.Length > 2 && s[0] == '"' && s[^1] == '"') s = s[1..^1];
        return s;
    }
}

/// <summary>
/// Base of every table: loaded from "cfg/" + its name on first use, indexed by row key.
/// A table that cannot be loaded stays unloaded and is tried again at its next use.
/// </summary>
public abstract class ConfigTable
{
    protected TableRow[]? _rows;
    protected Dictionary<int, int>? _index;

    public virtual bool IsEnabled() => false;
    public abstract string FileName();
    public abstract Type RowType();

    public virtual TableRow[]? GetRows()
    {
        if (!IsEnabled()) return null;
        if (_rows != null) return _rows;
        _rows = TableParser.Parse(RowType(), FileName());
        BuildIndex();
        return _rows;
    }

    public virtual void BuildIndex()
    {
        if (_rows == null) return;
        _index = new Dictionary<int, int>(_rows.Length);
        for (var i = 0; i < _rows.Length; i++) _index[_rows[i].Key()] = i;
    }

    public virtual TableRow? GetRow(int key)
    {
        if (!IsEnabled()) return null;
        if (_rows == null) GetRows();
        if (_rows == null || _index == null) return null;
        return _index.TryGetValue(key, out var at) ? _rows[at] : null;
    }
}

/// <summary>A table over one row type, with the static lookups every table offers.</summary>
public abstract class ConfigTable<TRow, TSelf> : ConfigTable
    where TRow : TableRow
    where TSelf : ConfigTable<TRow, TSelf>, new()
{
    private static TSelf? _instance;

    public static TSelf Instance => _instance ??= new TSelf();

    public override bool IsEnabled() => true;
    public override Type RowType() => typeof(TRow);

    public static TRow? Get(int key) => Instance.GetRow(key) as TRow;

    public static IReadOnlyList<TRow>? All() => Instance.GetRows() is { } rows ? Array.ConvertAll(rows, r => (TRow)r) : null;

    /// <summary>Forgets the loaded rows (tests load different texts).</summary>
    internal static void ResetForTests() => _instance = null;
}

/// <summary>Tells the start-up sequence that the tables can be used.</summary>
public sealed class TableLoader : MsgModule, IMgr
{
    public bool _Ready { get; private set; }

    public void InitMgr()
    {
        _Ready = true;
        Register(MsgID.GetTableStatus, _ => BoolResult.Create(_Ready));
    }

    public void Dispose() => ClearHandlers();
}

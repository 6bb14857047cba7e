using System.Text;
using System.Text.Json;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Games.Falling;

/// <summary>The generic list wrapper the save is written as: {"target":[...]}.</summary>
public sealed class Serialization<T>
{
#pragma warning disable CA1002, CA2227 // the stored layout is exactly this one list
    public List<T>? target { get; set; }
#pragma warning restore CA1002, CA2227
}

/// <summary>The game in progress in the store: the blocks' save codes and the row counter.</summary>
public sealed class FallSave(FallGame game)
{
    public const string KeyData = "Falling_Data";
    public const string KeyLink = "FallingLink";

    /// <summary>A stack higher than this from its top row is not resumed.</summary>
    public const int MaxLoadHeight = 9;

    /// <summary>
    /// The most rows a game can have made: cell keys (x + row * 10000) stay far from the int range,
    /// and no player makes a row a second for days on end.
    /// </summary>
    public const int MaxRows = 200_000;

    private readonly List<int> _codes = new();

    /// <summary>The board, its row counter and the score, queued together so one flush stores all three.</summary>
    public void Save()
    {
        game.Host.Store.SetString(KeyData, Write(game.Board._Blocks.Values));
        game.Host.Store.SetInt(KeyLink, game.Board._RowCount);
        game.Host.Store.SetInt(FallStats.KeyScore, game.Stats.Score);
    }

    /// <summary>{"target":[c1,c2,...]} without spaces.</summary>
    public static string Write(IEnumerable<FallBlock> blocks)
    {
        // Once a move: a builder of its own leaves no buffer shared between games.
        var text = new StringBuilder("{\"target\":[");
        var first = true;
        foreach (var b in blocks)
        {
            if (!first) text.Append(',');
            text.Append(b.Code);
            first = false;
        }
        return text.Append("]}").ToString();
    }

    public void Clear()
    {
        game.Host.Store.SetString(KeyData, "");
        game.Host.Store.SetInt(KeyLink, 0);
        game.Host.Store.SetInt(FallStats.KeyScore, game.Stats.Score);
    }

    /// <summary>Restores the saved game; false for none, a stack too high to resume, or a save that does not read.</summary>
    public bool Load()
    {
        _codes.Clear();
        var text = game.Host.Store.GetString(KeyData);
        if (string.IsNullOrEmpty(text)) return false;
        if (!TryParse(text, _codes, out var why))
        {
            game.Host.Log.Error($"slide game: the saved game \"{KeyData}\" is unreadable ({why}); starting a new game");
            _codes.Clear();
            Clear();
            return false;
        }
        var rows = game.Host.Store.GetInt(KeyLink, 0);
        if (rows is < 0 or > MaxRows)
        {
            // The board's rows are placed by this counter: without it the saved board cannot be resumed.
            game.Host.Log.Warn($"slide game: the row counter \"{KeyLink}\" is {rows}, outside 0..{MaxRows}; starting a new game");
            _codes.Clear();
            Clear();
            return false;
        }
        // A board left over from an earlier session would break the one-block-per-cell rule.
        game.Board.ClearAll(effects: false);
        foreach (var code in _codes) game.Board.Add(FallBlock.FromCode(code)!);
        game.Board._RowCount = rows;
        if (game.Board._RowCount - game.Board.Bounds().Top > MaxLoadHeight)
        {
            game.Board.ClearAll(effects: false);
            _codes.Clear();
        }
        return _codes.Count > 0;
    }

    /// <summary>Reads the codes, and checks that they make a board: valid blocks, no two sharing a cell.</summary>
    public static bool TryParse(string text, List<int> codes, out string why)
    {
        Serialization<int>? data;
        try
        {
            data = JsonSerializer.Deserialize<Serialization<int>>(text);
        }
        catch (JsonException e)
        {
            why = e.Message;
            return false;
        }
        if (data?.target == null)
        {
            why = "no \"target\" list";
            return false;
        }
        var cells = new HashSet<int>();
        foreach (var code in data.target)
        {
            var b = FallBlock.FromCode(code);
            if (b == null)
            {
                why = $"code {code} is not a block";
                return false;
            }
            if (b._Y > MaxRows)
            {
                why = $"code {code} lies past row {MaxRows}";
                ObjectPool.GiveBack(b);
                return false;
            }
            for (var i = 0; i < b._Width; i++)
            {
                if (cells.Add(FallBlock.KeyOf(b._X + i, b._Y))) continue;
                why = $"code {code} overlaps another block";
                ObjectPool.GiveBack(b);
                return false;
            }
            ObjectPool.GiveBack(b);
        }
        codes.AddRange(data.target);
        why = "";
        return true;
    }
}

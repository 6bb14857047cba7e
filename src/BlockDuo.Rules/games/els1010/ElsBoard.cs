using System.Numerics;
using System.Text.Json;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Games.Els1010;

/// <summary>
/// The 8 x 8 grid: owns the 64 board cells, saves and restores them, answers the dragged piece's
/// geometric questions, clears full lines in rings and runs the idle hint. No drawing: the cells'
/// views (if any) follow the cells, and the frame's intro is a callback.
/// </summary>
public sealed class ElsBoard
{
    public const int Size = 8;
    public const int Pitch = 83;
    public const int Inset = 22;
    public const float SnapDistance = 43f;
    public const string SaveKey = "ZfxDic";
    public const int IdleShortMs = 15000;
    public const int IdleLongMs = 40000;
    public const int IdleStepMs = 16;
    public const float GrayStart = 0.5f;
    public const float GrayStep = 0.008f;

    public readonly ElsUnit[,] _Grid = new ElsUnit[Size, Size];
    public int _IdleMs;

    private readonly Dictionary<int, int> _saved = new();
    private readonly List<ElsUnit> _placement = new(9);
    private readonly List<ElsUnit> _counted = new(9);
    private readonly List<ElsUnit> _hint = new(9);
    private readonly List<ElsUnit> _clones = new(64);
    private bool _hasHint;
    private readonly ElsGame? _game;

    /// <param name="game">the game whose board this becomes: it restores the game's saved board</param>
    /// <param name="panel">parent of the cell views (the window's game panel); null headless</param>
    /// <param name="origin">position of the board frame in the panel</param>
    /// <param name="playIntro">plays the frame's intro; skipped while the first-game guide runs</param>
    public ElsBoard(ElsGame game, object? panel, Vector2 origin, Action? playIntro = null)
        : this(game, panel, origin)
    {
        game.Board = this;
        Restore();
        if (!game.GuideRunning) playIntro?.Invoke();
    }

    private ElsBoard(ElsGame? game, object? panel, Vector2 origin)
    {
        _game = game;
        Panel = panel;
        Origin = origin;
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                var unit = ElsUnit.Create(0, x, y, panel, CellPosition(x, y), 0);
                unit.Clear();
                _Grid[x, y] = unit;
            }
        ResetIdle();
    }

    /// <summary>Empty cells of no game: no saved board read, nothing stored (the rules' tests build many at once).</summary>
    internal static ElsBoard Unsaved(Vector2 origin) => new(null, null, origin);

    private ElsGame Game => _game ?? throw new InvalidOperationException("a board of no game keeps nothing and schedules nothing");

    public object? Panel { get; }
    public Vector2 Origin { get; }

    /// <summary>The cells of the hint remembered as shown, or null.</summary>
    public IReadOnlyList<ElsUnit>? Hint => _hasHint ? _hint : null;

    public Vector2 CellPosition(int x, int y) => Origin + new Vector2(Pitch * x + Inset, Pitch * y + Inset);

    public ElsUnit? CellAt(int x, int y) =>
        (uint)x < Size && (uint)y < Size ? _Grid[x, y] : null;

    /// <summary>The cell that the guide finger points at.</summary>
    public ElsUnit GuideCell => _Grid[5, 4];

    // ---- saving ----

    public void Save()
    {
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
                _saved[x * Size + y] = _Grid[x, y].Code;
        Game.Host.Store.SetString(SaveKey, ToJson(_saved));
    }

    internal static string ToJson(Dictionary<int, int> map)
    {
        var data = new SavedBoard { keys = new int[map.Count], values = new int[map.Count] };
        var i = 0;
        foreach (var (k, v) in map)
        {
            data.keys[i] = k;
            data.values[i] = v;
            i++;
        }
        return JsonSerializer.Serialize(data);
    }

    private void Restore()
    {
        var text = Game.Host.Store.GetString(SaveKey);
        if (string.IsNullOrEmpty(text)) return;
        if (!TryParse(text, out var data, out var problem))
        {
            Game.Host.Log.Error($"els1010: saved board \"{SaveKey}\" is unusable ({problem}); starting with an empty board");
            return;
        }
        for (var i = 0; i < data.keys.Length; i++)
        {
            var key = data.keys[i];
            var value = data.values[i];
            var state = (ElsUnitState)((value & 0xFF) - 1);
            // A preview is never saved as such; if one comes back it is a filled cell.
            if (state is ElsUnitState.Ghost or ElsUnitState.Marked) state = ElsUnitState.Filled;
            _Grid[key / Size, key % Size].SetStateAndColor(state, (value >> 8) & 0xFF);
        }
    }

    /// <summary>Checks the whole text first, so that a bad board is dropped entirely, never half restored.</summary>
    private static bool TryParse(string text, out SavedBoard data, out string problem)
    {
        data = null!;
        try
        {
            data = JsonSerializer.Deserialize<SavedBoard>(text)!;
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return false;
        }
        if (data?.keys == null || data.values == null)
        {
            problem = "\"keys\" or \"values\" missing";
            return false;
        }
        if (data.keys.Length != data.values.Length || data.keys.Length > Size * Size)
        {
            problem = $"{data.keys.Length} keys and {data.values.Length} values";
            return false;
        }
        for (var i = 0; i < data.keys.Length; i++)
        {
            var state = (data.values[i] & 0xFF) - 1;
            var colour = (data.values[i] >> 8) & 0xFF;
            if ((uint)data.keys[i] >= Size * Size || data.values[i] >> 16 != 0 || state is < 0 or > 4 || colour > ElsShapeFactory.ColorCount - 1)
            {
                problem = $"entry {data.keys[i]} = {data.values[i]} is out of range";
                return false;
            }
        }
        problem = "";
        return true;
    }

    // The JSON member names are the stored layout.
#pragma warning disable IDE1006, CA1819
    internal sealed class SavedBoard
    {
        public int[] keys { get; set; } = [];
        public int[] values { get; set; } = [];
    }
#pragma warning restore IDE1006, CA1819

    public void ResetBoard()
    {
        Game._BoardResets++;
        Game.Host.Store.DeleteKey(SaveKey);
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                _Grid[x, y].Clear();
                _Grid[x, y].SetTip(Tips.Off);
            }
    }

    /// <summary>Gives the cells back to their pool when a new board replaces this one.</summary>
    public void ReleaseCells()
    {
        foreach (var c in _Grid) ObjectPool.GiveBack(c);
        _hint.Clear();
        _hasHint = false;
        if (_game?.Board == this) _game.Board = null;
    }

    // ---- geometry ----

    /// <summary>The free cell nearest to a point in panel coordinates, within the snap distance; ties go to the first in scan order.</summary>
    public ElsUnit? NearestFree(Vector2 point)
    {
        ElsUnit? best = null;
        var bestDistance = 1e9;
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                var cell = _Grid[x, y];
                if (!cell.IsFree) continue;
                double dx = point.X - cell.Position.X, dy = point.Y - cell.Position.Y;
                var d = Math.Sqrt(dx * dx + dy * dy);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = cell;
                }
            }
        return bestDistance > SnapDistance ? null : best;
    }

    /// <summary>The cells the steps would cover with the anchor on (x, y), in step order; null if any is missing or taken. The list is reused.</summary>
    public List<ElsUnit>? PlacementCells(ElsStep[] steps, int x, int y) => Collect(steps, x, y, _placement) ? _placement : null;

    public List<ElsUnit>? PlacementCells(ElsShape shape, ElsUnit anchor) => PlacementCells(shape.Cells, anchor._X, anchor._Y);

    private bool Collect(ElsStep[] steps, int x, int y, List<ElsUnit> into)
    {
        into.Clear();
        for (var i = 0; i < steps.Length; i++)
        {
            x += steps[i].Dx;
            y += steps[i].Dy;
            var cell = CellAt(x, y);
            if (cell == null || !cell.IsFree)
            {
                into.Clear();
                return false;
            }
            into.Add(cell);
        }
        return true;
    }

    /// <summary>The fit test: every cell the steps walk from (x, y) exists and is free.</summary>
    public bool Fits(ElsStep[] steps, int x, int y)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            x += steps[i].Dx;
            y += steps[i].Dy;
            if ((uint)x >= Size || (uint)y >= Size || !_Grid[x, y].IsFree) return false;
        }
        return true;
    }

    /// <summary>
    /// How many anchor cells the steps fit at, and the cells of the last such placement in scan
    /// order (highest x, then highest y). The list is reused.
    /// </summary>
    public (int Count, List<ElsUnit> Cells) CountPlacements(ElsStep[] steps)
    {
        var n = 0;
        int lastX = -1, lastY = -1;
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                if (!Fits(steps, x, y)) continue;
                n++;
                lastX = x;
                lastY = y;
            }
        if (n > 0) Collect(steps, lastX, lastY, _counted);
        else _counted.Clear();
        return (n, _counted);
    }

    public (int Count, List<ElsUnit> Cells) CountPlacements(ElsShape shape) => CountPlacements(shape.Cells);

    /// <summary>
    /// Appends the cells of the full columns, then rows (a preview counts as filled), each cell once,
    /// and returns how many lines are full.
    /// </summary>
    public int FindFullLines(List<ElsUnit> result)
    {
        ulong listed = 0;
        foreach (var c in result)
            if ((uint)c._X < Size && (uint)c._Y < Size) listed |= 1UL << (c._X * Size + c._Y);
        var count = 0;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < Size; i++)
            {
                var full = true;
                for (var j = 0; j < Size && full; j++)
                {
                    var s = pass == 0 ? _Grid[i, j].State : _Grid[j, i].State;
                    full = s is ElsUnitState.Filled or ElsUnitState.Ghost;
                }
                if (!full) continue;
                var appended = false;
                for (var j = 0; j < Size; j++)
                {
                    var cell = pass == 0 ? _Grid[i, j] : _Grid[j, i];
                    var bit = 1UL << (cell._X * Size + cell._Y);
                    if ((listed & bit) != 0) continue;
                    listed |= bit;
                    result.Add(cell);
                    appended = true;
                }
                if (appended) count++;
            }
        return count;
    }

    /// <summary>
    /// Empties the line cells. Each leaves a clone that bursts after its ring (Chebyshev distance to
    /// the placed cells) times 0.06 s. Returns the clones in line order; the list is reused.
    /// </summary>
    public List<ElsUnit> ClearLines(IReadOnlyList<ElsUnit> placed, IReadOnlyList<ElsUnit> lineCells)
    {
        _clones.Clear();
        foreach (var cell in lineCells)
        {
            var ring = 9999;
            foreach (var p in placed)
                ring = Math.Min(ring, Math.Max(Math.Abs(cell._X - p._X), Math.Abs(cell._Y - p._Y)));
            cell._Ring = ring;
        }
        foreach (var cell in lineCells)
        {
            var clone = cell.CloneForClearing();
            _clones.Add(clone);
            clone.BurstLater(Game);
        }
        return _clones;
    }

    /// <summary>Grays or ungrays every cell in a random cascade; returns the cascade's length in seconds.</summary>
    public float GrayAll(bool flag)
    {
        Span<int> left = stackalloc int[Size * Size];
        for (var i = 0; i < left.Length; i++) left[i] = i;
        var remaining = left.Length;
        var rnd = Game.Host.LooksRandom;
        var scheduler = Game.Host.Scheduler;
        var delay = 0f;
        for (var k = 1; k <= Size * Size; k++)
        {
            var pick = rnd.Range(0, remaining);
            var index = left[pick];
            left[pick] = left[--remaining];
            delay = GrayStart + GrayStep * k;
            _Grid[index / Size, index % Size].SetGrayedLater(scheduler, delay, flag);
        }
        return delay;
    }

    // ---- hint ----

    public void ShowHint(IReadOnlyList<ElsUnit> cells)
    {
        HideAllTips();
        // Copied: the cells often come in a reused list.
        _hint.Clear();
        _hint.AddRange(cells);
        _hasHint = true;
        foreach (var c in _hint) c.SetTip(Tips.On);
    }

    public void HideAllTips()
    {
        foreach (var c in _Grid) c.SetTip(Tips.Off);
    }

    public void ForgetHint()
    {
        foreach (var c in _hint) c.SetTip(Tips.Off);
        _hint.Clear();
        _hasHint = false;
    }

    public void ShowHintIfUnique(ElsStep[] steps)
    {
        var (n, cells) = CountPlacements(steps);
        if (n == 1) ShowHint(cells);
    }

    public void ResetIdle() => _IdleMs = (_game?._BoardResets ?? 0) < 2 ? IdleShortMs : IdleLongMs;

    /// <summary>Counts down in calls, not time; when due, hints the first tray piece that fits somewhere.</summary>
    public void IdleTick(IReadOnlyList<ElsPiece?> pieces, bool force)
    {
        _IdleMs -= IdleStepMs;
        if (force) ForgetHint();
        if (!force && _IdleMs >= 0) return;
        ResetIdle();
        if (_hasHint) return;
        for (var s = 0; s < 3 && s < pieces.Count; s++)
        {
            var piece = pieces[s];
            if (piece == null || piece.Used) continue;
            var (n, cells) = CountPlacements(piece.Steps);
            if (n <= 0) continue;
            ShowHint(cells);
            return;
        }
    }

    // ---- guide boards ----

    /// <summary>Lays out one of the three scripted boards of the first-game guide.</summary>
    public void ApplyGuideLayout(int layout)
    {
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                var cell = _Grid[x, y];
                switch (layout)
                {
                    case 1:
                        {
                            bool row = y is 3 or 4, col = x is 4 or 5;
                            if (row && col) cell.SetStateAndColor(ElsUnitState.Empty, 1);
                            else if (row) cell.SetStateAndColor(ElsUnitState.Filled, 0);
                            else cell.SetState(ElsUnitState.Blocked);
                            break;
                        }
                    case 2:
                        {
                            var open = (x == 3 && y is 3 or 4 or 5) || (y == 3 && x is 4 or 5);
                            if (open) cell.Clear();
                            else if (x is 3 or 4 or 5) cell.SetStateAndColor(ElsUnitState.Filled, 1);
                            else cell.SetState(ElsUnitState.Blocked);
                            break;
                        }
                    case 3:
                        {
                            bool row = y is 3 or 4 or 5, col = x is 3 or 4 or 5;
                            if (row && col) cell.Clear();
                            else if (row || col) cell.SetStateAndColor(ElsUnitState.Filled, 3);
                            else cell.SetStateAndColor(ElsUnitState.Blocked, 0);
                            break;
                        }
                    default:
                        Game.Host.Log.Error($"els1010: no guide layout {layout}");
                        return;
                }
            }
    }
}

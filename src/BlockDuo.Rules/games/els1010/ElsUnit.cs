using System.Numerics;
using BlockDuo.Core;
using BlockDuo.Engine.Host;

namespace BlockDuo.Games.Els1010;

/// <summary>The pages of a unit's Status controller.</summary>
public enum ElsUnitState
{
    Empty = 0,
    Filled = 1,
    Ghost = 2,
    Marked = 3,
    Blocked = 4,
}

/// <summary>The pages of a unit's Tips controller.</summary>
public enum Tips
{
    Off = 0,
    On = 1,
}

/// <summary>
/// The drawing side of a unit. The model calls it after every visible change; the view reads the
/// unit's state, colour page, tip, alpha, scale, gray flag and position from the unit itself.
/// </summary>
public interface IElsUnitView
{
    /// <summary>The unit was put into a parent (null for none) at its position.</summary>
    void Attach(ElsUnit unit, object? parent);
    void Refresh(ElsUnit unit);
    /// <summary>The unit goes back to its pool: take the drawing out of its parent.</summary>
    void Detach(ElsUnit unit);
}

/// <summary>
/// One square cell: the 64 board cells and the cells of a piece. This is its model; the drawing,
/// when there is one, is an <see cref="IElsUnitView"/> made once per unit object by <see cref="ViewFactory"/>.
/// </summary>
public sealed class ElsUnit : IPoolable
{
    public const float GhostAlpha = 0.6f;
    public const float RingDelay = 0.06f;

    /// <summary>Makes the drawing of a unit; null while there is nothing to draw on (headless runs, tests).</summary>
    public static Func<ElsUnit, IElsUnitView?>? ViewFactory;

    public int _Index;
    public int _X;
    public int _Y;
    public int _Ring;
    public ElsUnitState _SavedState;
    public int _SavedColor = -1;
    public bool _Locked;
    public Tips _Tip;

    private ElsUnitState _state;
    private int _color;
    // A clearing clone reads its colour from the board cell it replaced.
    private ElsUnit? _colorSource;
    private bool _viewMade;

    public bool IsPooled { get; set; }
    public IElsUnitView? View { get; private set; }
    public object? Parent { get; private set; }
    public Vector2 Position { get; private set; }
    public float Scale { get; private set; } = 1f;
    public float Alpha => _state == ElsUnitState.Ghost ? GhostAlpha : 1f;
    public bool Grayed { get; private set; }
    public bool Hidden { get; private set; }
    /// <summary>Set on a clearing clone: seconds from the clear to its burst.</summary>
    public float BurstDelay => _Ring * RingDelay;

    public ElsUnitState State => _state;

    public int Color
    {
        get => _colorSource?.Color ?? _color;
        private set
        {
            if (_colorSource != null) _colorSource.Color = value;
            else _color = value;
        }
    }

    public static ElsUnit Create(int index, int x, int y, object? parent, Vector2 position, int colour) =>
        ObjectPool.Take<ElsUnit>().Init(index, x, y, parent, position, colour);

    public ElsUnit Init(int index, int x, int y, object? parent, Vector2 position, int colour)
    {
        _Index = index;
        _X = x;
        _Y = y;
        if (!_viewMade)
        {
            _viewMade = true;
            View = ViewFactory?.Invoke(this);
        }
        Parent = parent;
        Position = position;
        Hidden = false;
        _color = colour;
        View?.Attach(this, parent);
        View?.Refresh(this);
        return this;
    }

    public void SetState(ElsUnitState s)
    {
        _state = s;
        if (s == ElsUnitState.Filled) _Tip = Tips.Off;
        View?.Refresh(this);
    }

    public void SetStateAndColor(ElsUnitState s, int colour)
    {
        Color = colour;
        SetState(s);
    }

    public void SetColor(int colour)
    {
        Color = colour;
        View?.Refresh(this);
    }

    public void SetGhost(int colour)
    {
        Color = colour;
        SetState(ElsUnitState.Ghost);
    }

    public void Clear()
    {
        SetState(ElsUnitState.Empty);
        _SavedState = ElsUnitState.Empty;
        _Locked = false;
    }

    public void SetMarked(bool on, int colour)
    {
        if (on)
        {
            _SavedState = _Locked || _state == ElsUnitState.Filled ? ElsUnitState.Filled : ElsUnitState.Empty;
            SetState(ElsUnitState.Marked);
            _SavedColor = Color;
            SetColor(colour);
            return;
        }
        SetState(_SavedState);
        if (_SavedColor != -1)
        {
            SetColor(_SavedColor);
            _SavedColor = -1;
        }
    }

    public void Lock() => _Locked = true;

    public void Unlock() => _Locked = false;

    public bool IsFree =>
        !_Locked && (_state is ElsUnitState.Empty or ElsUnitState.Ghost
                     || (_state == ElsUnitState.Marked && _SavedState == ElsUnitState.Empty));

    public void SetTip(Tips t)
    {
        _Tip = t;
        View?.Refresh(this);
    }

    public void SetGrayed(bool flag)
    {
        Grayed = flag;
        View?.Refresh(this);
    }

    public void SetGrayedLater(Scheduler scheduler, float delay, bool flag) => scheduler.Delay(delay, () => SetGrayed(flag));

    public void Offset(float dx, float dy)
    {
        Position += new Vector2(dx, dy);
        View?.Refresh(this);
    }

    public void SetScale(float s)
    {
        Scale = s;
        View?.Refresh(this);
    }

    /// <summary>Moves the unit off screen without freeing it.</summary>
    public void Hide()
    {
        Hidden = true;
        View?.Refresh(this);
    }

    /// <summary>Colour page * 256 + s + 1; a preview (Ghost, Marked) is stored as filled.</summary>
    public int Code
    {
        get
        {
            var s = _state is ElsUnitState.Ghost or ElsUnitState.Marked ? 1 : (int)_state;
            return Color * 256 + s + 1;
        }
    }

    /// <summary>
    /// Leaves a clone that shows the cell until its burst and empties the cell itself.
    /// </summary>
    public ElsUnit CloneForClearing()
    {
        var clone = Create(_Index, _X, _Y, Parent, Position, Color);
        clone._Ring = _Ring;
        clone._colorSource = this;
        clone.SetState(_state);
        Clear();
        return clone;
    }

    /// <summary>Bursts after its ring's delay in the game's time, told to the game's effects as it goes.</summary>
    public void BurstLater(ElsGame game) => game.Host.Scheduler.Delay(BurstDelay, () => Burst(game.Bursting));

    public void Burst(Action<ElsUnit, int, Vector2>? bursting)
    {
        if (IsPooled) return;
        var centre = Position + new Vector2(ElsBoard.Pitch / 2f, ElsBoard.Pitch / 2f);
        bursting?.Invoke(this, Color, centre);
        ObjectPool.GiveBack(this);
    }

    public Type PoolType() => typeof(ElsUnit);

    public void Reset()
    {
        _X = -1;
        _Y = -1;
        _Index = -1;
        _colorSource = null;
        Grayed = false;
        Scale = 1f;
        _state = ElsUnitState.Empty;
        _SavedState = ElsUnitState.Empty;
        _SavedColor = -1;
        _Locked = false;
        _Tip = Tips.Off;
        _Ring = 0;
        View?.Detach(this);
        Parent = null;
    }

    public void Destroy() => Reset();

    /// <summary>Tests and benchmarks start without views.</summary>
    internal static void ResetForTests() => ViewFactory = null;
}

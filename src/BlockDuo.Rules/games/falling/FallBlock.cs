using BlockDuo.Core;

namespace BlockDuo.Games.Falling;

/// <summary>One horizontal block: a row, a left column, a width of 1..4 and a colour (0 is lightning).</summary>
public sealed class FallBlock : PooledRecord<FallBlock>
{
    public const int RowStride = 10000;

    public int _X;
    public int _Y;
    public int _Width;
    public int _Color;
    public IFallBlockView? _View;
    public bool _Movable = true;
    public bool _Dirty = true;
    // Hint search only.
    public int _MinX = -1;
    public int _MaxX = -1;
    public int _OrigX = -1;
    public int _OrigY = -1;

    public static FallBlock Create(int x, int y, int width, int color)
    {
        var b = Take();
        b._X = x;
        b._Y = y;
        b._Width = width;
        b._Color = color;
        b._Movable = true;
        b._Dirty = true;
        return b;
    }

    /// <summary>Takes a block from a save code; null when the code breaks the board's rules.</summary>
    public static FallBlock? FromCode(int code)
    {
        var (row, column, width, color) = Decode(code);
        return IsValid(code, column, width, color) ? Create(column, row, width, color) : null;
    }

    public static int KeyOf(int x, int y) => x + y * RowStride;

    public static (int Row, int Column, int Width, int Color) Decode(int code) =>
        (code / 10000, code % 10000 / 100, code % 100 / 10, code % 10);

    private static bool IsValid(int code, int column, int width, int color) =>
        code >= 0 && width is >= 1 and <= 4 && column + width <= FallStats.Columns && color <= FallStats.MaxColor;

    /// <summary>The cell key: the block is filed under its left cell.</summary>
    public int Key => KeyOf(_X, _Y);

    public int Code => _Y * 10000 + _X * 100 + _Width * 10 + _Color;

    public int Right => _X + _Width;

    /// <summary>True when the two blocks share a column, whatever their rows.</summary>
    public bool Overlaps(FallBlock other) =>
        Math.Max(_X + _Width, other._X + other._Width) - Math.Min(_X, other._X) < _Width + other._Width;

    public void MoveTo(int x)
    {
        _X = x;
        _Movable = true;
        _Dirty = true;
    }

    // The fall is shown by AnimateToModel, so the view is not marked for placing.
    public void StepDown() => _Y += 1;

    public void ShowView(FallViews views)
    {
        _View ??= views.BlockFactory?.Invoke(_Width);
        if (_Dirty && _View is { IsDisposed: false }) _View.SetValue(_X, _Y, _Color);
        _Dirty = false;
    }

    public bool AnimateToModel(Action? callback) => _View != null && _View.TwennMove(_X, _Y, callback);

    public void CopyFrom(FallBlock other)
    {
        _X = other._X;
        _Y = other._Y;
        _Width = other._Width;
        _Color = other._Color;
        _OrigX = other._X;
        _OrigY = other._Y;
    }

    public void SetArrow(int state) => _View?.SetEffect(state);
    public void Light() => _View?.LightEffect();
    public void Fade() => _View?.FadeEffect();
    public void SetGray(bool gray) => _View?.SetGray(gray);

    /// <summary>Bursts over every cell, then goes back to the pool.</summary>
    public void Explode()
    {
        _View?.Burst(_Width, _Color);
        ObjectPool.GiveBack(this);
    }

    public override void Reset()
    {
        _X = _Y = _Width = _Color = 0;
        _MinX = _MaxX = _OrigX = _OrigY = -1;
        _Movable = true;
        _Dirty = true;
        // Views are not reused: the component may go with the main window.
        _View?.Reset();
        _View = null;
    }

    public override string ToString() => $"block({_X},{_Y}) w{_Width} c{_Color}";
}

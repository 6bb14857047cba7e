using System.Numerics;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

/// <summary>Ties one aspect of an object to the pages of a controller.</summary>
public abstract class GearBase
{
    internal const int Display = 0, XY = 1, Size = 2, Look = 3, Color = 4, SlotCount = 5;

    protected GearBase(Controller controller) => Controller = controller;

    public Controller Controller { get; }
    public GObject Owner { get; internal set; } = null!;
    internal abstract int Slot { get; }

    /// <summary>Sets the owner to the value of the selected page.</summary>
    public void Apply()
    {
        if (Owner == null) return;
        Owner.ApplyingGear = true;
        try
        {
            ApplyPage(Controller.SelectedIndex);
        }
        finally
        {
            Owner.ApplyingGear = false;
        }
    }

    protected abstract void ApplyPage(int page);

    // When code moves or resizes the owner, the selected page keeps that as its value.
    internal virtual void OwnerChanged()
    {
    }
}

/// <summary>A gear that keeps one value per page and a default for pages without one.</summary>
public abstract class GearValues<T> : GearBase
{
    private readonly Dictionary<int, T> _values = new();

    protected GearValues(Controller controller, T defaultValue) : base(controller) => Default = defaultValue;

    public T Default { get; set; }

    public GearValues<T> Set(int page, T value)
    {
        _values[page] = value;
        return this;
    }

    public T ValueFor(int page) => _values.TryGetValue(page, out var v) ? v : Default;

    protected override void ApplyPage(int page) => Put(ValueFor(page));

    internal override void OwnerChanged()
    {
        var page = Controller.SelectedIndex;
        if (_values.ContainsKey(page)) _values[page] = Read();
        else Default = Read();
    }

    protected abstract void Put(T value);
    protected abstract T Read();
}

/// <summary>Shows the owner only on the listed pages.</summary>
public sealed class GearDisplay(Controller controller, IEnumerable<int> pages) : GearBase(controller)
{
    public HashSet<int> Pages { get; } = new(pages);
    internal override int Slot => Display;
    protected override void ApplyPage(int page) => Owner.Visible = Pages.Contains(page);
}

public sealed class GearXY(Controller controller, Vector2 defaultValue) : GearValues<Vector2>(controller, defaultValue)
{
    internal override int Slot => XY;
    /// <summary>When set, a page change on stage slides the owner instead of jumping.</summary>
    public float TweenDuration { get; set; }
    public EaseType TweenEase { get; set; } = EaseType.QuadOut;

    protected override void Put(Vector2 v)
    {
        if (Owner.Parent is { RightToLeft: true } p) v.X = p.MirrorX(Owner, v.X);
        if (TweenDuration > 0 && Owner.OnStage)
        {
            GTween.Kill(Owner);
            Owner.TweenMove(v, TweenDuration).SetEase(TweenEase);
            return;
        }
        Owner.Position = v;
    }

    protected override Vector2 Read() =>
        Owner.Parent is { RightToLeft: true } p ? new Vector2(p.MirrorX(Owner, Owner.X), Owner.Y) : Owner.Position;
}

/// <summary>Width, height and scale per page.</summary>
public sealed class GearSize(Controller controller, Vector4 defaultValue) : GearValues<Vector4>(controller, defaultValue)
{
    internal override int Slot => Size;

    protected override void Put(Vector4 v)
    {
        Owner.SetSize(v.X, v.Y);
        Owner.SetScale(v.Z, v.W);
    }

    protected override Vector4 Read() => new(Owner.Width, Owner.Height, Owner.ScaleX, Owner.ScaleY);
}

public readonly record struct Look(float Alpha, float Rotation, bool Grayed, bool Touchable);

/// <summary>Alpha, rotation, grayed and touchable per page.</summary>
public sealed class GearLook(Controller controller, Look defaultValue) : GearValues<Look>(controller, defaultValue)
{
    internal override int Slot => GearBase.Look;

    protected override void Put(Look v)
    {
        Owner.Alpha = v.Alpha;
        Owner.Rotation = v.Rotation;
        Owner.Grayed = v.Grayed;
        Owner.Touchable = v.Touchable;
    }

    protected override Look Read() => new(Owner.Alpha, Owner.Rotation, Owner.Grayed, Owner.Touchable);
}

/// <summary>The colour of an image, text or graph per page.</summary>
public sealed class GearColor(Controller controller, SKColor defaultValue) : GearValues<SKColor>(controller, defaultValue)
{
    internal override int Slot => GearBase.Color;

    protected override void Put(SKColor v)
    {
        if (Owner is IColorable c) c.Color = v;
    }

    protected override SKColor Read() => Owner is IColorable c ? c.Color : Default;
}

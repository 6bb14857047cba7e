namespace BlockDuo.Engine.UI;

public enum ProgressTitleType { Percent, ValueAndMax, Value, Max }

/// <summary>
/// A value between Min and Max: the child "bar" widens with it and the child "title" shows it.
/// Value is the target; DisplayValue is what is shown while a tween rolls towards it. Laid out right to
/// left, the bar grows from the right end of its place.
/// </summary>
public class GProgressBar : GComponent
{
    private double _min, _max = 100, _value, _shown;
    private float _barFull = -1;
    // Where the full bar starts, counted from the reading start (the left, or the right when mirrored).
    private float _barStart;
    private GTweener? _tween;

    public double Min { get => _min; set { _min = value; Refresh(); } }
    public double Max { get => _max; set { _max = value; Refresh(); } }
    public ProgressTitleType TitleType { get; set; } = ProgressTitleType.Percent;

    public double Value
    {
        get => _value;
        set
        {
            _tween?.Kill();
            _tween = null;
            _value = _shown = value;
            Refresh();
        }
    }

    public double DisplayValue => _shown;

    /// <summary>Rolls the shown value from where it is to the new value.</summary>
    public GTweener TweenValue(double value, float duration)
    {
        _tween?.Kill();
        var from = _shown;
        _value = value;
        _tween = GTween.To((float)from, (float)value, duration).SetTarget(this).Bind(t =>
        {
            _shown = t.Completed ? value : t.X;
            Refresh();
        }).OnComplete(() =>
        {
            _shown = value;
            Refresh();
        });
        return _tween;
    }

    public void Refresh()
    {
        var range = _max - _min;
        var ratio = range <= 0 ? 0 : Math.Clamp((_shown - _min) / range, 0, 1);
        var bar = GetChild("bar");
        if (bar != null)
        {
            if (_barFull < 0)
            {
                _barFull = bar.Width;
                _barStart = RightToLeft ? Width - bar.X - bar.Width : bar.X;
            }
            bar.Width = (float)(_barFull * ratio);
            if (RightToLeft) bar.X = Width - _barStart - bar.Width;
        }
        var text = TitleType switch
        {
            ProgressTitleType.Percent => $"{Math.Round(ratio * 100)}%",
            ProgressTitleType.ValueAndMax => $"{Math.Round(_shown)}/{Math.Round(_max)}",
            ProgressTitleType.Value => $"{Math.Round(_shown)}",
            _ => $"{Math.Round(_max)}",
        };
        switch (GetChild("title"))
        {
            case GTextField t: t.Text = text; break;
            case GButton b: b.Title = text; break;
        }
    }
}

using BlockDuo.Engine.Render;
using SkiaSharp;

namespace BlockDuo.Engine.UI;

public enum AutoSizeType
{
    /// <summary>The box stays as set; text wraps at its width unless single-line.</summary>
    None,
    /// <summary>The box takes the text's width and height (no wrapping).</summary>
    Both,
    /// <summary>The width stays; the height follows the wrapped text.</summary>
    Height,
    /// <summary>The box stays; the font shrinks until the text fits.</summary>
    Shrink,
}

/// <summary>A text in a box, measured through the text engine so sizes are right before anything is drawn.</summary>
public class GTextField : GObject, IColorable
{
    private string _text = "";
    private TextStyle _style;
    private AutoSizeType _autoSize = AutoSizeType.Both;
    private TextLayout? _layout;
    private TextStyle _drawStyle;
    private bool _sizing;

    public GTextField()
    {
        _style = new TextStyle { Font = UIConfig.DefaultFont, Color = SKColors.Black };
        _drawStyle = _style;
        Touchable = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            SourceText = null;
            SetText(value);
        }
    }

    /// <summary>
    /// The text as the package gave it, kept so that a change of language can look it up again;
    /// null once code has set a text of its own.
    /// </summary>
    public string? SourceText { get; internal set; }

    /// <summary>Shows a translation of <see cref="SourceText"/>, keeping the source for the next change of language.</summary>
    public void ShowTranslation(string text) => SetText(text);

    private void SetText(string? value)
    {
        value ??= "";
        if (_text == value) return;
        _text = value;
        Changed();
    }

    /// <summary>The text without UBB tags when this field reads them.</summary>
    public string PlainText => _style.Ubb ? TextEngine.StripUbb(_text) : _text;

    public TextStyle Style
    {
        get => _style;
        set
        {
            if (_style == value) return;
            _style = value;
            Changed();
        }
    }

    public AutoSizeType AutoSize
    {
        get => _autoSize;
        set
        {
            if (_autoSize == value) return;
            _autoSize = value;
            Changed();
        }
    }

    public float FontSize { get => _style.Size; set => Style = _style with { Size = value }; }
    public SKColor Color { get => _style.Color; set => Style = _style with { Color = value }; }
    public TextAlign Align { get => _style.Align; set => Style = _style with { Align = value }; }
    public VerticalAlign VerticalAlign { get => _style.VAlign; set => Style = _style with { VAlign = value }; }
    public bool SingleLine { get => _style.SingleLine; set => Style = _style with { SingleLine = value }; }
    public bool Ubb { get => _style.Ubb; set => Style = _style with { Ubb = value }; }

    /// <summary>Counts changes of text, style or box; a renderer keeps its layout until it moves.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The measured layout, with the style actually drawn (shrunk when AutoSize is Shrink).</summary>
    public TextLayout Layout => _layout ??= Measure();

    public TextStyle DrawStyle
    {
        get
        {
            _ = Layout;
            return _drawStyle;
        }
    }

    public float TextWidth => Layout.Width;
    public float TextHeight => Layout.Height;

    /// <summary>Width handed to the text engine for wrapping; 0 means no wrapping.</summary>
    public float WrapWidth => _autoSize == AutoSizeType.Both || _style.SingleLine ? 0 : Width;

    protected override void OnSizeChanged(float dw, float dh)
    {
        if (_sizing) return;
        TextVersion++;
        _layout = null;
        if (_autoSize == AutoSizeType.Height && dw != 0) Fit();
    }

    private void Changed()
    {
        TextVersion++;
        _layout = null;
        Touch();
        Fit();
    }

    private void Fit()
    {
        var layout = Layout;
        _sizing = true;
        try
        {
            switch (_autoSize)
            {
                case AutoSizeType.Both: SetSize(layout.Width, layout.Height); break;
                case AutoSizeType.Height: SetSize(Width, layout.Height); break;
            }
        }
        finally
        {
            _sizing = false;
        }
    }

    private TextLayout Measure()
    {
        var engine = UIConfig.Text;
        _drawStyle = _style;
        var layout = engine.Layout(_text, _style, WrapWidth);
        if (_autoSize != AutoSizeType.Shrink || Width <= 0 || Height <= 0) return layout;
        var fit = Math.Min(layout.Width > Width ? Width / layout.Width : 1, layout.Height > Height ? Height / layout.Height : 1);
        // Wrapped text reflows as it shrinks, so step down until it fits rather than trusting one ratio.
        for (var i = 0; i < 8 && fit < 1; i++)
        {
            _drawStyle = _style with { Size = Math.Max(1, _style.Size * fit) };
            layout = engine.Layout(_text, _drawStyle, WrapWidth);
            if (layout.Width <= Width + 0.5f && layout.Height <= Height + 0.5f) break;
            fit *= 0.92f;
        }
        return layout;
    }
}

/// <summary>A text field that reads UBB tags ([color=#ff0000]..[/color], [size=40]..[/size]).</summary>
public class GRichTextField : GTextField
{
    public GRichTextField() => Ubb = true;
}

namespace BlockDuo.Engine.UI;

/// <summary>A named set of pages of a component; one page is selected. Gears follow the selection.</summary>
public sealed class Controller
{
    private readonly List<string> _pages = new();
    private int _selected;

    public Controller(string name, params string[] pages)
    {
        Name = name;
        _pages.AddRange(pages);
    }

    public string Name { get; }
    public GComponent? Parent { get; internal set; }
    public int PageCount => _pages.Count;
    public IReadOnlyList<string> PageNames => _pages;
    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Runs after the selection changed and every gear has been applied.</summary>
    public event Action<Controller>? Changed;

    public int SelectedIndex
    {
        get => _selected;
        set => Select(value, notify: true);
    }

    /// <summary>The selected page's name; setting an unknown name is logged and ignored.</summary>
    public string? SelectedPage
    {
        get => _selected >= 0 && _selected < _pages.Count ? _pages[_selected] : null;
        set
        {
            var i = value == null ? -1 : _pages.IndexOf(value);
            if (i < 0)
            {
                UIConfig.Log.Warn($"UI: controller '{Name}' has no page '{value}'");
                return;
            }
            Select(i, notify: true);
        }
    }

    public int GetPageIndex(string name) => _pages.IndexOf(name);

    public string? GetPageName(int index) => index >= 0 && index < _pages.Count ? _pages[index] : null;

    public void AddPage(string name) => _pages.Add(name);

    /// <summary>Selects a page; gears always follow, listeners hear of it only when notify is set and it changed.</summary>
    public void Select(int index, bool notify)
    {
        if (index < 0 || index >= _pages.Count)
        {
            UIConfig.Log.Warn($"UI: controller '{Name}' has no page {index} (it has {_pages.Count})");
            return;
        }
        if (index == _selected) return;
        PreviousIndex = _selected;
        _selected = index;
        // Custom drawers may read the page, so the owner counts as changed even when no gear moved.
        Parent?.Invalidate();
        Parent?.ApplyController(this);
        if (!notify) return;
        try
        {
            Changed?.Invoke(this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            UIConfig.Log.Error($"UI: a change listener of controller '{Name}' failed: {e}");
        }
    }
}

namespace Norvik.Engine.UI;

/// <summary>A named switch of a component: one selected page out of a list; gears show children per page.</summary>
public sealed class Controller
{
    private readonly List<string> _pages;
    private int _selectedIndex;

    public Controller(string name, IEnumerable<string> pageNames)
    {
        Name = name;
        _pages = [.. pageNames];
    }

    public string Name { get; }
    public GComponent? Parent { get; internal set; }
    public IReadOnlyList<string> PageNames => _pages;
    public int PageCount => _pages.Count;
    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Raised after the selection changed.</summary>
    public event Action<Controller>? Changed;

    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (value < -1 || value >= _pages.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"controller {Name} has {_pages.Count} pages");
            if (value == _selectedIndex)
                return;
            PreviousIndex = _selectedIndex;
            _selectedIndex = value;
            Changed?.Invoke(this);
        }
    }

    /// <summary>The name of the selected page; setting an unknown name changes nothing.</summary>
    public string? SelectedPage
    {
        get => _selectedIndex >= 0 && _selectedIndex < _pages.Count ? _pages[_selectedIndex] : null;
        set
        {
            int index = value == null ? -1 : _pages.IndexOf(value);
            if (index >= 0)
                SelectedIndex = index;
        }
    }

    public bool HasPage(string name) => _pages.Contains(name);
}

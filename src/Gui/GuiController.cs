using Orvane.Engine;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A named switch between pages. Selecting a page applies the per-page states that the owner's
/// children keep for this controller and dispatches <see cref="GuiEvents.Changed"/>.
/// </summary>
public sealed class GuiController : GuiEventDispatcher
{
    private readonly List<GuiPage> _pages;
    private int _selectedIndex;

    /// <summary>Creates a controller; refuses an empty page list and duplicate page ids.</summary>
    public GuiController(string name, IEnumerable<GuiPage> pages)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _pages = pages?.ToList() ?? throw new ArgumentNullException(nameof(pages));
        if (_pages.Count == 0)
        {
            throw new ArgumentException($"Controller '{name}' needs at least one page.", nameof(pages));
        }
        var duplicate = _pages.GroupBy(p => p.Id).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ArgumentException($"Controller '{name}' has the page id '{duplicate.Key}' twice.", nameof(pages));
        }
    }

    public string Name { get; }

    /// <summary>The component the controller belongs to.</summary>
    public GuiComponent? Owner { get; internal set; }

    public IReadOnlyList<GuiPage> Pages => _pages;

    public int PageCount => _pages.Count;

    /// <summary>The page selected before the last change.</summary>
    public int PreviousIndex { get; private set; }

    public GuiEventListenerList OnChanged => GetListeners(GuiEvents.Changed);

    /// <summary>The selected page's index; refuses an index outside the pages.</summary>
    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            MainThreadCheck.Verify("GuiController.SelectedIndex");
            if ((uint)value >= (uint)_pages.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Controller '{Name}' has pages 0..{_pages.Count - 1}.");
            }
            if (value == _selectedIndex)
            {
                return;
            }
            PreviousIndex = _selectedIndex;
            _selectedIndex = value;
            ApplyStates();
            DispatchEvent(GuiEvents.Changed, value);
        }
    }

    /// <summary>The selected page's name; refuses a name no page has.</summary>
    public string SelectedPage
    {
        get => _pages[_selectedIndex].Name;
        set
        {
            var index = _pages.FindIndex(p => p.Name == value);
            SelectedIndex = index >= 0 ? index : throw new ArgumentException($"Controller '{Name}' has no page named '{value}'.", nameof(value));
        }
    }

    /// <summary>The selected page's id; refuses an id no page has.</summary>
    public string SelectedPageId
    {
        get => _pages[_selectedIndex].Id;
        set
        {
            var index = _pages.FindIndex(p => p.Id == value);
            SelectedIndex = index >= 0 ? index : throw new ArgumentException($"Controller '{Name}' has no page with id '{value}'.", nameof(value));
        }
    }

    public bool HasPage(string name) => _pages.Exists(p => p.Name == name);

    public string GetPageName(int index) => _pages[index].Name;

    public string GetPageId(int index) => _pages[index].Id;

    /// <summary>Applies the states of the selected page to the owner's children.</summary>
    internal void ApplyStates()
    {
        if (Owner is null)
        {
            return;
        }
        var pageId = _pages[_selectedIndex].Id;
        foreach (var child in Owner.Children)
        {
            if (child.PageStates is { } states)
            {
                foreach (var state in states)
                {
                    if (ReferenceEquals(state.Controller, this))
                    {
                        state.Apply(child, pageId);
                    }
                }
            }
        }
    }
}

using Orvane.Engine;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A label showing one of its <see cref="Items"/>; a click opens a popup list of them below it
/// (above when there is no room), and choosing one selects it and dispatches
/// <see cref="GuiEvents.Changed"/>. The list's items are made from <see cref="ListItem"/>.
/// </summary>
public sealed class GuiComboBox : GuiLabel
{
    private string[] _items = [];
    private int _selectedIndex = -1;
    private GuiComponent? _popup;
    private GuiList? _list;

    public GuiComboBox()
    {
        Opaque = true;
        OnClick.Add(Toggle);
    }

    /// <summary>The texts to choose from; a change closes the popup and keeps the selection when it is still in range.</summary>
    public string[] Items
    {
        get => _items;
        set
        {
            _items = value ?? [];
            ClosePopup();
            SelectedIndex = _selectedIndex < _items.Length ? _selectedIndex : (_items.Length > 0 ? 0 : -1);
        }
    }

    /// <summary>Values parallel to <see cref="Items"/> (null: the items themselves).</summary>
    public string[]? Values { get; set; }

    /// <summary>The url of the component each popup row is made from.</summary>
    public string? ListItem { get; set; }

    /// <summary>Rows the popup shows before it scrolls.</summary>
    public int VisibleItemCount { get; set; } = 10;

    public Color PopupColor { get; set; } = new(0.12f, 0.12f, 0.14f, 0.95f);

    /// <summary>The selected index (-1: none); setting it shows that item's text and dispatches nothing.</summary>
    public int SelectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (value < -1 || value >= _items.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: index must be -1..{_items.Length - 1}.");
            }
            _selectedIndex = value;
            Title = value >= 0 ? _items[value] : string.Empty;
        }
    }

    /// <summary>The selected item's value, or null.</summary>
    public string? Value
    {
        get => _selectedIndex < 0 ? null : Values is { } v && _selectedIndex < v.Length ? v[_selectedIndex] : _items[_selectedIndex];
        set
        {
            var values = Values ?? _items;
            SelectedIndex = value is null ? -1 : Array.IndexOf(values, value);
        }
    }

    public GuiEventListenerList OnChanged => GetListeners(GuiEvents.Changed);

    /// <summary>True while the popup list is shown.</summary>
    public bool IsPopupShown => _popup is not null && GuiRoot.Instance?.IsPopupShown(_popup) == true;

    /// <summary>The popup's list (made on first open), or null.</summary>
    public GuiList? PopupList => _list;

    public void OpenPopup()
    {
        if (GuiRoot.Instance is not { } root || _items.Length == 0)
        {
            return;
        }
        var url = ListItem ?? throw new InvalidOperationException($"{this}: a combo box needs a list item to show its items.");
        if (_popup is null)
        {
            _popup = new GuiComponent { Name = "popup", Opaque = true };
            var bg = new GuiGraph { Name = "bg" };
            _popup.AddChild(bg);
            _list = new GuiList { Name = "list", DefaultItem = url, SelectionMode = GuiSelectionMode.Single };
            _list.ItemRenderer = (i, item) => item.SetText(i < _items.Length ? _items[i] : string.Empty);
            _list.OnClickItem.Add(OnItemClicked);
            _popup.AddChild(_list);
        }
        var list = _list!;
        list.SetSize(Width, Height);
        list.NumItems = _items.Length;
        list.ResizeToFit(VisibleItemCount);
        list.SelectedIndex = _selectedIndex;
        if (_selectedIndex >= 0)
        {
            list.ScrollToView(_selectedIndex);
        }
        _popup.SetSize(list.Width, list.Height);
        var background = (GuiGraph)_popup.GetChild("bg")!;
        background.SetSize(list.Width, list.Height);
        background.DrawRect(0, Color.Clear, PopupColor);
        root.ShowPopup(_popup, this);
    }

    public void ClosePopup()
    {
        if (_popup is not null)
        {
            GuiRoot.Instance?.HidePopup(_popup);
        }
    }

    public override void Dispose()
    {
        ClosePopup();
        _popup?.Dispose();
        base.Dispose();
    }

    private void Toggle()
    {
        if (IsPopupShown)
        {
            ClosePopup();
        }
        else
        {
            OpenPopup();
        }
    }

    private void OnItemClicked(GuiEventContext context)
    {
        var index = _list!.GetItemIndex((GuiObject)context.Data!);
        ClosePopup();
        if (index >= 0 && index != _selectedIndex)
        {
            SelectedIndex = index;
            DispatchEvent(GuiEvents.Changed, index);
        }
    }
}

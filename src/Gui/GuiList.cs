using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orvane.Gui;

/// <summary>
/// A scrolling list of items created from <see cref="DefaultItem"/> (or <see cref="ItemProvider"/>)
/// and filled by <see cref="ItemRenderer"/>. Items are placed in a column, a row or flowing in
/// rows or columns, with line and column gaps. A virtual list (<see cref="SetVirtual"/>) has
/// objects only for the items in view and hands them to the renderer again for other indices
/// while it scrolls; its items may differ (<see cref="ItemProvider"/>), each placed at its own
/// item's size. Selection is kept by index, so it survives reuse.
/// </summary>
public sealed class GuiList : GuiComponent
{
    private readonly Dictionary<string, List<GuiObject>> _free = [];
    private readonly Dictionary<string, Vector2> _sizeOfItem = [];
    private readonly List<int> _activeIndex = [];
    private readonly List<GuiObject> _active = [];
    private readonly List<string> _activeUrl = [];
    // A list of mixed items: each item's place, and its lines (a column's or row's item is a line
    // of its own) with their first item and their span along the scrolling direction.
    private RectF[] _rects = [];
    private int[] _lineFirst = [];
    private float[] _lineStart = [];
    private float[] _lineEnd = [];
    private int _lineCount;
    private Vector2 _mixedExtent;
    private bool _mixed;
    private readonly HashSet<int> _selection = [];
    private readonly GuiEventCallback _onItemClick;
    private GuiListLayout _layout;
    private int _numItems;
    private bool _virtual;
    private Vector2 _itemSize;
    private int _lastClicked = -1;
    private float _lineGap, _columnGap;
    private bool _laying;

    public GuiList()
    {
        _onItemClick = OnItemClick;
        SetScrollPane(GuiScrollType.Vertical).Scrolled = RefreshVirtual;
    }

    /// <summary>The url of the component created for each item.</summary>
    public string? DefaultItem { get; set; }

    /// <summary>The package item behind <see cref="DefaultItem"/> while its package is still being read.</summary>
    internal GuiPackageItem? DefaultPackageItem { get; set; }

    /// <summary>Package items of other urls the items name, by url, for the same reason.</summary>
    internal Dictionary<string, GuiPackageItem> PackageItems { get; } = [];

    /// <summary>
    /// Gives the url for an item index (null: <see cref="DefaultItem"/>). A virtual list places each
    /// item at its own item's size; objects are reused only for the same url. Set it before
    /// <see cref="NumItems"/>, or call <see cref="RefreshVirtualList"/> after changing it.
    /// </summary>
    public Func<int, string?>? ItemProvider { get; set; }

    /// <summary>Fills the object shown for an item index.</summary>
    public Action<int, GuiObject>? ItemRenderer { get; set; }

    public GuiSelectionMode SelectionMode { get; set; } = GuiSelectionMode.Single;

    public GuiListLayout Layout
    {
        get => _layout;
        set
        {
            _layout = value;
            var type = value is GuiListLayout.Row or GuiListLayout.FlowVertical ? GuiScrollType.Horizontal : GuiScrollType.Vertical;
            if (ScrollPane!.ScrollType != type)
            {
                var old = ScrollPane;
                var pane = SetScrollPane(type);
                (pane.BounceBack, pane.Inertia, pane.ScrollBarVisible, pane.PageMode) = (old.BounceBack, old.Inertia, old.ScrollBarVisible, old.PageMode);
                pane.Scrolled = RefreshVirtual;
            }
            Relayout();
        }
    }

    public float LineGap
    {
        get => _lineGap;
        set
        {
            _lineGap = value;
            Relayout();
        }
    }

    public float ColumnGap
    {
        get => _columnGap;
        set
        {
            _columnGap = value;
            Relayout();
        }
    }

    public bool IsVirtual => _virtual;

    /// <summary>An item was clicked; the context's data is the item's object.</summary>
    public GuiEventListenerList OnClickItem => GetListeners(GuiEvents.ClickItem);

    /// <summary>The objects made so far for a virtual list (those in view and those kept for reuse); the items of another list.</summary>
    public int CreatedItemCount
    {
        get
        {
            var count = _active.Count;
            foreach (var pool in _free.Values)
            {
                count += pool.Count;
            }
            return count;
        }
    }

    /// <summary>The number of items; setting it creates or removes objects (a virtual list only those in view) and renders them.</summary>
    public int NumItems
    {
        get => _numItems;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _numItems = value;
            _selection.RemoveWhere(i => i >= value);
            if (_virtual)
            {
                UpdateVirtualContent();
                ReleaseAll();
                RefreshVirtual();
            }
            else
            {
                SyncChildren();
            }
        }
    }

    /// <summary>
    /// Makes the list virtual: objects only for the items in view, reused while it scrolls. Needs
    /// <see cref="DefaultItem"/>, whose size every item takes unless <see cref="ItemProvider"/> names others.
    /// </summary>
    public void SetVirtual()
    {
        if (_virtual)
        {
            return;
        }
        var url = DefaultItem ?? throw new InvalidOperationException($"{this}: a virtual list needs a default item.");
        _itemSize = SizeOfItem(url);
        RemoveChildren(dispose: true);
        _active.Clear();
        _activeIndex.Clear();
        _virtual = true;
        NumItems = _numItems;
    }

    /// <summary>Renders every item shown again (after the data behind them changed); a mixed list also takes its items' urls and sizes again.</summary>
    public void RefreshVirtualList()
    {
        if (_virtual && ItemProvider is not null)
        {
            Relayout();
            return;
        }
        for (var i = 0; i < _active.Count; i++)
        {
            Render(_activeIndex[i], _active[i]);
        }
    }

    /// <summary>The object showing an item, or null (an item of a virtual list out of view).</summary>
    public GuiObject? GetItemObject(int index)
    {
        if (!_virtual)
        {
            return (uint)index < (uint)NumChildren ? GetChildAt(index) : null;
        }
        var at = _activeIndex.IndexOf(index);
        return at >= 0 ? _active[at] : null;
    }

    /// <summary>The item index an object shows, or -1.</summary>
    public int GetItemIndex(GuiObject item)
    {
        if (!_virtual)
        {
            return GetChildIndex(item);
        }
        var at = _active.IndexOf(item);
        return at >= 0 ? _activeIndex[at] : -1;
    }

    /// <summary>The first selected index, or -1; setting it selects only that item (-1 clears).</summary>
    public int SelectedIndex
    {
        get
        {
            var first = -1;
            foreach (var i in _selection)
            {
                if (first < 0 || i < first)
                {
                    first = i;
                }
            }
            return first;
        }
        set
        {
            ClearSelection();
            if (value >= 0)
            {
                AddSelection(value, false);
            }
        }
    }

    /// <summary>The selected indices, ascending.</summary>
    public List<int> GetSelection()
    {
        var list = new List<int>(_selection);
        list.Sort();
        return list;
    }

    public bool IsSelected(int index) => _selection.Contains(index);

    /// <summary>Selects an item (in single mode, only it), optionally scrolling it into view.</summary>
    public void AddSelection(int index, bool scrollItToView)
    {
        if ((uint)index >= (uint)_numItems)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: item index must be 0..{_numItems - 1}.");
        }
        if (SelectionMode == GuiSelectionMode.Single)
        {
            ClearSelectionExcept(index);
        }
        if (_selection.Add(index))
        {
            ShowSelected(index, true);
        }
        if (scrollItToView)
        {
            ScrollToView(index);
        }
    }

    public void RemoveSelection(int index)
    {
        if (_selection.Remove(index))
        {
            ShowSelected(index, false);
        }
    }

    public void ClearSelection() => ClearSelectionExcept(-1);

    public void SelectAll()
    {
        for (var i = 0; i < _numItems; i++)
        {
            if (_selection.Add(i))
            {
                ShowSelected(i, true);
            }
        }
    }

    /// <summary>Scrolls an item into view (to the top-left with <paramref name="setFirst"/>).</summary>
    public void ScrollToView(int index, bool animated = false, bool setFirst = false)
    {
        if ((uint)index >= (uint)_numItems)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: item index must be 0..{_numItems - 1}.");
        }
        var rect = _virtual ? VirtualRect(index) : ChildRect(GetChildAt(index));
        ScrollPane!.ScrollToView(rect, animated, setFirst);
    }

    /// <summary>The content rectangle an item of a virtual list takes.</summary>
    public RectF VirtualRect(int index)
    {
        if (_mixed)
        {
            return _rects[index];
        }
        var (w, h) = (_itemSize.X, _itemSize.Y);
        switch (_layout)
        {
            case GuiListLayout.Column:
                return new RectF(0f, index * (h + _lineGap), w, h);
            case GuiListLayout.Row:
                return new RectF(index * (w + _columnGap), 0f, w, h);
            case GuiListLayout.FlowHorizontal:
            {
                var perRow = PerLine(Width, w, _columnGap);
                return new RectF(index % perRow * (w + _columnGap), index / perRow * (h + _lineGap), w, h);
            }
            default:
            {
                var perColumn = PerLine(Height, h, _lineGap);
                return new RectF(index / perColumn * (w + _columnGap), index % perColumn * (h + _lineGap), w, h);
            }
        }
    }

    /// <summary>Sizes the list to show its items without scrolling along its layout's direction (up to <paramref name="maxItems"/>).</summary>
    public void ResizeToFit(int maxItems = int.MaxValue)
    {
        var count = Math.Min(maxItems, _numItems);
        if (count == 0)
        {
            return;
        }
        var last = _virtual ? VirtualRect(count - 1) : ChildRect(GetChildAt(count - 1));
        if (_layout is GuiListLayout.Column or GuiListLayout.FlowHorizontal)
        {
            SetSize(Width, last.YMax);
        }
        else
        {
            SetSize(last.XMax, Height);
        }
    }

    protected override void OnSizeChanged()
    {
        base.OnSizeChanged();
        Relayout();
    }

    private static int PerLine(float space, float size, float gap) => Math.Max(1, (int)((space + gap) / (size + gap)));

    private static RectF ChildRect(GuiObject child) => new(child.X, child.Y, child.Width, child.Height);

    private void Relayout()
    {
        if (_virtual)
        {
            UpdateVirtualContent();
            ReleaseAll();
            RefreshVirtual();
        }
        else
        {
            LayoutChildren();
        }
    }

    private void SyncChildren()
    {
        while (NumChildren > _numItems)
        {
            RemoveChildAt(NumChildren - 1, dispose: true);
        }
        for (var i = NumChildren; i < _numItems; i++)
        {
            var url = ItemProvider?.Invoke(i) ?? DefaultItem ?? throw new InvalidOperationException($"{this}: no default item to create item {i} from.");
            AddChild(CreateItem(url));
        }
        for (var i = 0; i < _numItems; i++)
        {
            Render(i, GetChildAt(i));
        }
        LayoutChildren();
    }

    private void LayoutChildren()
    {
        if (_laying || ScrollPane is null)
        {
            return;
        }
        _laying = true;
        try
        {
            float x = 0f, y = 0f, line = 0f;
            var extent = Vector2.Zero;
            foreach (var child in Children)
            {
                switch (_layout)
                {
                    case GuiListLayout.Column:
                        child.SetXY(0f, y);
                        y += child.Height + _lineGap;
                        break;
                    case GuiListLayout.Row:
                        child.SetXY(x, 0f);
                        x += child.Width + _columnGap;
                        break;
                    case GuiListLayout.FlowHorizontal:
                        if (x > 0f && x + child.Width > Width)
                        {
                            x = 0f;
                            y += line + _lineGap;
                            line = 0f;
                        }
                        child.SetXY(x, y);
                        x += child.Width + _columnGap;
                        line = MathF.Max(line, child.Height);
                        break;
                    default:
                        if (y > 0f && y + child.Height > Height)
                        {
                            y = 0f;
                            x += line + _columnGap;
                            line = 0f;
                        }
                        child.SetXY(x, y);
                        y += child.Height + _lineGap;
                        line = MathF.Max(line, child.Width);
                        break;
                }
                extent = Vector2.Max(extent, new Vector2(child.X + child.Width, child.Y + child.Height));
            }
            ScrollPane.SetContentSize(extent);
        }
        finally
        {
            _laying = false;
        }
    }

    private void UpdateVirtualContent()
    {
        if (_numItems == 0)
        {
            ScrollPane!.SetContentSize(Vector2.Zero);
            return;
        }
        MeasureMixed();
        if (_mixed)
        {
            ScrollPane!.SetContentSize(_mixedExtent);
            return;
        }
        var last = VirtualRect(_numItems - 1);
        var size = _layout switch
        {
            GuiListLayout.Column => new Vector2(_itemSize.X, last.YMax),
            GuiListLayout.Row => new Vector2(last.XMax, _itemSize.Y),
            GuiListLayout.FlowHorizontal => new Vector2(Width, last.YMax),
            _ => new Vector2(last.XMax, Height),
        };
        ScrollPane!.SetContentSize(size);
    }

    private void ReleaseAll()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            Free(i);
        }
    }

    private void Free(int active)
    {
        var item = _active[active];
        item.Visible = false;
        var url = _activeUrl[active];
        if (!_free.TryGetValue(url, out var pool))
        {
            _free[url] = pool = [];
        }
        pool.Add(item);
        _active.RemoveAt(active);
        _activeIndex.RemoveAt(active);
        _activeUrl.RemoveAt(active);
    }

    private string UrlOf(int index) => (ItemProvider?.Invoke(index) ?? DefaultItem)!;

    // The size of an item's component, from a sample made once per url.
    private Vector2 SizeOfItem(string url)
    {
        if (_sizeOfItem.TryGetValue(url, out var size))
        {
            return size;
        }
        var sample = CreateFromUrl(url);
        size = sample.Size;
        sample.Dispose();
        if (size.X <= 0f || size.Y <= 0f)
        {
            throw new InvalidOperationException($"{this}: the item '{url}' has no size ({size.X} x {size.Y}).");
        }
        _sizeOfItem[url] = size;
        return size;
    }

    // Where each item of a mixed list goes, from its own size, and the lines they make.
    private void MeasureMixed()
    {
        _mixed = ItemProvider is not null;
        if (!_mixed)
        {
            return;
        }
        var n = _numItems;
        if (_rects.Length < n)
        {
            _rects = new RectF[n];
            _lineStart = new float[n];
            _lineEnd = new float[n];
        }
        if (_lineFirst.Length < n + 1)
        {
            _lineFirst = new int[n + 1];
        }
        // Flows break a line where the next item would pass the list's width (height); a column
        // or a row breaks after every item. "along" runs in the line, "across" from line to line.
        var vertical = _layout is GuiListLayout.Column or GuiListLayout.FlowHorizontal;
        var room = _layout switch
        {
            GuiListLayout.FlowHorizontal => Width,
            GuiListLayout.FlowVertical => Height,
            _ => 0f,
        };
        var (alongGap, acrossGap) = vertical ? (_columnGap, _lineGap) : (_lineGap, _columnGap);
        float along = 0f, across = 0f, thickness = 0f, widest = 0f;
        var lines = 0;
        for (var i = 0; i < n; i++)
        {
            var size = SizeOfItem(UrlOf(i));
            var (itemAlong, itemAcross) = vertical ? (size.X, size.Y) : (size.Y, size.X);
            if (i > 0 && (room <= 0f || along + itemAlong > room))
            {
                _lineEnd[lines - 1] = across + thickness;
                across += thickness + acrossGap;
                along = 0f;
                thickness = 0f;
            }
            if (along == 0f)
            {
                _lineFirst[lines] = i;
                _lineStart[lines] = across;
                lines++;
            }
            _rects[i] = vertical ? new RectF(along, across, size.X, size.Y) : new RectF(across, along, size.X, size.Y);
            widest = MathF.Max(widest, along + itemAlong);
            along += itemAlong + alongGap;
            thickness = MathF.Max(thickness, itemAcross);
        }
        if (lines > 0)
        {
            _lineEnd[lines - 1] = across + thickness;
        }
        _lineCount = lines;
        _lineFirst[lines] = n;
        var extentAcross = lines > 0 ? _lineEnd[lines - 1] : 0f;
        var extentAlong = room > 0f ? room : widest;
        _mixedExtent = vertical ? new Vector2(extentAlong, extentAcross) : new Vector2(extentAcross, extentAlong);
    }

    // Objects that left the view go to the free list; indices that came into view take one from it.
    private void RefreshVirtual()
    {
        if (!_virtual || ScrollPane is not { } pane)
        {
            return;
        }
        var (first, last) = VisibleRange(pane);
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var index = _activeIndex[i];
            if (index < first || index > last)
            {
                Free(i);
            }
        }
        for (var index = first; index <= last; index++)
        {
            if (_activeIndex.Contains(index))
            {
                continue;
            }
            GuiObject item;
            var url = _mixed ? UrlOf(index) : DefaultItem!;
            if (_free.TryGetValue(url, out var pool) && pool.Count > 0)
            {
                item = pool[^1];
                pool.RemoveAt(pool.Count - 1);
                item.Visible = true;
            }
            else
            {
                item = CreateItem(url);
                AddChild(item);
            }
            var rect = VirtualRect(index);
            item.SetXY(rect.X, rect.Y);
            _active.Add(item);
            _activeIndex.Add(index);
            _activeUrl.Add(url);
            Render(index, item);
        }
    }

    private (int First, int Last) VisibleRange(GuiScrollPane pane)
    {
        if (_numItems == 0 || Width <= 0f || Height <= 0f)
        {
            return (0, -1);
        }
        if (_mixed)
        {
            var vertical = _layout is GuiListLayout.Column or GuiListLayout.FlowHorizontal;
            var pos = vertical ? pane.PosY : pane.PosX;
            var view = vertical ? Height : Width;
            // Lines run in order: the first whose end passes the view's start, to the last that
            // starts before the view's end.
            var firstLine = FirstLine(_lineEnd, pos, inclusive: true);
            var lastLine = FirstLine(_lineStart, pos + view, inclusive: false) - 1;
            return firstLine > lastLine ? (0, -1) : (_lineFirst[firstLine], _lineFirst[lastLine + 1] - 1);
        }
        var (w, h) = (_itemSize.X, _itemSize.Y);
        int first, last;
        switch (_layout)
        {
            case GuiListLayout.Column:
                (first, last) = Lines(pane.PosY, Height, h, _lineGap);
                break;
            case GuiListLayout.Row:
                (first, last) = Lines(pane.PosX, Width, w, _columnGap);
                break;
            case GuiListLayout.FlowHorizontal:
            {
                var perRow = PerLine(Width, w, _columnGap);
                (first, last) = Lines(pane.PosY, Height, h, _lineGap);
                (first, last) = (first * perRow, (last * perRow) + perRow - 1);
                break;
            }
            default:
            {
                var perColumn = PerLine(Height, h, _lineGap);
                (first, last) = Lines(pane.PosX, Width, w, _columnGap);
                (first, last) = (first * perColumn, (last * perColumn) + perColumn - 1);
                break;
            }
        }
        return (Math.Max(0, first), Math.Min(_numItems - 1, last));
    }

    // The first line whose value in the list passes value (or reaches it, unless inclusive): the
    // values of the lines only grow.
    private int FirstLine(float[] values, float value, bool inclusive)
    {
        int lo = 0, hi = _lineCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (values[mid] < value || (inclusive && values[mid] == value))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    // The lines (rows or columns) of items that reach into the view [pos, pos + view).
    private static (int First, int Last) Lines(float pos, float view, float size, float gap)
    {
        var step = size + gap;
        var first = (int)MathF.Floor(pos / step);
        if ((first * step) + size <= pos)
        {
            first++;
        }
        var last = (int)MathF.Ceiling((pos + view) / step) - 1;
        return (first, last);
    }

    private GuiObject CreateItem(string url)
    {
        var item = CreateFromUrl(url);
        item.OnClick.Add(_onItemClick);
        return item;
    }

    private GuiObject CreateFromUrl(string url) =>
        DefaultPackageItem is { } item && item.Url == url ? item.Package.CreateObject(item)
        : PackageItems.TryGetValue(url, out var own) ? own.Package.CreateObject(own)
        : GuiPackage.CreateObjectFromUrl(url);

    private void Render(int index, GuiObject item)
    {
        if (item is GuiButton button && button.Selected != _selection.Contains(index))
        {
            button.Selected = !button.Selected;
        }
        ItemRenderer?.Invoke(index, item);
    }

    private void ShowSelected(int index, bool selected)
    {
        if (GetItemObject(index) is GuiButton button)
        {
            button.Selected = selected;
        }
    }

    private void ClearSelectionExcept(int keep)
    {
        if (_selection.Count == 0)
        {
            return;
        }
        foreach (var i in GetSelection())
        {
            if (i != keep)
            {
                RemoveSelection(i);
            }
        }
    }

    private void OnItemClick(GuiEventContext context)
    {
        if (context.Sender is not GuiObject item || GetItemIndex(item) is var index && index < 0)
        {
            return;
        }
        switch (SelectionMode)
        {
            case GuiSelectionMode.Single:
                AddSelection(index, false);
                break;
            case GuiSelectionMode.Multiple:
                if ((Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)) && _lastClicked >= 0)
                {
                    var (from, to) = (Math.Min(_lastClicked, index), Math.Max(_lastClicked, index));
                    for (var i = from; i <= to; i++)
                    {
                        AddSelection(i, false);
                    }
                }
                else if ((Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) && IsSelected(index))
                {
                    RemoveSelection(index);
                }
                else
                {
                    AddSelection(index, false);
                }
                break;
            case GuiSelectionMode.MultipleSingleClick:
                if (IsSelected(index))
                {
                    RemoveSelection(index);
                }
                else
                {
                    AddSelection(index, false);
                }
                break;
        }
        _lastClicked = index;
        DispatchEvent(new GuiEventContext(GuiEvents.ClickItem, this, item, item) { PointerPosition = context.PointerPosition });
        if (SelectionMode != GuiSelectionMode.None)
        {
            DispatchIfHeard(GuiEvents.Changed);
        }
    }
}

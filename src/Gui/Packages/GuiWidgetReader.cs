/*
 * Fills the interactive widgets from their JSON members and throws GuiPackageException, its
 * message led by the caller's where, when a value does not fit. ReadComponent applies an item's
 * own members to a component that exists already; ReadInstance lets a placed child override some
 * of them, with the current values as defaults. BuildList and BuildInput create the widget
 * themselves, and ReadDragging serves any child. The class keeps no state, and references to
 * component items go through ComponentItem.
 */
using System.Text.Json;

namespace Orvane.Gui.Packages;

/// <summary>Reads the package members of the interactive widgets: scrolling, lists, sliders, combo boxes, text inputs and dragging.</summary>
internal static class GuiWidgetReader
{
    /// <summary>Members any component item may have: "scroll" and its options.</summary>
    public static void ReadComponent(GuiPackageItem item, GuiComponent component, JsonElement e, string where)
    {
        // Lists are left out because BuildList reads the scroll options of their own pane. The
        // string only shows that "scroll" is present; its value is parsed as an enum below.
        if (component is not GuiList && GuiJson.String(e, "scroll", where) is { } scroll)
        {
            var pane = component.SetScrollPane(GuiJson.Enum(e, "scroll", GuiScrollType.Vertical, where));
            ReadScrollOptions(pane, e, where);
        }
        switch (component)
        {
            case GuiSlider slider:
                ReadSlider(slider, e, where);
                break;
            case GuiComboBox combo:
                ReadCombo(item.Package, combo, e, where);
                break;
        }
    }

    /// <summary>Members of a component child that override its item's: a slider's value range, a combo box's items.</summary>
    public static void ReadInstance(GuiPackage package, GuiComponent component, JsonElement e, string where)
    {
        switch (component)
        {
            case GuiSlider slider:
                // The current values are the defaults, so a child giving only "value": 40 keeps
                // the range its slider has. The range is set before the value.
                slider.Min = GuiJson.Float(e, "min", slider.Min, where);
                slider.Max = GuiJson.Float(e, "max", slider.Max, where);
                slider.Value = GuiJson.Float(e, "value", slider.Value, where);
                break;
            // Without "items" the combo box stays as it is. With them ReadCombo runs in full:
            // "values" left out become null and the selection starts at the first item again,
            // while ListItem and VisibleItemCount are kept unless named.
            case GuiComboBox combo when e.TryGetProperty("items", out _):
                ReadCombo(package, combo, e, where);
                break;
        }
    }

    private static void ReadSlider(GuiSlider slider, JsonElement e, string where)
    {
        slider.Vertical = GuiJson.Bool(e, "vertical", false, where);
        slider.WholeNumbers = GuiJson.Bool(e, "wholeNumbers", false, where);
        slider.ChangeOnClick = GuiJson.Bool(e, "changeOnClick", true, where);
        var min = GuiJson.Float(e, "min", 0f, where);
        var max = GuiJson.Float(e, "max", 100f, where);
        // Equal bounds are refused too, so the range is never empty.
        if (!(max > min))
        {
            throw new GuiPackageException($"{where}: a slider's 'max' ({max}) must be above its 'min' ({min}).");
        }
        // The lookup needs the slider's children in place, so they must be built before
        // ReadComponent is called.
        if (slider.GetChild("grip") is null)
        {
            throw new GuiPackageException($"{where}: a slider needs a child named 'grip'.");
        }
        slider.Min = min;
        slider.Max = max;
        slider.CaptureBarLength();
        // Falls back to min, not 0: a slider from 10 to 50 without "value" starts at 10.
        slider.Value = GuiJson.Float(e, "value", min, where);
    }

    private static void ReadCombo(GuiPackage package, GuiComboBox combo, JsonElement e, string where)
    {
        var items = Texts(e, "items", where);
        // Optional, but when given it pairs with the items by position, hence the equal lengths
        // required below.
        var values = e.TryGetProperty("values", out _) ? Texts(e, "values", where) : null;
        if (values is not null && values.Length != items.Length)
        {
            throw new GuiPackageException($"{where}: 'values' has {values.Length} entries for {items.Length} items.");
        }
        // A combo box that already has a ListItem may leave this out, which lets a child replace
        // the items alone.
        if (GuiJson.String(e, "listItem", where) is { Length: > 0 } listItem)
        {
            combo.ListItem = ComponentItem(package, listItem, "listItem", where).Url;
        }
        else if (combo.ListItem is null)
        {
            throw new GuiPackageException($"{where}: a combo box needs 'listItem', the component of its popup rows.");
        }
        // The cast drops the fraction before the check: 3.9 counts as 3, and 0.5 becomes 0 and is
        // refused.
        var visible = (int)GuiJson.Float(e, "visibleItemCount", combo.VisibleItemCount, where);
        if (visible < 1)
        {
            throw new GuiPackageException($"{where}: 'visibleItemCount' must be at least 1.");
        }
        combo.VisibleItemCount = visible;
        combo.Items = items;
        combo.Values = values;
        // -1 stands for no selection and is the default for an empty list. With two items the
        // allowed range is -1..1; with none, only -1 passes. The items are assigned first so the
        // index refers to the new ones.
        var selected = (int)GuiJson.Float(e, "selected", items.Length > 0 ? 0 : -1, where);
        if (selected < -1 || selected >= items.Length)
        {
            throw new GuiPackageException($"{where}: 'selected' {selected} is not an item (-1..{items.Length - 1}).");
        }
        combo.SelectedIndex = selected;
    }

    /// <summary>
    /// ToArray runs the query at once, so the first entry that is not a string throws here, with
    /// its index counted from 0.
    /// </summary>
    private static string[] Texts(JsonElement e, string member, string where) =>
        GuiJson.Array(e, member, where)
            .Select((v, i) => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new GuiPackageException($"{where}: '{member}' entry {i} must be a text."))
            .ToArray();

    /// <summary>A "list" child.</summary>
    public static GuiList BuildList(GuiPackage package, JsonElement e, string where)
    {
        var list = new GuiList
        {
            Layout = GuiJson.Enum(e, "layout", GuiListLayout.Column, where),
            SelectionMode = GuiJson.Enum(e, "selectionMode", GuiSelectionMode.Single, where),
        };
        if (GuiJson.Vector(e, "size", where) is { } size)
        {
            list.SetSize(size.X, size.Y);
        }
        list.LineGap = NonNegative(e, "lineGap", where);
        list.ColumnGap = NonNegative(e, "columnGap", where);
        // Relies on a new GuiList having its scroll pane from construction.
        ReadScrollOptions(list.ScrollPane!, e, where);
        if (GuiJson.String(e, "defaultItem", where) is { Length: > 0 } defaultItem)
        {
            // The resolved item is handed over beside its url, because GetItemByUrl cannot find a
            // package still being read: AddPackage registers it only after its components are
            // validated.
            list.DefaultPackageItem = ComponentItem(package, defaultItem, "defaultItem", where);
            list.DefaultItem = list.DefaultPackageItem.Url;
        }
        var items = GuiJson.Array(e, "items", where).ToArray();
        // "numItems" may differ from the number of entries: 3 entries with "numItems" 10 ask for
        // 10 rows, and the last 7 get no title or item from here.
        var count = (int)GuiJson.Float(e, "numItems", items.Length, where);
        if (count < 0 || count > 100_000)
        {
            throw new GuiPackageException($"{where}: 'numItems' must be 0..100000, got {count}.");
        }
        // A virtual list needs a default item even with no rows, and a list with rows needs one
        // even if each entry names its own.
        if ((count > 0 || GuiJson.Bool(e, "virtual", false, where)) && list.DefaultItem is null)
        {
            throw new GuiPackageException($"{where}: a list with items needs 'defaultItem'.");
        }
        var titles = new string?[items.Length];
        // Created at the first entry with its own "item", so a list without such entries gets no
        // ItemProvider.
        string?[]? urls = null;
        for (var i = 0; i < items.Length; i++)
        {
            var iwhere = $"{where}, item {i}";
            titles[i] = items[i].ValueKind switch
            {
                JsonValueKind.String => items[i].GetString(),
                JsonValueKind.Object => GuiJson.String(items[i], "text", iwhere),
                _ => throw new GuiPackageException($"{iwhere}: must be a text or an object with 'text'."),
            };
            if (items[i].ValueKind == JsonValueKind.Object && GuiJson.String(items[i], "item", iwhere) is { Length: > 0 } own)
            {
                var item = ComponentItem(package, own, "item", iwhere);
                // Keyed by url, so entries sharing an item share one record.
                list.PackageItems[item.Url] = item;
                urls ??= new string?[items.Length];
                urls[i] = item.Url;
            }
        }
        if (urls is not null)
        {
            // Gives null for an entry without its own item and for a row past the entries. The
            // array is not changed after this method, though the list keeps using it through the
            // delegate.
            list.ItemProvider = index => index < urls.Length ? urls[index] : null;
        }
        if (titles.Length > 0)
        {
            list.ItemRenderer = (index, obj) =>
            {
                // A row past the entries, or an object entry without "text", keeps the text it
                // has.
                if (index < titles.Length && titles[index] is { } title)
                {
                    obj.SetText(title);
                }
            };
        }
        // Default item, provider, renderer and virtual mode are all set before NumItems, so rows
        // it brings about find them in place. An InvalidOperationException from either step is
        // rethrown with the list's place in the package.
        try
        {
            if (GuiJson.Bool(e, "virtual", false, where))
            {
                list.SetVirtual();
            }
            list.NumItems = count;
        }
        catch (InvalidOperationException ex)
        {
            throw new GuiPackageException($"{where}: {ex.Message}", ex);
        }
        return list;
    }

    /// <summary>An "input" child: the text members plus "prompt", "promptColor", "maxLength", "password", "editable" and "multiline".</summary>
    public static GuiTextInput BuildInput(GuiPackage package, JsonElement e, string where)
    {
        var input = new GuiTextInput();
        // The size is required here, while a text child without one can size itself to its text.
        if (GuiJson.Vector(e, "size", where) is not { } size)
        {
            throw new GuiPackageException($"{where}: an input needs a 'size'.");
        }
        input.SetSize(size.X, size.Y);
        var fontSize = GuiJson.Float(e, "fontSize", 24f, where);
        if (!(fontSize > 0f))
        {
            throw new GuiPackageException($"{where}: 'fontSize' must be positive.");
        }
        input.FontSize = fontSize;
        input.Color = GuiJson.Colour(e, "color", where) ?? Engine.Color.Black;
        input.Align = GuiJson.Enum(e, "align", GuiAlign.Left, where);
        // Defaults to Middle, where GuiTextBuilder uses Top.
        input.VerticalAlign = GuiJson.Enum(e, "valign", GuiVerticalAlign.Middle, where);
        if (GuiJson.String(e, "font", where) is { Length: > 0 } font)
        {
            var fontItem = font.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal) ? GuiPackage.GetItemByUrl(font) : package.GetItem(font);
            // Only font items are accepted; the name of a registered font, which a text child may
            // use, is refused here. An unknown reference and an item of another kind give the same
            // error.
            input.FontItem = fontItem is { Type: GuiItemType.Font } ? fontItem : throw new GuiPackageException($"{where}: 'font' names '{font}', which is not a font item.");
        }
        input.PromptText = GuiJson.String(e, "prompt", where) ?? string.Empty;
        input.PromptColor = GuiJson.Colour(e, "promptColor", where) ?? input.PromptColor;
        var maxLength = GuiJson.Float(e, "maxLength", 0f, where);
        // A fraction is refused rather than cut off: 12.5 throws, 12 passes.
        if (maxLength < 0f || maxLength != MathF.Floor(maxLength))
        {
            throw new GuiPackageException($"{where}: 'maxLength' must be a whole number of at least 0, got {maxLength}.");
        }
        input.MaxLength = (int)maxLength;
        input.Password = GuiJson.Bool(e, "password", false, where);
        input.Editable = GuiJson.Bool(e, "editable", true, where);
        input.Multiline = GuiJson.Bool(e, "multiline", false, where);
        // Comes last, so the length limit, password and multiline settings already hold when the
        // input takes its text.
        input.Text = GuiJson.String(e, "text", where) ?? string.Empty;
        return input;
    }

    /// <summary>Members any child may have: "draggable" and "dragBounds" [x, y, width, height] in the root's space.</summary>
    public static void ReadDragging(GuiObject child, JsonElement e, string where)
    {
        // Assigned even when the member is missing, which turns dragging off for the child; absent
        // or null "dragBounds" leave DragBounds untouched.
        child.Draggable = GuiJson.Bool(e, "draggable", false, where);
        if (e.TryGetProperty("dragBounds", out var b) && b.ValueKind != JsonValueKind.Null)
        {
            // The kind must be tested first, since GetArrayLength and EnumerateArray throw
            // InvalidOperationException on anything but an array.
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4 || b.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            {
                throw new GuiPackageException($"{where}: 'dragBounds' must be four numbers [x, y, width, height].");
            }
            var r = new Engine.RectF(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            // A zero size and a negative position are allowed: [-10, 0, 0, 50] passes.
            if (r.Width < 0f || r.Height < 0f)
            {
                throw new GuiPackageException($"{where}: 'dragBounds' must not have a negative size.");
            }
            child.DragBounds = r;
        }
    }

    private static void ReadScrollOptions(GuiScrollPane pane, JsonElement e, string where)
    {
        // Each option defaults to the pane's present value, so only the members named in the JSON
        // change it.
        pane.ScrollBarVisible = GuiJson.Bool(e, "scrollBar", pane.ScrollBarVisible, where);
        pane.BounceBack = GuiJson.Bool(e, "bounce", pane.BounceBack, where);
        pane.Inertia = GuiJson.Bool(e, "inertia", pane.Inertia, where);
        pane.PageMode = GuiJson.Bool(e, "pageMode", pane.PageMode, where);
        if (GuiJson.Vector(e, "pageSize", where) is { } page)
        {
            if (page.X < 0f || page.Y < 0f)
            {
                throw new GuiPackageException($"{where}: 'pageSize' must not be negative.");
            }
            pane.PageSize = page;
        }
    }

    private static float NonNegative(JsonElement e, string member, string where)
    {
        var value = GuiJson.Float(e, member, 0f, where);
        // A missing member gives 0, which passes; NaN fails the comparison and would throw like a
        // negative value.
        return value >= 0f ? value : throw new GuiPackageException($"{where}: '{member}' must be at least 0, got {value}.");
    }

    /// <summary>The component item named by id or url; refuses other kinds and unknown items.</summary>
    internal static GuiPackageItem ComponentItem(GuiPackage package, string reference, string member, string where)
    {
        var own = GuiPackage.UrlPrefix + package.Id;
        // A url into the package being read works before the package is registered.
        var item = reference.StartsWith(own, StringComparison.Ordinal) ? package.GetItem(reference[own.Length..])
            : reference.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal) ? GuiPackage.GetItemByUrl(reference)
            : package.GetItem(reference);
        if (item is null)
        {
            throw new GuiPackageException($"{where}: '{member}' names '{reference}', which no loaded package has.");
        }
        if (item.Type != GuiItemType.Component)
        {
            throw new GuiPackageException($"{where}: '{member}' names '{reference}', which is a {item.Type} item, not a component.");
        }
        return item;
    }
}

/*
 * Turns package items into GUI objects by walking their JSON descriptions. Create hands a
 * component item to BuildComponent, which adds the controllers first, then the children, then
 * whatever refers to either of them by name: mask, relations, groups, selected pages and
 * transitions. BuildChild makes one child and calls back into BuildComponent for a nested
 * component, so the recursion follows the nesting of the package. ReadStates and ReadStep check
 * names against the component built so far, which is why the order of the phases matters. A
 * location string grows on the way down and prefixes the error messages.
 */
using System.Text.Json;
using Orvane.Engine;

namespace Orvane.Gui.Packages;

/// <summary>Builds objects from package items; errors name the package, item and child.</summary>
internal static class GuiObjectBuilder
{
    /// <summary>
    /// Holds the items on the current nesting path, not those already built. A thread-static field
    /// initializer would run for one thread only, so BuildComponent creates the set on first use in
    /// each thread.
    /// </summary>
    [ThreadStatic] private static HashSet<GuiPackageItem>? s_building;

    /// <summary>
    /// An unsupported item type is the caller's mistake and gives ArgumentException, whereas faults
    /// in the package content give GuiPackageException.
    /// </summary>
    public static GuiObject Create(GuiPackageItem item)
    {
        switch (item.Type)
        {
            case GuiItemType.Image:
                var image = new GuiImage { Name = item.Name, PackageItem = item, Picture = item.Picture };
                image.SetSize(item.Width, item.Height);
                return image;
            case GuiItemType.Component:
                return BuildComponent(item);
            default:
                throw new ArgumentException($"{item} cannot be created as an object; only components and images can.", nameof(item));
        }
    }

    /// <summary>
    /// Expects a component item; both callers check the type first. The result carries the item's
    /// own name and size, which BuildChild then overrides for a nested instance.
    /// </summary>
    private static GuiComponent BuildComponent(GuiPackageItem item)
    {
        var where = $"Gui package '{item.Package.Path}', item '{item.Id}' ({item.Name})";
        s_building ??= [];
        // Add returns false when the item is already being built further up: if A holds B and B
        // holds A, the second Add of A fails here instead of recursing until the stack overflows.
        // Using one item twice side by side is fine, because the first build has removed it again.
        // The check stands before the try so that this throw does not run the finally of a call
        // that added nothing.
        if (!s_building.Add(item))
        {
            throw new GuiPackageException($"{where}: the component contains itself.");
        }
        try
        {
            var e = item.Description;
            var extends = GuiJson.String(e, "extends", where);
            GuiComponent component = extends switch
            {
                null or "" => new GuiComponent(),
                "label" => new GuiLabel(),
                "button" => new GuiButton(),
                "progressBar" => new GuiProgressBar(),
                "slider" => new GuiSlider(),
                "comboBox" => new GuiComboBox(),
                _ => throw new GuiPackageException($"{where}: 'extends' must be label, button, progressBar, slider or comboBox, got '{extends}'."),
            };
            component.PackageItem = item;
            component.Name = item.Name;
            component.SetSize(item.Width, item.Height);
            component.Clip = GuiJson.Bool(e, "clip", false, where);
            if (e.TryGetProperty("margin", out var margin))
            {
                // Anything but an array, an explicit null included, becomes an empty array and so
                // fails the length check below. Only a missing key leaves the margin alone.
                var m = margin.ValueKind == JsonValueKind.Array ? margin.EnumerateArray().ToArray() : [];
                // The range test must come after the kind test, because GetSingle throws on an
                // element that is not a number.
                if (m.Length != 4 || Array.Exists(m, v => v.ValueKind != JsonValueKind.Number || !(v.GetSingle() >= 0f && v.GetSingle() <= GuiPackage.MaxSize)))
                {
                    throw new GuiPackageException($"{where}: 'margin' must be four numbers [left, top, right, bottom] within 0..{GuiPackage.MaxSize}.");
                }
                component.Margin = new GuiMargin(m[0].GetSingle(), m[1].GetSingle(), m[2].GetSingle(), m[3].GetSingle());
            }
            // The current value serves as the default, so each widget class keeps its own setting
            // when the key is absent.
            component.Opaque = GuiJson.Bool(e, "opaque", component.Opaque, where);

            // The starting pages are only noted here; they are applied once the children and their
            // page states exist.
            var selected = new List<(GuiController Controller, int Index)>();
            var c = 0;
            foreach (var ce in GuiJson.Array(e, "controllers", where))
            {
                var cwhere = $"{where}, controller {c++}";
                var name = GuiJson.RequiredString(ce, "name", cwhere);
                cwhere = $"{where}, controller '{name}'";
                // A page without an id gets its position as id, so two pages without ids become
                // "0" and "1", and states and transition steps must use those strings. ToList runs
                // the reads at once, so their errors carry this controller's location.
                var pages = GuiJson.Array(ce, "pages", cwhere)
                    .Select((p, i) => new GuiPage(GuiJson.String(p, "id", $"{cwhere}, page {i}") ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture), GuiJson.String(p, "name", $"{cwhere}, page {i}") ?? string.Empty))
                    .ToList();
                GuiController controller;
                try
                {
                    controller = new GuiController(name, pages);
                }
                catch (ArgumentException ex)
                {
                    // Whatever the constructor refuses is reported as a package error with the
                    // controller's name, keeping the cause as inner exception.
                    throw new GuiPackageException($"{cwhere}: {ex.Message}", ex);
                }
                if (component.GetController(name) is not null)
                {
                    throw new GuiPackageException($"{cwhere}: the name is used twice.");
                }
                // The cast drops fractions, so 1.9 selects page 1. A controller without pages
                // cannot pass the check below, as even the default 0 is not less than a count of
                // 0.
                var index = (int)GuiJson.Float(ce, "selected", 0, cwhere);
                if (index < 0 || index >= pages.Count)
                {
                    throw new GuiPackageException($"{cwhere}: 'selected' {index} is not a page (0..{pages.Count - 1}).");
                }
                component.AddController(controller);
                selected.Add((controller, index));
            }

            // Groups and relations are collected during the loop and resolved after it, because a
            // child may name a sibling that comes later in the array.
            var groupNames = new List<(GuiObject Child, string Group, string Where)>();
            var relations = new List<(GuiObject Child, JsonElement Element, string Where)>();
            var n = 0;
            foreach (var ch in GuiJson.Array(e, "children", where))
            {
                // The index is always in the location, so a child without a name can still be
                // found; a named one reads like "child 2 'title'".
                var chWhere = $"{where}, child {n++}";
                if (GuiJson.String(ch, "name", chWhere) is { Length: > 0 } childName)
                {
                    chWhere += $" '{childName}'";
                }
                GuiObject child;
                try
                {
                    // ReadStates has to come last: it records the child's current property values,
                    // which are complete only after BuildChild has applied the description.
                    child = BuildChild(item, ch, chWhere);
                    component.AddChild(child);
                    ReadStates(component, child, ch, chWhere);
                }
                catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
                {
                    // A value the object refuses (a resource name outside the resources, say): still the package's fault.
                    throw new GuiPackageException($"{chWhere}: {ex.Message}", ex);
                }
                if (GuiJson.String(ch, "group", chWhere) is { Length: > 0 } groupName)
                {
                    groupNames.Add((child, groupName, chWhere));
                }
                if (ch.TryGetProperty("relations", out _))
                {
                    relations.Add((child, ch, chWhere));
                }
            }
            // The mask is looked up by child name, so this must follow the loop above. An empty
            // name counts as no mask.
            if (GuiJson.String(e, "mask", where) is { Length: > 0 } maskName)
            {
                component.Mask = component.GetChild(maskName) ?? throw new GuiPackageException($"{where}: 'mask' names '{maskName}', which is no child of this component.");
            }
            // Set up when the siblings are all present, and before the starting pages are applied
            // below.
            foreach (var (child, ch, rwhere) in relations)
            {
                GuiRelationBuilder.Apply(component, child, ch, rwhere);
            }
            foreach (var (child, groupName, gwhere) in groupNames)
            {
                // The cast and the null check together catch both cases: no child of that name,
                // and a child that is not a group.
                child.Group = component.GetChild(groupName) as GuiGroup
                              ?? throw new GuiPackageException($"{gwhere}: 'group' names '{groupName}', which is not a group of this component.");
            }

            // Needs the page states that ReadStates attached to the children; run any earlier, it
            // would have nothing to apply. Page 0 goes through ApplyStates directly rather than
            // through the SelectedIndex setter. Controllers are handled in the order of the
            // description, so where two drive the same property the later one is applied last.
            foreach (var (controller, index) in selected)
            {
                if (index != 0)
                {
                    controller.SelectedIndex = index;
                }
                else
                {
                    controller.ApplyStates();
                }
            }

            // Transitions follow the children and controllers because ReadStep looks up its
            // target, controller and page in the component.
            var t = 0;
            foreach (var te in GuiJson.Array(e, "transitions", where))
            {
                var twhere = $"{where}, transition {t++}";
                var name = GuiJson.RequiredString(te, "name", twhere);
                twhere = $"{where}, transition '{name}'";
                // ToList forces the lazy Select to run now, so a faulty step stops the build here
                // with its index in the message.
                var steps = GuiJson.Array(te, "steps", twhere).Select((s, i) => ReadStep(component, s, $"{twhere}, step {i}")).ToList();
                var transition = new GuiTransition(component, name, steps)
                {
                    IgnoreTimeScale = GuiJson.Bool(te, "ignoreTimeScale", false, twhere),
                };
                component.AddTransition(transition);
                // Playing is tied to OnAddedToStage, not to the build. 'times' is read outside the
                // handler, so a bad value fails during the build, and both captured variables
                // belong to this loop pass, so each handler plays its own transition.
                if (GuiJson.Bool(te, "autoPlay", false, twhere))
                {
                    var times = (int)GuiJson.Float(te, "times", 1, twhere);
                    component.OnAddedToStage.Add(() => transition.Play(times, 0f, null));
                }
            }

            // Runs after the children exist. The range is set and the bar width captured before
            // Value is assigned; keep this order so that the value is set against the final range
            // and width.
            if (component is GuiProgressBar bar)
            {
                bar.Min = GuiJson.Float(e, "min", 0f, where);
                bar.Max = GuiJson.Float(e, "max", 100f, where);
                bar.CaptureBarWidth();
                bar.Value = GuiJson.Float(e, "value", 0f, where);
            }
            GuiWidgetReader.ReadComponent(item, component, e, where);
            if (component is GuiButton button && GuiJson.String(e, "sound", where) is { Length: > 0 } sound)
            {
                var soundItem = Resolve(item.Package, sound);
                // The pattern fails for an unresolved reference as well as for an item of another
                // type, so both end in the same error.
                button.Sound = soundItem is { Type: GuiItemType.Sound } ? soundItem.Sound : throw new GuiPackageException($"{where}: 'sound' names '{sound}', which is not a sound item.");
            }
            return component;
        }
        finally
        {
            // Runs on failure too. If the item stayed in the set, every later attempt to build it
            // on this thread would be reported as containing itself.
            s_building.Remove(item);
        }
    }

    /// <summary>
    /// The type-specific part runs first and the common properties after the switch, so the child's
    /// own settings win over those of the item it shows. An item of 100 x 40 used with "size":
    /// [200, 40] ends up 200 x 40. The owner only supplies the package in which plain ids are
    /// looked up.
    /// </summary>
    private static GuiObject BuildChild(GuiPackageItem owner, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new GuiPackageException($"{where}: must be an object.");
        }
        var type = GuiJson.RequiredString(e, "type", where);
        var package = owner.Package;
        // Read ahead of the switch because text needs to know whether a size was given and a
        // loader takes it before its Url; it is applied to every type further down.
        var size = GuiJson.Size(e, "size", where);
        GuiObject child;
        switch (type)
        {
            case "image":
            {
                var image = new GuiImage();
                var src = GuiJson.String(e, "src", where) ?? GuiJson.String(e, "url", where);
                if (src is not null)
                {
                    var item = Resolve(package, src);
                    if (item is { Type: not GuiItemType.Image })
                    {
                        throw new GuiPackageException($"{where}: 'src' names '{src}', which is a {item.Type} item, not an image.");
                    }
                    // A plain id must exist in this package, but a package url that resolves to
                    // nothing is accepted and leaves the image without a picture.
                    if (item is null && !src.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal))
                    {
                        throw new GuiPackageException($"{where}: 'src' names '{src}', which is no item of this package.");
                    }
                    image.Picture = item?.Picture;
                    if (item is not null)
                    {
                        // The item's size is only the starting value; an explicit 'size' replaces
                        // it after the switch.
                        image.SetSize(item.Width, item.Height);
                    }
                }
                image.Color = GuiJson.Colour(e, "color", where) ?? Color.White;
                image.FlipX = GuiJson.Bool(e, "flipX", false, where);
                image.FlipY = GuiJson.Bool(e, "flipY", false, where);
                child = image;
                break;
            }
            case "graph":
            {
                var graph = new GuiGraph();
                var shape = GuiJson.Enum(e, "shape", GuiShape.Rect, where);
                var lineSize = (int)GuiJson.Float(e, "lineSize", 0, where);
                var line = GuiJson.Colour(e, "lineColor", where) ?? Color.Black;
                var fill = GuiJson.Colour(e, "fillColor", where) ?? Color.White;
                if (lineSize < 0)
                {
                    throw new GuiPackageException($"{where}: 'lineSize' must be at least 0.");
                }
                // Any other shape value leaves the graph without a drawing.
                if (shape == GuiShape.Rect)
                {
                    graph.DrawRect(lineSize, line, fill);
                }
                else if (shape == GuiShape.Ellipse)
                {
                    graph.DrawEllipse(lineSize, line, fill);
                }
                child = graph;
                break;
            }
            case "text":
            case "richtext":
            {
                var field = type == "text" ? new GuiTextField() : new GuiRichTextField();
                // The fourth argument is true when the description gives no size for the field.
                GuiTextBuilder.Apply(field, package, e, size is null, where);
                child = field;
                break;
            }
            case "loader":
            {
                var loader = new GuiLoader
                {
                    Fill = GuiJson.Enum(e, "fill", GuiLoaderFill.None, where),
                    Align = GuiJson.Enum(e, "align", GuiAlign.Center, where),
                    VerticalAlign = GuiJson.Enum(e, "valign", GuiVerticalAlign.Middle, where),
                    Color = GuiJson.Colour(e, "color", where) ?? Color.White,
                };
                // Size, fill and alignment are in place before Url is assigned, so the loader
                // never receives its content with settings still missing.
                if (size is { } s)
                {
                    loader.SetSize(s.X, s.Y);
                }
                loader.AutoSize = GuiJson.Bool(e, "autoSize", false, where);
                var url = GuiJson.String(e, "url", where);
                // 'src' wins over 'url' and must resolve, since it is turned into the item's Url.
                // A plain 'url' is passed on unchecked.
                if (GuiJson.String(e, "src", where) is { } src)
                {
                    url = (Resolve(package, src) ?? throw new GuiPackageException($"{where}: 'src' names '{src}', which is no item of this package.")).Url;
                }
                loader.Url = url;
                child = loader;
                break;
            }
            case "component":
            {
                var src = GuiJson.String(e, "src", where) ?? GuiJson.String(e, "url", where)
                          ?? throw new GuiPackageException($"{where}: a component child needs 'src' (an item id) or 'url'.");
                // Stricter than for images: an unresolved url is an error as well, because there
                // is no component to build without an item.
                var item = Resolve(package, src) ?? throw new GuiPackageException($"{where}: 'src' names '{src}', which no loaded package has.");
                if (item.Type != GuiItemType.Component)
                {
                    throw new GuiPackageException($"{where}: 'src' names '{src}', which is a {item.Type} item, not a component.");
                }
                // Goes one level deeper with the resolved item, so plain ids inside it are looked
                // up in that item's package, which may differ from this one.
                var nested = BuildComponent(item);
                // Only a missing 'text' keeps the component's own title; an empty string is a
                // value and is set.
                if (GuiJson.String(e, "text", where) is { } title)
                {
                    nested.SetText(title);
                }
                if (nested is GuiLabel label && GuiJson.String(e, "icon", where) is { } icon)
                {
                    label.Icon = icon;
                }
                // The instance's values replace those from the item, and a missing key keeps what
                // the item set: with an item maximum of 100, a child giving only "value": 30 shows
                // 30 of 100. Max goes first so that Value meets the new range.
                if (nested is GuiProgressBar bar)
                {
                    bar.Max = GuiJson.Float(e, "max", bar.Max, where);
                    bar.Value = GuiJson.Float(e, "value", bar.Value, where);
                }
                GuiWidgetReader.ReadInstance(package, nested, e, where);
                child = nested;
                break;
            }
            case "group":
                child = new GuiGroup();
                break;
            case "list":
                child = GuiWidgetReader.BuildList(package, e, where);
                break;
            case "input":
                child = GuiWidgetReader.BuildInput(package, e, where);
                break;
            default:
                throw new GuiPackageException($"{where}: unknown type '{type}' (image, graph, text, richtext, loader, component, group, list, input).");
        }

        // For a nested component this replaces the item name set by BuildComponent, even with an
        // empty string, so GetChild finds children by the name in the parent's description.
        child.Name = GuiJson.String(e, "name", where) ?? string.Empty;
        if (GuiJson.String(e, "id", where) is { Length: > 0 } id)
        {
            child.Id = id;
        }
        if (size is { } sz)
        {
            if (sz.X < 0 || sz.Y < 0)
            {
                throw new GuiPackageException($"{where}: 'size' must not be negative.");
            }
            child.SetSize(sz.X, sz.Y);
        }
        // The pivot is set before the position, and 'pivotAsAnchor' is only read when a pivot is
        // given.
        if (GuiJson.Vector(e, "pivot", where) is { } pivot)
        {
            child.SetPivot(pivot.X, pivot.Y, GuiJson.Bool(e, "pivotAsAnchor", false, where));
        }
        if (GuiJson.Vector(e, "xy", where) is { } xy)
        {
            child.SetXY(xy.X, xy.Y);
        }
        if (GuiJson.Vector(e, "scale", where) is { } scale)
        {
            child.SetScale(scale.X, scale.Y);
        }
        // These properties are assigned even when their keys are missing, so a nested component
        // falls back to the defaults here whatever its own build left in them.
        child.Rotation = GuiJson.Float(e, "rotation", 0f, where);
        child.Alpha = GuiJson.Float(e, "alpha", 1f, where);
        child.Visible = GuiJson.Bool(e, "visible", true, where);
        child.Touchable = GuiJson.Bool(e, "touchable", true, where);
        child.SortingOrder = (int)GuiJson.Float(e, "sortingOrder", 0f, where);
        GuiWidgetReader.ReadDragging(child, e, where);
        // Without a filter in the description, the child keeps the one it has.
        child.Filter = GuiFilterBuilder.Read(e, where) ?? child.Filter;
        return child;
    }

    /// <summary>
    /// The JSON is ordered controller, page, property, while a GuiPageState covers one property
    /// over the pages of one controller, so the values are regrouped. Page "0" with alpha 1 and
    /// page "1" with alpha 0.5 and visible false give two states: alpha with entries for both
    /// pages, and visible with an entry for "1" only.
    /// </summary>
    private static void ReadStates(GuiComponent owner, GuiObject child, JsonElement e, string where)
    {
        if (!e.TryGetProperty("states", out var states) || states.ValueKind == JsonValueKind.Null)
        {
            return;
        }
        if (states.ValueKind != JsonValueKind.Object)
        {
            throw new GuiPackageException($"{where}: 'states' must be an object of controller names.");
        }
        foreach (var byController in states.EnumerateObject())
        {
            // Relies on BuildComponent adding the controllers before the first child.
            var controller = owner.GetController(byController.Name)
                             ?? throw new GuiPackageException($"{where}: 'states' names the controller '{byController.Name}', which the component does not have.");
            var values = new Dictionary<GuiProperty, Dictionary<string, GuiValue>>();
            if (byController.Value.ValueKind != JsonValueKind.Object)
            {
                throw new GuiPackageException($"{where}: states of '{controller.Name}' must be an object of page ids.");
            }
            foreach (var byPage in byController.Value.EnumerateObject())
            {
                var swhere = $"{where}, states of '{controller.Name}' page '{byPage.Name}'";
                // Ids are compared exactly, including case, and positions count only where a page
                // took its index as id.
                if (!controller.Pages.Any(p => p.Id == byPage.Name))
                {
                    throw new GuiPackageException($"{swhere}: the controller has no page with that id.");
                }
                if (byPage.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new GuiPackageException($"{swhere}: must be an object of properties.");
                }
                foreach (var property in byPage.Value.EnumerateObject())
                {
                    var (kind, value) = ReadValue(property.Name, property.Value, swhere);
                    if (!values.TryGetValue(kind, out var map))
                    {
                        values[kind] = map = [];
                    }
                    // The indexer overwrites, so if a property is repeated within a page the last
                    // one counts.
                    map[byPage.Name] = value;
                }
            }
            child.PageStates ??= [];
            foreach (var (kind, map) in values)
            {
                // Besides the map, the state gets the value the child has now, before any starting
                // page is applied; the map itself may lack some pages.
                child.PageStates.Add(new GuiPageState(controller, kind, map, child.ReadProperty(kind)));
            }
        }
    }

    /// <summary>
    /// A step either switches a controller to a page or changes a property of a target. The
    /// presence of 'controller' decides, and then 'target', 'property', 'to' and 'from' are not
    /// read, nor is the duration passed on.
    /// </summary>
    private static GuiTransitionStep ReadStep(GuiComponent owner, JsonElement s, string where)
    {
        var time = GuiJson.Float(s, "time", 0f, where);
        var duration = GuiJson.Float(s, "duration", 0f, where);
        if (time < 0f || duration < 0f)
        {
            throw new GuiPackageException($"{where}: 'time' and 'duration' must be at least 0.");
        }
        if (GuiJson.String(s, "controller", where) is { } controllerName)
        {
            var controller = owner.GetController(controllerName) ?? throw new GuiPackageException($"{where}: no controller '{controllerName}'.");
            var page = GuiJson.RequiredString(s, "page", where);
            if (!controller.Pages.Any(p => p.Id == page))
            {
                throw new GuiPackageException($"{where}: controller '{controllerName}' has no page with id '{page}'.");
            }
            return new GuiTransitionStep { Time = time, Controller = controllerName, Page = page };
        }
        var target = GuiJson.String(s, "target", where) ?? string.Empty;
        // An empty target skips the child lookup and goes into the step as an empty string.
        if (target.Length > 0 && owner.GetChild(target) is null)
        {
            throw new GuiPackageException($"{where}: 'target' names '{target}', which is no child of the component.");
        }
        var propertyName = GuiJson.RequiredString(s, "property", where);
        if (!s.TryGetProperty("to", out var toElement))
        {
            throw new GuiPackageException($"{where}: 'to' is missing.");
        }
        var (property, to) = ReadValue(propertyName, toElement, where);
        // Converted under the same property name as 'to', so both ends have the same kind of
        // value. A missing 'from' gives null, but an explicit null for alpha, say, is refused by
        // Number.
        GuiValue? from = s.TryGetProperty("from", out var fromElement) ? ReadValue(propertyName, fromElement, where).Value : null;
        return new GuiTransitionStep
        {
            Target = target,
            Property = property,
            Time = time,
            Duration = duration,
            From = from,
            To = to,
            Ease = GuiJson.Enum(s, "ease", GuiEase.Linear, where),
        };
    }

    /// <summary>
    /// Shared by page states and transition steps, so both accept the same property names and value
    /// formats. A new property needs an entry here and in the list of the error message.
    /// </summary>
    private static (GuiProperty Property, GuiValue Value) ReadValue(string name, JsonElement v, string where)
    {
        var at = $"{where}, '{name}'";
        return name switch
        {
            "xy" => (GuiProperty.XY, Pair(GuiJson.ToVector(v, where, name))),
            "size" => (GuiProperty.Size, Pair(GuiJson.ToSize(v, where, name))),
            "scale" => (GuiProperty.Scale, Pair(GuiJson.ToVector(v, where, name))),
            "alpha" => (GuiProperty.Alpha, new GuiValue(Number(v, at))),
            "rotation" => (GuiProperty.Rotation, new GuiValue(Number(v, at))),
            "visible" => (GuiProperty.Visible, GuiValue.FromFlag(Flag(v, at))),
            "touchable" => (GuiProperty.Touchable, GuiValue.FromFlag(Flag(v, at))),
            "text" => (GuiProperty.Text, GuiValue.FromText(v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new GuiPackageException($"{at}: must be a string."))),
            "color" => (GuiProperty.Color, GuiValue.FromColor(GuiJson.ToColour(v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty, where, name))),
            _ => throw new GuiPackageException($"{where}: unknown property '{name}' (xy, size, scale, alpha, rotation, visible, touchable, text, color)."),
        };
    }

    private static GuiValue Pair(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Does not convert: the string "1" is refused rather than read as 1.
    /// </summary>
    private static float Number(JsonElement v, string at) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new GuiPackageException($"{at}: must be a number.");

    /// <summary>
    /// Numbers such as 0 and 1 are refused, as are strings.
    /// </summary>
    private static bool Flag(JsonElement v, string at) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new GuiPackageException($"{at}: must be true or false."),
    };

    /// <summary>An item by id of this package or by "ui://" url of any loaded one.</summary>
    private static GuiPackageItem? Resolve(GuiPackage package, string reference) =>
        reference.StartsWith(GuiPackage.UrlPrefix, StringComparison.Ordinal) ? GuiPackage.GetItemByUrl(reference) : package.GetItem(reference);
}

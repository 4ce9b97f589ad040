namespace Orvane.Gui;

/// <summary>
/// The values one property of a child takes on the pages of one controller; pages without a
/// value give the child's own value from before any page was applied.
/// </summary>
public sealed class GuiPageState
{
    private readonly Dictionary<string, GuiValue> _values;

    public GuiPageState(GuiController controller, GuiProperty property, IReadOnlyDictionary<string, GuiValue> valuesByPageId, GuiValue defaultValue)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        Property = property;
        _values = new Dictionary<string, GuiValue>(valuesByPageId ?? throw new ArgumentNullException(nameof(valuesByPageId)));
        DefaultValue = defaultValue;
        foreach (var pageId in _values.Keys)
        {
            if (!controller.Pages.Any(p => p.Id == pageId))
            {
                throw new ArgumentException($"Controller '{controller.Name}' has no page with id '{pageId}'.", nameof(valuesByPageId));
            }
        }
    }

    public GuiController Controller { get; }

    public GuiProperty Property { get; }

    public GuiValue DefaultValue { get; }

    internal void Apply(GuiObject target, string pageId) =>
        target.ApplyProperty(Property, _values.TryGetValue(pageId, out var value) ? value : DefaultValue);
}

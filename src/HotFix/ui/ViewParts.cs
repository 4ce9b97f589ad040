using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>Typed lookups of a component's named parts: a missing part is null, a part of another kind is an error.</summary>
internal static class ViewParts
{
    /// <summary>The child <paramref name="name"/> of <paramref name="owner"/> as a <typeparamref name="T"/>, or null when there is none.</summary>
    /// <exception cref="InvalidCastException">The child is of another kind; the message names it and both kinds.</exception>
    public static T? Child<T>(UIComponent owner, string name) where T : GuiObject =>
        Cast<T>(owner.GetChild(name), name, owner);

    /// <inheritdoc cref="Child{T}(UIComponent, string)"/>
    public static T? Child<T>(GuiComponent? owner, string name) where T : GuiObject =>
        owner is null ? null : Cast<T>(owner.GetChild(name), name, owner);

    /// <summary>True when <paramref name="frame"/> has a child "closeButton" that is a button.</summary>
    public static bool HasCloseButton(GuiComponent? frame) => frame?.GetChild("closeButton") is GuiButton;

    private static T? Cast<T>(GuiObject? child, string name, object owner) where T : GuiObject => child switch
    {
        null => null,
        T typed => typed,
        _ => throw new InvalidCastException($"{owner}: the child '{name}' is a {child.GetType().Name}, not a {typeof(T).Name}."),
    };
}

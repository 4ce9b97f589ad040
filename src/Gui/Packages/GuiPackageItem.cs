using System.Text.Json;
using Orvane.Engine.Audio;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Gui.Packages;

/// <summary>One item of a package: a component description, an image (an atlas region), an atlas texture, a sound or a font.</summary>
public sealed class GuiPackageItem
{
    internal GuiPackageItem(GuiPackage package, string id, string name, GuiItemType type, JsonElement description)
    {
        Package = package;
        Id = id;
        Name = name;
        Type = type;
        Description = description;
    }

    public GuiPackage Package { get; }

    /// <summary>The id unique in its package; the item's url is "ui://" + package id + this id.</summary>
    public string Id { get; }

    public string Name { get; }

    public GuiItemType Type { get; }

    public string Url => GuiPackage.UrlPrefix + Package.Id + Id;

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>The picture of an image item.</summary>
    public GuiPicture? Picture { get; internal set; }

    /// <summary>The texture of an atlas item (null when the loader gave none).</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The sound of a sound item (null when the loader gave none).</summary>
    public AudioClip? Sound { get; internal set; }

    /// <summary>The font bytes of a font item.</summary>
    public byte[]? FontData { get; internal set; }

    internal IFont? LoadedFont { get; set; }

    /// <summary>The font of a font item (outline font bytes or a bitmap font), or null.</summary>
    public GuiFont? Font { get; internal set; }

    internal GuiDestroyMode DestroyMode { get; set; }

    internal JsonElement Description { get; }

    public override string ToString() => $"{Type} item '{Name}' ({Url})";
}

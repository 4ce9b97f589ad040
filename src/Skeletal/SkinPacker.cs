using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// Repacks every picture a skin's attachments draw into one new RGBA texture, so the skin draws
/// with one material. The pixels read from source textures are kept in a cache shared by all
/// repackings until <see cref="ClearCache"/>.
/// </summary>
public static class SkinPacker
{
    public const int DefaultMaxSize = 1024;
    public const int DefaultPadding = 2;

    private static readonly Dictionary<(Texture Texture, SpriteRect Rect), byte[]> s_cache = [];
    private static readonly Lock s_gate = new();

    /// <summary>How many picture blocks the cache holds.</summary>
    public static int CachedPictureCount
    {
        get
        {
            lock (s_gate)
            {
                return s_cache.Count;
            }
        }
    }

    /// <summary>Forgets the cached picture pixels.</summary>
    public static void ClearCache()
    {
        lock (s_gate)
        {
            s_cache.Clear();
        }
    }

    /// <summary>
    /// A new skin named <paramref name="newSkinName"/> with the entries of <paramref name="source"/>:
    /// textured attachments cloned onto regions of one new texture (at most
    /// <paramref name="maxSize"/> square, <paramref name="padding"/> pixels between regions, RGBA, no
    /// mipmaps) and drawn by a copy of <paramref name="materialTemplate"/> showing it; attachments
    /// that draw nothing are taken over unchanged. The same picture used twice is packed once.
    /// </summary>
    /// <exception cref="InvalidOperationException">The pictures do not fit, or a picture's texture has no readable pixels; the message names the skin.</exception>
    public static RepackResult Repack(Skin source, string newSkinName, Material materialTemplate, int maxSize = DefaultMaxSize, int padding = DefaultPadding, bool clearCache = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentException.ThrowIfNullOrEmpty(newSkinName);
        ArgumentNullException.ThrowIfNull(materialTemplate);
        var entries = source.GetAttachments();
        var pictures = new List<Sprite>();
        var indexOf = new Dictionary<(Texture, SpriteRect), int>();
        foreach (var entry in entries)
        {
            if (entry.Attachment is TexturedAttachment { Picture: { } picture } && indexOf.TryAdd((picture.Texture, picture.Rect), pictures.Count))
            {
                pictures.Add(picture);
            }
        }
        (int PageSize, SpriteRect[] Places) layout;
        try
        {
            layout = pictures.Count == 0 ? (16, []) : ShelfPacker.Pack([.. pictures.Select(p => (p.Rect.Width, p.Rect.Height))], padding, maxSize);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"Repacking skin '{source.Name}' into '{newSkinName}': {e.Message}", e);
        }
        var texture = new Texture2D(layout.PageSize, layout.PageSize, TextureFormat.RGBA32) { Name = newSkinName };
        var packed = new Sprite[pictures.Count];
        for (var i = 0; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            var place = layout.Places[i];
            texture.SetPixelBlock(place.X, place.Y, place.Width, place.Height, PixelsOf(picture, source.Name), place.Width * 4);
            packed[i] = new Sprite(texture, place, picture.Pivot, picture.PixelsPerUnit, picture.Name);
        }
        texture.Apply();
        var material = new Material(materialTemplate) { Name = newSkinName, MainTexture = texture };
        var skin = new Skin(newSkinName);
        foreach (var entry in entries)
        {
            var attachment = entry.Attachment is TexturedAttachment { Picture: { } picture } textured
                ? textured.CloneOntoPicture(packed[indexOf[(picture.Texture, picture.Rect)]], material, textured.PremultipliedAlpha, linkMesh: true, keepTemplateSize: true)
                : entry.Attachment;
            skin.SetAttachment(entry.SlotIndex, entry.Name, attachment);
        }
        if (clearCache)
        {
            ClearCache();
        }
        return new RepackResult(skin, texture, material);
    }

    private static byte[] PixelsOf(Sprite picture, string skinName)
    {
        lock (s_gate)
        {
            if (s_cache.TryGetValue((picture.Texture, picture.Rect), out var cached))
            {
                return cached;
            }
        }
        if (picture.Texture is not Texture2D { IsReleased: false } texture)
        {
            throw new InvalidOperationException($"Repacking skin '{skinName}': picture '{picture.Name}' is on {picture.Texture}, which has no readable pixels.");
        }
        var rect = picture.Rect;
        if (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            throw new InvalidOperationException($"Repacking skin '{skinName}': picture '{picture.Name}' {rect} lies outside {texture}.");
        }
        var pixels = new byte[rect.Width * rect.Height * 4];
        var all = texture.Pixels;
        for (var row = 0; row < rect.Height; row++)
        {
            all.Slice(((rect.Y + row) * texture.Width + rect.X) * 4, rect.Width * 4).CopyTo(pixels.AsSpan(row * rect.Width * 4));
        }
        lock (s_gate)
        {
            s_cache[(picture.Texture, picture.Rect)] = pixels;
        }
        return pixels;
    }
}

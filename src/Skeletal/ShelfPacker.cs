using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>
/// Places rectangles on one square page without overlap: tallest first, in rows ("shelves"),
/// with <c>padding</c> pixels between neighbours. The page is the smallest power of two (at
/// least 16) that holds them, up to a maximum.
/// </summary>
public static class ShelfPacker
{
    /// <summary>The page size and each rectangle's place (in the order given).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative padding or a size below 1.</exception>
    /// <exception cref="InvalidOperationException">They do not fit a page of <paramref name="maxSize"/>; the message gives the sizes.</exception>
    public static (int PageSize, SpriteRect[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, 1);
        long area = 0;
        foreach (var (w, h) in sizes)
        {
            if (w < 1 || h < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(sizes), $"A rectangle of {w}x{h} cannot be packed.");
            }
            if (w > maxSize || h > maxSize)
            {
                throw new InvalidOperationException($"A {w}x{h} picture does not fit a {maxSize}x{maxSize} texture.");
            }
            area += (long)(w + padding) * (h + padding);
        }
        var size = 16;
        while (size < maxSize && (long)size * size < area)
        {
            size *= 2;
        }
        size = Math.Min(size, maxSize);
        while (true)
        {
            if (TryPack(sizes, padding, size) is { } places)
            {
                return (size, places);
            }
            if (size >= maxSize)
            {
                throw new InvalidOperationException($"{sizes.Count} pictures ({area} px² with {padding} px padding) do not fit a {maxSize}x{maxSize} texture.");
            }
            size = Math.Min(size * 2, maxSize);
        }
    }

    private static SpriteRect[]? TryPack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int size)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        var places = new SpriteRect[sizes.Count];
        int x = 0, y = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x > 0 && x + w > size)
            {
                x = 0;
                y += shelfHeight + padding;
                shelfHeight = 0;
            }
            if (x + w > size || y + h > size)
            {
                return null;
            }
            places[i] = new SpriteRect(x, y, w, h);
            x += w + padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return places;
    }
}

using StbImageSharp;

namespace Orvane.EndToEnd.Tests;

/// <summary>A decoded RGBA picture with the measures the screen checks use.</summary>
internal sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        using FileStream stream = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int at = (y * Width + x) * 4;
            return (_rgba[at], _rgba[at + 1], _rgba[at + 2]);
        }
    }

    /// <summary>Number of different colours in the whole picture.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
            seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels in the band of rows [top, bottom) (fractions of the height) that match <paramref name="test"/>.</summary>
    public int CountInBand(double top, double bottom, Func<(byte R, byte G, byte B), bool> test)
    {
        int count = 0;
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (test(this[x, y]))
                    count++;
            }
        }
        return count;
    }
}

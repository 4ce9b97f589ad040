using System.Globalization;
using System.Numerics;

namespace Orvane.Engine;

/// <summary>An axis-aligned rectangle: X/Y is the top-left corner in a y-down space (or bottom-left in y-up).</summary>
public readonly struct RectF : IEquatable<RectF>
{
    public readonly float X;
    public readonly float Y;
    public readonly float Width;
    public readonly float Height;

    public RectF(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    public bool IsEmpty => Width <= 0f || Height <= 0f;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>True when the point lies inside; the right and bottom edges are exclusive.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public bool Overlaps(RectF other) => other.X < XMax && other.XMax > X && other.Y < YMax && other.YMax > Y;

    /// <summary>The overlapping part of both rectangles; empty (zero size) when they do not overlap.</summary>
    public RectF Intersect(RectF other)
    {
        var x1 = MathF.Max(X, other.X);
        var y1 = MathF.Max(Y, other.Y);
        var x2 = MathF.Min(XMax, other.XMax);
        var y2 = MathF.Min(YMax, other.YMax);
        return x2 <= x1 || y2 <= y1 ? new RectF(x1, y1, 0f, 0f) : new RectF(x1, y1, x2 - x1, y2 - y1);
    }

    public static bool operator ==(RectF a, RectF b) => a.Equals(b);

    public static bool operator !=(RectF a, RectF b) => !a.Equals(b);

    public bool Equals(RectF other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is RectF other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{X}, y:{Y}, w:{Width}, h:{Height})");
}

using System.Numerics;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// A widget that shows a sprite over its rectangle, tinted by its colour; without a sprite it
/// fills the rectangle with the colour. Sliced, it keeps the sprite's corners (<see cref="Border"/>,
/// sprite pixels, one pixel per local unit) and stretches the rest; corners larger than the
/// rectangle shrink in proportion.
/// </summary>
public sealed class Picture : Widget
{
    [TemplateField] private Sprite? _sprite;
    [TemplateField] private PictureMode _mode;
    [TemplateField] private Vector4 _border;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public PictureMode Mode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    /// <summary>The sliced border in sprite pixels: left, bottom, right, top. Refuses negative widths.</summary>
    public Vector4 Border
    {
        get => _border;
        set
        {
            if (value.X < 0 || value.Y < 0 || value.Z < 0 || value.W < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"{this}: a slice border cannot be negative, got {value}.");
            }
            Set(ref _border, value);
        }
    }

    internal override void Fill(WidgetGeometry geometry, RectF rect, IRenderer? renderer)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var color = Color * (Material?.Color ?? Color.White);
        if (_sprite is not { } sprite)
        {
            geometry.BeginSection(null);
            geometry.Quad(rect, new RectF(0f, 0f, 1f, 1f), color);
            return;
        }
        geometry.BeginSection(sprite.Texture);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var s = sprite.Rect;
        var uv = new RectF(s.X / tw, s.Y / th, s.Width / tw, s.Height / th);
        if (_mode == PictureMode.Simple || _border == Vector4.Zero)
        {
            geometry.Quad(rect, uv, color);
            return;
        }
        // Borders in sprite pixels, clamped to the sprite, then shrunk to fit the rectangle.
        float left = MathF.Min(_border.X, s.Width), right = MathF.Min(_border.Z, s.Width - left);
        float bottom = MathF.Min(_border.Y, s.Height), top = MathF.Min(_border.W, s.Height - bottom);
        var fitX = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        var fitY = bottom + top > rect.Height ? rect.Height / (bottom + top) : 1f;
        Span<float> xs = [rect.XMin, rect.XMin + (left * fitX), rect.XMax - (right * fitX), rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + (bottom * fitY), rect.YMax - (top * fitY), rect.YMax];
        // Texture v runs down: the sprite's bottom row is its largest v.
        Span<float> us = [uv.XMin, (s.X + left) / tw, (s.X + s.Width - right) / tw, uv.XMax];
        Span<float> vs = [uv.YMax, (s.Y + s.Height - bottom) / th, (s.Y + top) / th, uv.YMin];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                {
                    continue;
                }
                var part = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var partUv = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                geometry.Quad(part, partUv, color);
            }
        }
    }
}

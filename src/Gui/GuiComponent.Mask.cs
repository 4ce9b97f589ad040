using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

public partial class GuiComponent
{
    private GuiObject? _mask;

    /// <summary>
    /// A child whose rectangle (moved, scaled and rotated with it) cuts the drawing and the hits of
    /// the other children; the mask itself is not drawn. Null for none.
    /// </summary>
    public GuiObject? Mask
    {
        get => _mask is { IsDisposed: false } mask && ReferenceEquals(mask.Parent, this) ? mask : null;
        set
        {
            if (value is not null && !ReferenceEquals(value.Parent, this))
            {
                throw new ArgumentException($"{this}: the mask {value} must be a child.", nameof(value));
            }
            _mask = value;
        }
    }

    // The context's transform is the children's space here.
    private bool PushMask(GuiDrawContext context)
    {
        if (Mask is not { } mask)
        {
            return false;
        }
        context.PushClip(new RectF(0f, 0f, mask.Width, mask.Height), mask.LocalMatrix * context.Transform);
        return true;
    }

    private bool InsideMask(Vector2 childPoint)
    {
        if (Mask is not { } mask)
        {
            return true;
        }
        if (!Matrix3x2.Invert(mask.LocalMatrix, out var inverse))
        {
            return false;
        }
        var p = Vector2.Transform(childPoint, inverse);
        return p.X >= 0f && p.Y >= 0f && p.X < mask.Width && p.Y < mask.Height;
    }
}

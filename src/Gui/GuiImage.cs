/*
 * Draws one textured quad over the object's own rectangle, mirroring by altering the texture
 * coordinates, so size and position stay untouched.
 */
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>Shows a picture stretched over its rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class GuiImage : GuiObject
{
    public GuiPicture? Picture { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected internal override Color GetColor() => Color;

    protected internal override void SetColor(Color color) => Color = color;

    protected internal override void OnDraw(GuiDrawContext context)
    {
        // Without a picture, or once its texture is released, nothing is drawn.
        if (Picture is not { } picture || picture.Texture.IsReleased)
        {
            return;
        }
        var uv = picture.Uv;
        if (FlipX)
        {
            // Starts at the far edge and runs backwards: X 0.25, width 0.5 becomes X 0.75, width
            // -0.5.
            uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }
        if (FlipY)
        {
            // Keeps X and Width from the step above, so both flips combine.
            uv = new RectF(uv.X, uv.YMax, uv.Width, -uv.Height);
        }
        context.DrawQuad(picture.Texture, uv, new RectF(0f, 0f, Width, Height), Color);
    }
}

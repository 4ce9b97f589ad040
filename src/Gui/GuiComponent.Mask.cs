using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

public partial class GuiComponent
{
    private const int MaxCutSize = 4096;

    private GuiObject? _mask;
    private RenderTexture? _cutContent;
    private RenderTexture? _cutMask;

    /// <summary>
    /// A child that cuts the drawing and the hits of the other children; the mask itself is not
    /// drawn. An ellipse graph cuts by its ellipse, an image by its picture's alpha, any other
    /// object by its rectangle (moved, scaled and rotated with it). Null for none.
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

    private static bool IsShaped(GuiObject mask) => mask is GuiImage { Picture: not null } or GuiGraph { Shape: GuiShape.Ellipse };

    private static bool IsTurned(Matrix3x2 m) => MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f;

    // A scissor and shapes cut on the CPU serve upright rectangles; a shaped mask, or a turned
    // mask or clip with text in it, is drawn off screen and cut there exactly, where the renderer can.
    private bool NeedsExactCut(GuiDrawContext context)
    {
        if (context.Offscreen || context.RawRenderer is not ILayerRenderer)
        {
            return false;
        }
        if (Mask is { } mask && (IsShaped(mask) || IsTurned(mask.LocalMatrix * ContentOffset() * context.Transform)))
        {
            return true;
        }
        return Clip && IsTurned(context.Transform);
    }

    // Draws the children into a picture the size of the area that can show, cuts it by the mask's
    // alpha, and puts it in place cut to the mask's and the clip's (turned) rectangles. False when
    // the area is too large for a picture; the caller then draws the usual way.
    private bool DrawCutExactly(GuiDrawContext context)
    {
        var renderer = context.RawRenderer;
        var layers = (ILayerRenderer)renderer;
        var margin = Margin;
        var clipRect = new RectF(margin.Left, margin.Top, MathF.Max(0f, Width - margin.Left - margin.Right), MathF.Max(0f, Height - margin.Top - margin.Bottom));
        var childSpace = ContentOffset() * context.Transform;
        var mask = Mask;
        var maskSpace = mask is null ? Matrix3x2.Identity : mask.LocalMatrix * childSpace;
        var area = mask is null ? context.Bounds(clipRect) : GuiDrawContext.TransformBounds(new RectF(0f, 0f, mask.Width, mask.Height), maskSpace);
        if (Clip && mask is not null)
        {
            area = area.Intersect(context.Bounds(clipRect));
        }
        var left = MathF.Floor(area.X);
        var top = MathF.Floor(area.Y);
        var width = (int)(MathF.Ceiling(area.XMax) - left);
        var height = (int)(MathF.Ceiling(area.YMax) - top);
        if (width <= 0 || height <= 0)
        {
            return true;
        }
        if (width > MaxCutSize || height > MaxCutSize)
        {
            return false;
        }
        var shaped = mask is not null && IsShaped(mask);
        var content = Target(ref _cutContent, width, height, renderer, "cut of");
        var maskTarget = shaped ? Target(ref _cutMask, width, height, renderer, "mask of") : null;
        var toTarget = Matrix3x2.CreateTranslation(-left, -top);
        var alpha = context.Alpha;
        // The colour filter in force (if any) colours the content as it is drawn into the picture,
        // where nested filters combine with it; the mask, its cut and the finished picture go unfiltered.
        var filter = context.ColorFilter;
        var filters = filter is null ? null : renderer as IFilterRenderer;
        void Unfiltered() => filters?.EndFilter();
        void Filtered() => filters?.BeginFilter(filter!.Values, 0f, Vector2.Zero);
        context.Flush();
        var clips = context.SuspendClips();
        context.Offscreen = true;
        try
        {
            if (maskTarget is not null)
            {
                Unfiltered();
                renderer.BeginRenderTarget(maskTarget, Color.Clear);
                layers.SetBlend(LayerBlend.IntoLayer);
                context.PushAbsolute(maskSpace * toTarget, 1f);
                try
                {
                    mask!.OnDraw(context);
                    context.Flush();
                }
                finally
                {
                    context.Pop();
                    renderer.EndRenderTarget();
                    Filtered();
                }
            }
            renderer.BeginRenderTarget(content, Color.Clear);
            layers.SetBlend(LayerBlend.IntoLayer);
            context.PushAbsolute(context.Transform * toTarget, 1f);
            try
            {
                DrawContent(context, masked: false);
                context.Flush();
                if (maskTarget is not null)
                {
                    Unfiltered();
                    layers.SetBlend(LayerBlend.CutByAlpha);
                    context.PushAbsolute(Matrix3x2.Identity, 1f);
                    context.DrawQuad(maskTarget, new RectF(0f, 0f, 1f, 1f), new RectF(0f, 0f, width, height), Color.White);
                    context.Flush();
                    context.Pop();
                    Filtered();
                }
            }
            finally
            {
                context.Pop();
                renderer.EndRenderTarget();
            }
        }
        finally
        {
            context.Offscreen = false;
            context.ResumeClips(clips);
        }
        // Textured quads are cut exactly to turned rectangles, so the picture needs no more.
        if (mask is not null)
        {
            context.PushClip(new RectF(0f, 0f, mask.Width, mask.Height), maskSpace);
        }
        if (Clip)
        {
            context.PushClip(clipRect);
        }
        // The picture's colours are weighted by their alpha already: the alpha in force tints all four channels.
        context.Flush();
        Unfiltered();
        layers.SetBlend(LayerBlend.Premultiplied);
        context.PushAbsolute(Matrix3x2.Identity, 1f);
        try
        {
            context.DrawQuad(content, new RectF(0f, 0f, 1f, 1f), new RectF(left, top, width, height), new Color(alpha, alpha, alpha, alpha));
            context.Flush();
        }
        finally
        {
            layers.SetBlend(LayerBlend.Normal);
            Filtered();
            context.Pop();
            if (Clip)
            {
                context.PopClip();
            }
            if (mask is not null)
            {
                context.PopClip();
            }
        }
        return true;
    }

    private RenderTexture Target(ref RenderTexture? target, int width, int height, IRenderer renderer, string what)
    {
        if (target is null || target.IsReleased || target.Width != width || target.Height != height)
        {
            if (target is { IsReleased: false } old)
            {
                renderer.ReleaseTexture(old);
            }
            target = new RenderTexture(width, height) { Name = $"{what} {Name}" };
        }
        return target;
    }

    private void ReleaseCutTargets()
    {
        foreach (var target in new[] { _cutContent, _cutMask })
        {
            if (target is { IsReleased: false })
            {
                target.Release();
            }
        }
        _cutContent = _cutMask = null;
    }

    // The transform given is the children's space.
    private bool PushMask(Matrix3x2 childSpace, GuiDrawContext context)
    {
        if (Mask is not { } mask)
        {
            return false;
        }
        context.PushClip(new RectF(0f, 0f, mask.Width, mask.Height), mask.LocalMatrix * childSpace);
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
        if (!(p.X >= 0f && p.Y >= 0f && p.X < mask.Width && p.Y < mask.Height))
        {
            return false;
        }
        switch (mask)
        {
            case GuiGraph { Shape: GuiShape.Ellipse }:
                var q = new Vector2((p.X / mask.Width * 2f) - 1f, (p.Y / mask.Height * 2f) - 1f);
                return q.LengthSquared() <= 1f;
            case GuiImage { Picture: { Texture: Texture2D pixels } picture } image:
                var u = image.FlipX ? 1f - (p.X / mask.Width) : p.X / mask.Width;
                var v = image.FlipY ? 1f - (p.Y / mask.Height) : p.Y / mask.Height;
                var x = Math.Clamp((int)(picture.Region.X + (u * picture.Region.Width)), 0, pixels.Width - 1);
                var y = Math.Clamp((int)(picture.Region.Y + (v * picture.Region.Height)), 0, pixels.Height - 1);
                return pixels.GetPixel32(x, y).A >= 128;
            default:
                return true;
        }
    }
}

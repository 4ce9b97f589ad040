/*
 * Draws an object that has a filter set. DrawTree pushes the object's transform and alpha, then
 * calls DrawFiltered, which runs OnDraw under a colour matrix or hands a blur to DrawBlurred. A
 * blur takes two passes: the object goes into _filterTarget, then that picture is drawn back to
 * the screen through the filter. The context is flushed before each change of filter or target, so
 * quads already queued are drawn under the state they were queued for. Dispose frees the target
 * through ReleaseFilterTarget.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

public partial class GuiObject
{
    private static readonly float[] s_identity = new GuiColorFilter().Matrix;
    /// <summary>
    /// Kept between draws and replaced only when the padded pixel size changes or the texture was
    /// released.
    /// </summary>
    private RenderTexture? _filterTarget;

    /// <summary>
    /// A colour or blur filter for the object and everything in it; null draws it as it is. A
    /// colour filter inside another combines with it (the inner one first). Drawn only by
    /// renderers that filter (the headless one draws the object unfiltered).
    /// </summary>
    public GuiFilter? Filter { get; set; }

    private void ReleaseFilterTarget()
    {
        if (_filterTarget is { IsReleased: false } target)
        {
            target.Release();
        }
        _filterTarget = null;
    }

    private void DrawFiltered(GuiDrawContext context)
    {
        if (context.Renderer is not IFilterRenderer filters)
        {
            OnDraw(context);
            return;
        }
        switch (Filter)
        {
            case GuiColorFilter colour:
                // Remembered so that the enclosing filter can be put back afterwards; null means
                // filtering ends here.
                var outer = context.ColorFilter;
                context.Flush();
                var combined = context.PushColorFilter(colour);
                filters.BeginFilter(combined.Values, 0f, Vector2.Zero);
                try
                {
                    OnDraw(context);
                }
                finally
                {
                    context.Flush();
                    context.PopColorFilter(outer);
                    if (outer is null)
                    {
                        filters.EndFilter();
                    }
                    else
                    {
                        filters.BeginFilter(outer.Values, 0f, Vector2.Zero);
                    }
                }
                break;
            // A zero radius, or a blur inside an object already being drawn offscreen, falls to
            // the default case and draws unblurred, so render targets never nest here.
            case GuiBlurFilter blur when blur.Radius > 0f && !context.Offscreen:
                DrawBlurred(context, filters, blur.Radius);
                break;
            default:
                OnDraw(context);
                break;
        }
    }

    // Draws the object into a picture the size of its screen bounds (plus the blur's reach), then
    // that picture blurred in its place.
    private void DrawBlurred(GuiDrawContext context, IFilterRenderer filters, float radius)
    {
        var bounds = context.Bounds(new RectF(0f, 0f, Width, Height));
        // With radius 3.5 the pad is 7; bounds at x 10.4 and 50.5 wide give left 3 and width 65.
        var pad = MathF.Ceiling(radius * 2f);
        var left = MathF.Floor(bounds.X - pad);
        var top = MathF.Floor(bounds.Y - pad);
        var width = (int)MathF.Ceiling(bounds.Width + (pad * 2f));
        var height = (int)MathF.Ceiling(bounds.Height + (pad * 2f));
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            OnDraw(context);
            return;
        }
        if (_filterTarget is null || _filterTarget.IsReleased || _filterTarget.Width != width || _filterTarget.Height != height)
        {
            if (_filterTarget is { IsReleased: false } old)
            {
                context.Renderer.ReleaseTexture(old);
            }
            _filterTarget = new RenderTexture(width, height) { Name = $"blur of {Name}" };
        }
        // Read before the offscreen pass, which draws at alpha 1. The finished picture then fades
        // once as a whole, so overlapping children don't show through each other.
        var alpha = context.Alpha;
        context.Flush();
        context.Renderer.BeginRenderTarget(_filterTarget, Color.Clear);
        var clips = context.SuspendClips();
        context.Offscreen = true;
        // Shifts screen space so that the point (left, top) lands on the target's origin.
        context.PushAbsolute(context.Transform * Matrix3x2.CreateTranslation(-left, -top), 1f);
        try
        {
            OnDraw(context);
        }
        finally
        {
            context.Flush();
            context.Pop();
            context.Offscreen = false;
            context.ResumeClips(clips);
            context.Renderer.EndRenderTarget();
        }
        var matrix = context.ColorFilter is { } colour ? colour.Values : s_identity;
        // The last argument is the size of one texel: a target 200 wide gives 0.005.
        filters.BeginFilter(matrix, radius, new Vector2(1f / width, 1f / height));
        context.PushAbsolute(Matrix3x2.Identity, alpha);
        try
        {
            context.DrawQuad(_filterTarget, new RectF(0f, 0f, 1f, 1f), new RectF(left, top, width, height), Color.White);
        }
        finally
        {
            context.Flush();
            context.Pop();
            // The blur pass replaced the enclosing colour filter, so it is begun again for
            // whatever is drawn next.
            if (context.ColorFilter is { } outer)
            {
                filters.BeginFilter(outer.Values, 0f, Vector2.Zero);
            }
            else
            {
                filters.EndFilter();
            }
        }
    }
}

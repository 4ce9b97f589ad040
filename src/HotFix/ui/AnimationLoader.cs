using System.Numerics;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Drawing;
using Orvane.Skeletal;

namespace HotFix_Orvane;

/// <summary>
/// A loader that shows a skeletal animation. The figure lives on a scene object of its own (so it
/// has a transform whose local scale takes skeleton units to UI pixels) but is drawn by the loader
/// inside the UI pass, in tree order, with the loader's transform and alpha; cameras never draw it.
/// The skeleton's origin sits at the anchor point of the content rectangle, skeleton y pointing up.
/// </summary>
public sealed class AnimationLoader : GuiLoader
{
    private Vector2 _contentSize;
    private Vector2 _anchor;
    private SceneObject? _holder;

    /// <summary>The figure shown, or null before <see cref="SetAnimation"/>.</summary>
    public AnimatedSkeleton? Animation { get; private set; }

    /// <summary>The point of the content rectangle where the skeleton's origin is drawn.</summary>
    public Vector2 Anchor => _anchor;

    /// <summary>Shows <paramref name="asset"/> in a content rectangle of the given size, its origin at <paramref name="anchor"/>.</summary>
    /// <exception cref="ArgumentException">The asset was released, or a size is negative.</exception>
    /// <exception cref="ObjectDisposedException">The loader was disposed.</exception>
    public void SetAnimation(SkeletonAsset asset, int width, int height, Vector2 anchor)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (width < 0 || height < 0)
        {
            throw new ArgumentException($"{this}: the animation area {width} x {height} is negative.");
        }
        ReleaseFigure();
        var holder = new SceneObject(string.IsNullOrEmpty(Name) ? asset.Name : Name);
        var figure = holder.AddComponent<AnimatedSkeleton>();
        // The loader draws the figure; a camera drawing it too would show it twice.
        figure.Enabled = false;
        try
        {
            figure.Initialize(asset);
        }
        catch
        {
            SceneObject.Destroy(holder);
            throw;
        }
        holder.AddComponent<AnimationDriver>().Figure = figure;
        _holder = holder;
        Animation = figure;
        _contentSize = new Vector2(width, height);
        _anchor = anchor;
        Layout();
    }

    protected override Vector2 ContentSizeOverride => Animation is null ? Vector2.Zero : _contentSize;

    public override void Dispose()
    {
        if (!IsDisposed)
        {
            ReleaseFigure();
        }
        base.Dispose();
    }

    protected override void OnDraw(GuiDrawContext context)
    {
        base.OnDraw(context);
        if (Animation is not { IsDestroyed: false, IsInitialized: true } figure)
        {
            return;
        }
        var rect = ContentRect();
        var fit = new Vector2(
            _contentSize.X > 0f ? rect.Width / _contentSize.X : 1f,
            _contentSize.Y > 0f ? rect.Height / _contentSize.Y : 1f);
        var scale = figure.Transform.LocalScale;
        // Skeleton units → UI pixels by the figure's scale (y flipped: skeletons point up), then to the anchor.
        var toLoader = Matrix3x2.CreateScale(scale.X * fit.X, -scale.Y * fit.Y)
            * Matrix3x2.CreateTranslation(rect.X + (_anchor.X * fit.X), rect.Y + (_anchor.Y * fit.Y));
        figure.DrawInto(context.Renderer, toLoader * context.Transform, context.Alpha);
    }

    private void ReleaseFigure()
    {
        if (_holder is { IsDestroyed: false } holder)
        {
            SceneObject.Destroy(holder);
        }
        _holder = null;
        Animation = null;
    }
}

using System.Numerics;

namespace Orvane.Engine.Android;

/// <summary>
/// Draws the toasts of <see cref="AndroidRuntime.Environment"/> near the bottom of the screen,
/// newest lowest, on top of what was drawn before it in the render phase. Its object is kept
/// across scene loads; one overlay is enough for the whole run.
/// </summary>
public sealed class ToastOverlay : Behaviour
{
    private static readonly Color Fill = Color.ParseHex("#202020d8");
    private Action? _draw;

    protected override void OnCreated() => SceneObject.KeepAcrossSceneLoad(SceneObject);

    protected override void OnEnabled()
    {
        _draw ??= Draw;
        EngineRuntime.Current?.AddPhase(FramePhase.Render, _draw, DrawOrder.Overlay);
    }

    protected override void OnDisabled()
    {
        if (_draw is not null)
        {
            EngineRuntime.Current?.RemovePhase(FramePhase.Render, _draw);
        }
    }

    private void Draw()
    {
        var toasts = AndroidRuntime.Environment.Toasts.Visible;
        if (toasts.Count == 0)
        {
            return;
        }
        var renderer = EngineRuntime.Current!.Backend.Renderer;
        float width = Screen.Width, height = Screen.Height;
        var size = MathF.Max(12f, height * 0.024f);
        var padding = size * 0.6f;
        var bottom = height * 0.88f;
        for (var i = toasts.Count - 1; i >= 0; i--)
        {
            var extent = renderer.MeasureText(null, toasts[i], size);
            var box = new RectF(MathF.Round((width - extent.X) / 2 - padding), MathF.Round(bottom - extent.Y - padding * 2),
                extent.X + padding * 2, extent.Y + padding * 2);
            renderer.DrawRect(box, Fill);
            renderer.DrawText(null, toasts[i], new Vector2(box.X + padding, box.Y + padding), size, Color.White);
            bottom = box.Y - padding;
        }
    }
}

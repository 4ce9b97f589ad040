using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Backends;

namespace Orvane.Gui.Drawing;

/// <summary>Measures text with the running engine's renderer and the root's font.</summary>
public static class GuiTextMetrics
{
    /// <summary>The size of <paramref name="text"/> at <paramref name="size"/> pixels; without an engine, half the size per narrow and the full size per wide character.</summary>
    public static Vector2 Measure(string text, float size)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }
        if (EngineRuntime.Current?.Backend.Renderer is { } renderer)
        {
            return renderer.MeasureText(GuiRoot.Instance?.Font, text, size);
        }
        return NullBackend.EstimateTextSize(text, size);
    }
}

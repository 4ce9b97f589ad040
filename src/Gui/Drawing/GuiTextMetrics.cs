using System.Numerics;
using Orvane.Engine;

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
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += c >= 0x2E80 ? size : size * 0.5f;
        }
        return new Vector2(MathF.Max(widest, line), lines * size);
    }
}

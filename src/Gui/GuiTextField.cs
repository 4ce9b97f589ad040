using System.Numerics;
using Orvane.Engine;
using Orvane.Gui.Drawing;

namespace Orvane.Gui;

/// <summary>
/// Plain text in one colour, one line per '\n'. With <see cref="AutoSize"/> the field takes the
/// size of its text; otherwise the text is aligned inside the field's rectangle.
/// </summary>
public class GuiTextField : GuiObject
{
    private string _text = string.Empty;
    private float _fontSize = 24f;
    private bool _autoSize = true;

    public string Text
    {
        get => _text;
        set
        {
            MainThreadCheck.Verify("GuiTextField.Text");
            _text = value ?? string.Empty;
            OnTextChanged();
        }
    }

    /// <summary>Font size in pixels; must be positive.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: font size must be positive.");
            OnTextChanged();
        }
    }

    public Color Color { get; set; } = Color.Black;

    public GuiAlign Align { get; set; }

    public GuiVerticalAlign VerticalAlign { get; set; }

    /// <summary>True to size the field to its text whenever the text changes.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            OnTextChanged();
        }
    }

    /// <summary>The package font item the text is drawn with; null draws with the root's font.</summary>
    public Packages.GuiPackageItem? FontItem { get; set; }

    /// <summary>The text without markup.</summary>
    public virtual string PlainText => _text;

    protected internal override string GetText() => Text;

    protected internal override void SetText(string text) => Text = text;

    protected internal override Color GetColor() => Color;

    protected internal override void SetColor(Color color) => Color = color;

    /// <summary>The lines of the text split into coloured runs.</summary>
    protected internal virtual List<List<GuiTextRun>> BuildLines()
    {
        var lines = new List<List<GuiTextRun>>();
        foreach (var line in _text.Split('\n'))
        {
            lines.Add([new GuiTextRun(line, Color)]);
        }
        return lines;
    }

    protected internal override void OnDraw(GuiDrawContext context)
    {
        var lines = BuildLines();
        var font = FontItem is { } item ? context.LoadFont(item) : null;
        var lineHeight = _fontSize;
        var totalHeight = lines.Count * lineHeight;
        var top = VerticalAlign switch
        {
            GuiVerticalAlign.Middle => (Height - totalHeight) / 2f,
            GuiVerticalAlign.Bottom => Height - totalHeight,
            _ => 0f,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var runs = lines[i];
            var widths = runs.Select(r => r.Text.Length == 0 ? 0f : context.MeasureText(r.Text, _fontSize, font).X).ToArray();
            var lineWidth = widths.Sum();
            var x = Align switch
            {
                GuiAlign.Center => (Width - lineWidth) / 2f,
                GuiAlign.Right => Width - lineWidth,
                _ => 0f,
            };
            for (var r = 0; r < runs.Count; r++)
            {
                context.DrawText(runs[r].Text, new Vector2(x, top + (i * lineHeight)), _fontSize, runs[r].Color, font);
                x += widths[r];
            }
        }
    }

    private void OnTextChanged()
    {
        if (!_autoSize)
        {
            return;
        }
        var size = GuiTextMetrics.Measure(PlainText, _fontSize);
        SetSize(MathF.Ceiling(size.X), MathF.Max(_fontSize, MathF.Ceiling(size.Y)));
    }
}

using System.Globalization;
using Orvane.Engine;
using Orvane.Gui;
using Orvane.Gui.Packages;

namespace HotFix_Orvane;

/// <summary>Drawing helpers of the battle: outlined rectangles and the floating damage numbers.</summary>
public static class BattleUtil
{
    /// <summary>Line and fill of a rectangle drawn by <see cref="CreateRect"/>.</summary>
    public class DrawOptions
    {
        public int lineSize = 1;
        public Color lineColor = new(1f, 0f, 0f, 1f);
        public Color fillColor = new(0f, 1f, 1f, 0.5f);
    }

    /// <summary>A rectangle of the given size at (<paramref name="x"/>, <paramref name="y"/>), added to <paramref name="parent"/>.</summary>
    public static GuiGraph CreateRect(GuiComponent parent, float x, float y, float width, float height, DrawOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        options ??= new DrawOptions();
        var graph = new GuiGraph();
        graph.SetXY(x, y);
        graph.SetSize(width, height);
        graph.DrawRect(options.lineSize, options.lineColor, options.fillColor);
        parent.AddChild(graph);
        return graph;
    }

    /// <summary>The label "PopupText001" of package "Battle", centred on its position, reading "+n" for positive numbers and n otherwise.</summary>
    public static GuiLabel CreatePopupText(int num)
    {
        var label = GuiPackage.CreateObject(Constant.UI_BATTLE, "PopupText001") as GuiLabel
            ?? throw new InvalidOperationException("The item \"PopupText001\" of package \"Battle\" is not a label.");
        label.SetPivot(0.5f, 0.5f, true);
        var digits = num.ToString(CultureInfo.InvariantCulture);
        label.Text = num > 0 ? "+" + digits : digits;
        return label;
    }
}

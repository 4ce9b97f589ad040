using Orvane.Gui;
using Orvane.Gui.Packages;

namespace Orvane.Bench.Gui;

/// <summary>A scroll pane holding a virtual list of 10,000 rows (a button with a background and a title), scrolled a bit every frame.</summary>
internal sealed class GuiBenchList
{
    private const string Package = """
        { "id": "bnch0001", "name": "BenchList", "items": [
          { "id": "row", "type": "component", "name": "Row", "extends": "button", "size": [400, 90],
            "children": [
              { "type": "graph", "name": "bg", "size": [400, 90], "fillColor": "#303040" },
              { "type": "text", "name": "title", "xy": [20, 0], "size": [360, 90], "valign": "middle", "fontSize": 30, "color": "#ffffff" } ] } ] }
        """;

    private readonly string[] _titles = new string[10_000];
    private float _step = 37f;

    public GuiBenchList(GuiComponent parent)
    {
        GuiPackage.AddPackage("bench/List", (string name, string extension, Type type, out GuiDestroyMode mode) =>
        {
            mode = GuiDestroyMode.None;
            return extension == ".json" ? Package : null;
        });
        for (var i = 0; i < _titles.Length; i++)
        {
            _titles[i] = "Row " + i;
        }
        List = new GuiList { Name = "benchList", DefaultItem = "ui://bnch0001row" };
        List.SetSize(400f, 1200f);
        List.SetXY(660f, 300f);
        List.LineGap = 10f;
        List.ItemRenderer = (i, item) => ((GuiLabel)item).Title = _titles[i];
        List.SetVirtual();
        List.NumItems = _titles.Length;
        parent.AddChild(List);
    }

    public GuiList List { get; }

    /// <summary>Moves the list on by a few rows' worth of pixels, turning at the ends.</summary>
    public void Scroll()
    {
        var pane = List.ScrollPane!;
        var next = pane.PosY + _step;
        if (next < 0f || next > pane.Overlap.Y)
        {
            _step = -_step;
            next = pane.PosY + _step;
        }
        pane.SetPosY(next, false);
    }
}

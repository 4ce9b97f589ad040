using System.Globalization;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orvane.Desktop;

/// <summary>The widget gallery (<c>--gallery</c>): the package "fui/Gallery" on the stage, its widgets wired to a status line.</summary>
internal static class WidgetGallery
{
    public const string PackagePath = "fui/Gallery";

    public static GuiComponent Show(GuiRoot root)
    {
        var package = GuiPackage.AddPackage(PackagePath);
        var view = (GuiComponent)package.CreateObject("Gallery");
        var status = view.GetChild<GuiTextField>("status")!;
        void Say(string text)
        {
            status.Text = text;
            Engine.EngineLog.Info("Gallery: " + text);
        }

        var bigList = view.GetChild<GuiList>("bigList")!;
        bigList.ItemRenderer = (i, item) => ((GuiLabel)item).Title = $"Row {(i + 1).ToString("N0", CultureInfo.InvariantCulture)}";
        bigList.RefreshVirtualList();
        bigList.OnClickItem.Add(_ => Say($"{bigList.GetSelection().Count} selected, {bigList.CreatedItemCount} row objects"));

        var grid = view.GetChild<GuiList>("grid")!;
        grid.SelectionMode = GuiSelectionMode.Single;
        grid.ItemRenderer = (i, item) => ((GuiLabel)item).Title = (i + 1).ToString(CultureInfo.InvariantCulture);
        grid.NumItems = grid.NumItems;
        grid.SelectedIndex = 0;
        grid.OnClickItem.Add(_ => Say($"Tile {grid.SelectedIndex + 1} selected"));

        var volume = view.GetChild<GuiSlider>("volume")!;
        volume.OnChanged.Add(_ => Say($"Slider at {volume.Value.ToString(CultureInfo.InvariantCulture)}"));

        var city = view.GetChild<GuiComboBox>("city")!;
        city.OnChanged.Add(_ => Say($"City: {city.Title} ({city.Value})"));

        var name = view.GetChild<GuiTextInput>("name")!;
        name.OnSubmit.Add(c => Say($"Hello, {c.Data}"));
        view.GetChild<GuiTextInput>("pass")!.OnSubmit.Add(c => Say($"Password of {((string)c.Data!).Length} characters"));

        var pages = view.GetChild<GuiComponent>("pages")!;
        pages.AddEventListener(GuiEvents.ScrollEnd, () => Say($"Page {pages.ScrollPane!.CurrentPageX + 1}"));

        var bin = view.GetChild("bin")!;
        var binText = view.GetChild<GuiTextField>("binText")!;
        bin.OnDrop.Add(c =>
        {
            binText.Text = "Dropped!";
            Say($"{((GuiObject)c.Data!).Name} dropped into the box");
        });

        root.AddChild(view);
        return view;
    }
}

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
        void Say(string text) => status.Text = text;

        var bigList = view.GetChild<GuiList>("bigList")!;
        bigList.ItemRenderer = (i, item) => ((GuiLabel)item).Title = $"第 {(i + 1).ToString("N0", CultureInfo.InvariantCulture)} 项";
        bigList.RefreshVirtualList();
        bigList.OnClickItem.Add(_ => Say($"已选 {bigList.GetSelection().Count} 项，创建了 {bigList.CreatedItemCount} 个对象"));

        var grid = view.GetChild<GuiList>("grid")!;
        grid.SelectionMode = GuiSelectionMode.Single;
        grid.ItemRenderer = (i, item) => ((GuiLabel)item).Title = (i + 1).ToString(CultureInfo.InvariantCulture);
        grid.NumItems = grid.NumItems;
        grid.SelectedIndex = 0;
        grid.OnClickItem.Add(_ => Say($"网格选中第 {grid.SelectedIndex + 1} 格"));

        var volume = view.GetChild<GuiSlider>("volume")!;
        volume.OnChanged.Add(_ => Say($"滑块 {volume.Value.ToString(CultureInfo.InvariantCulture)}"));

        var city = view.GetChild<GuiComboBox>("city")!;
        city.OnChanged.Add(_ => Say($"城市：{city.Title} ({city.Value})"));

        var name = view.GetChild<GuiTextInput>("name")!;
        name.OnSubmit.Add(c => Say($"你好，{c.Data}"));
        view.GetChild<GuiTextInput>("pass")!.OnSubmit.Add(c => Say($"密码有 {((string)c.Data!).Length} 个字"));

        var pages = view.GetChild<GuiComponent>("pages")!;
        pages.AddEventListener(GuiEvents.ScrollEnd, () => Say($"第 {pages.ScrollPane!.CurrentPageX + 1} 页"));

        var bin = view.GetChild("bin")!;
        var binText = view.GetChild<GuiTextField>("binText")!;
        bin.OnDrop.Add(c =>
        {
            binText.Text = "放好了！";
            Say($"{((GuiObject)c.Data!).Name} 放进了框里");
        });

        root.AddChild(view);
        return view;
    }
}

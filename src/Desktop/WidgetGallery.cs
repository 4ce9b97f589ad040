/*
 * Builds the gallery view from its package, translates it, and looks up each widget by the name it
 * has there. Every handler reports through the local function Say, so the closures share the
 * view's status field and one GalleryTexts. Lists get their renderer before their item count, and
 * the view joins the root only once all is wired.
 */
using System.Globalization;
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orvane.Desktop;

/// <summary>The widget gallery (<c>--gallery</c>): the package "fui/Gallery" on the stage in the player's language, its widgets wired to a status line.</summary>
internal static class WidgetGallery
{
    public const string PackagePath = "fui/Gallery";

    public static GuiComponent Show(GuiRoot root)
    {
        var package = GuiPackage.AddPackage(PackagePath);
        var view = (GuiComponent)package.CreateObject("Gallery");
        var texts = new GalleryTexts();
        texts.Translate(view);
        var status = view.GetChild<GuiTextField>("status")!;
        // The key is the English format string itself; the formatted result goes to the status
        // field and the log alike.
        void Say(string key, params object[] args)
        {
            status.Text = texts.Format(key, args);
            Engine.EngineLog.Info("Gallery: " + status.Text);
        }

        // Every eleventh row heads the ten after it, in a row item of its own size.
        var bigList = view.GetChild<GuiList>("bigList")!;
        var header = package.GetItem("head")!.Url;
        bigList.ItemProvider = i => i % 11 == 0 ? header : null;
        // Each block of eleven holds one heading and ten rows. Index 11 gives "Rows 11 to 20",
        // index 12 gives 1 * 10 + 1 = row 11, and the last index, 10,999, gives 999 * 10 + 10 =
        // row 10,000.
        bigList.ItemRenderer = (i, item) => ((GuiLabel)item).Title = i % 11 == 0
            ? texts.Format("Rows {0} to {1}", (i / 11 * 10) + 1, (i / 11 * 10) + 10)
            : texts.Format("Row {0}", ((i / 11 * 10) + (i % 11)).ToString("N0", CultureInfo.InvariantCulture));
        bigList.NumItems = 11_000;
        bigList.OnClickItem.Add(_ => Say("{0} selected, {1} row objects", bigList.GetSelection().Count, bigList.CreatedItemCount));

        var grid = view.GetChild<GuiList>("grid")!;
        grid.SelectionMode = GuiSelectionMode.Single;
        grid.ItemRenderer = (i, item) => ((GuiLabel)item).Title = (i + 1).ToString(CultureInfo.InvariantCulture);
        // Writes back the count the grid got from the package, so the setter runs now that the
        // renderer is in place.
        grid.NumItems = grid.NumItems;
        // Selected before the click handler is attached, so this first choice writes no status
        // line.
        grid.SelectedIndex = 0;
        grid.OnClickItem.Add(_ => Say("Tile {0} selected", grid.SelectedIndex + 1));

        var volume = view.GetChild<GuiSlider>("volume")!;
        volume.OnChanged.Add(_ => Say("Slider at {0}", volume.Value));

        var city = view.GetChild<GuiComboBox>("city")!;
        city.OnChanged.Add(_ => Say("City: {0} ({1})", city.Title, city.Value ?? string.Empty));

        var name = view.GetChild<GuiTextInput>("name")!;
        name.OnSubmit.Add(c => Say("Hello, {0}", c.Data!));
        // Only the length is passed on, because Say also writes its text to the log.
        view.GetChild<GuiTextInput>("pass")!.OnSubmit.Add(c => Say("Password of {0} characters", ((string)c.Data!).Length));
        var memo = view.GetChild<GuiTextInput>("memo")!;
        memo.OnChanged.Add(_ => Say("Notes: {0} lines", memo.Layout.Lines.Count));

        var pages = view.GetChild<GuiComponent>("pages")!;
        // The page index counts from zero, hence the + 1. The pages component must have a scroll
        // pane.
        pages.AddEventListener(GuiEvents.ScrollEnd, () => Say("Page {0}", pages.ScrollPane!.CurrentPageX + 1));

        var bin = view.GetChild("bin")!;
        var binText = view.GetChild<GuiTextField>("binText")!;
        // The event's data is the dropped object, whose name is reported.
        bin.OnDrop.Add(c =>
        {
            binText.Text = texts["Dropped!"];
            Say("{0} dropped into the box", ((GuiObject)c.Data!).Name);
        });

        root.AddChild(view);
        return view;
    }
}

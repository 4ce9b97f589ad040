using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace Orvane.Desktop;

/// <summary>The text and looks gallery (<c>--looks</c>): the package "fui/Looks" on the stage in the player's language, its link wired to a status line.</summary>
internal static class LooksGallery
{
    public const string PackagePath = "fui/Looks";

    public static GuiComponent Show(GuiRoot root)
    {
        var view = (GuiComponent)GuiPackage.AddPackage(PackagePath).CreateObject("Looks");
        var texts = new GalleryTexts();
        texts.Translate(view);
        var status = view.GetChild<GuiTextField>("status")!;
        view.GetChild<GuiRichTextField>("rich")!.AddEventListener(GuiEvents.Link, c =>
        {
            status.Text = texts.Format("Link clicked: {0}", c.Data!);
            Engine.EngineLog.Info("Looks: " + status.Text);
        });
        // The relation panel follows its size: widen it a little to show the bar and badge keeping their places.
        view.GetChild("panel")!.SetSize(480f, 330f);
        root.AddChild(view);
        return view;
    }
}

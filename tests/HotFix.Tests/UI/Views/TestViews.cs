/*
 * Views used as subjects by the UI tests. RecordingView logs its lifecycle calls and notices and
 * lets a test choose its names and translation, and the sealed screens and dialog add a static
 * CreateInstance that wraps an item of the Test package. The remaining two cover special cases: a
 * view with no factory method and one whose Refresh throws.
 */
using HotFix_Orvane;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Pellam;

namespace Orvane.HotFix.Tests.UI.Views;

/// <summary>A view over the test package's "Main" item that records its lifecycle in <see cref="Steps"/>.</summary>
internal class RecordingView : UIView
{
    /// <summary>
    /// Shared by the derived views and not reset here, so a test should compare it with a value
    /// taken beforehand.
    /// </summary>
    public static int Created;

    public readonly List<string> Steps = [];
    public readonly List<Notice> Notices = [];
    public List<string> Interests = [];
    public Func<string, string>? Translate;
    /// <summary>
    /// Give several views the same list to see the order of delivery between them; while null,
    /// nothing is added to it.
    /// </summary>
    public List<string>? Order;

    protected override void OnConstruct()
    {
        Created++;
        Steps.Add("construct");
    }

    protected override void OnEnter()
    {
        // The base runs first, so the step is recorded only once its work has succeeded; exit and
        // unload follow the same pattern.
        base.OnEnter();
        Steps.Add("enter");
    }

    protected override void OnExit()
    {
        base.OnExit();
        Steps.Add("exit");
    }

    protected override void OnUnload()
    {
        base.OnUnload();
        Steps.Add("unload");
    }

    /// <summary>
    /// Returns the current list on each read, so a test can change the names between entering and
    /// exiting.
    /// </summary>
    public override IReadOnlyList<string> InterestedNotifications => Interests;

    public override void HandleNotification(Notice notice)
    {
        Steps.Add("notice " + notice.name);
        Notices.Add(notice);
        // GetType gives the concrete class, so entries read like "MainScreen NAME" even though
        // this code is in the base.
        Order?.Add($"{GetType().Name} {notice.name}");
    }

    public override void Refresh() => Steps.Add($"refresh {data ?? "null"}");

    public override void Localization()
    {
        base.Localization();
        if (Translate is not null && GetChild("btnOK") is GuiButton ok)
        {
            // Translates the text now on the button, not a stored key, so a second run receives
            // the result of the first.
            ok.Text = Translate(ok.Text);
        }
    }
}

internal sealed class MainScreen : RecordingView
{
    public static MainScreen CreateInstance()
    {
        var view = new MainScreen();
        view.InitWrapObject(GuiPackage.CreateObject("Test", "Main"));
        return view;
    }
}

internal sealed class OtherScreen : RecordingView
{
    public static OtherScreen CreateInstance()
    {
        // Wraps the same item as MainScreen under a separate type, which lets two distinguishable
        // views be on stage together.
        var view = new OtherScreen();
        view.InitWrapObject(GuiPackage.CreateObject("Test", "Main"));
        return view;
    }
}

/// <summary>A dialog view over the "Panel" item, whose "frame" holds the close button.</summary>
internal sealed class PanelDialog : RecordingView
{
    public static PanelDialog CreateInstance()
    {
        var view = new PanelDialog();
        view.InitWrapObject(GuiPackage.CreateObject("Test", "Panel"));
        return view;
    }

    protected override void OnConstruct()
    {
        base.OnConstruct();
        // Marks the view so that the manager opens it in a Dialog window.
        isDialog = true;
    }
}

internal sealed class NoFactoryView : UIView
{
}

internal sealed class RefreshFailsView : UIView
{
    public static RefreshFailsView CreateInstance()
    {
        var view = new RefreshFailsView();
        view.InitWrapObject(GuiPackage.CreateObject("Test", "Main"));
        return view;
    }

    /// <summary>
    /// The message includes the data, so a test can tell which value reached Refresh.
    /// </summary>
    public override void Refresh() => throw new FormatException("bad data " + data);
}

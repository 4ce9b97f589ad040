using System.Numerics;
using HotFix_Orvane;
using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Gui;

namespace Orvane.HotFix.Tests.UI.Views;

/// <summary>The UI test stage with a view manager set as the shared one; views still on stage leave it (and their observers) on dispose.</summary>
internal sealed class ViewStage : IDisposable
{
    private readonly InputSnapshot _input = new();

    public ViewStage()
    {
        Manager = new ViewManager();
        ViewManager.Shared = Manager;
    }

    public UITestStage Stage { get; } = new();

    public ViewManager Manager { get; }

    public GuiRoot Root => Stage.Stage;

    public void Frames(int count) => Stage.Frames(count);

    /// <summary>Presses and releases over the centre of <paramref name="target"/>, one frame each.</summary>
    public void Tap(GuiObject target)
    {
        var point = target.LocalToGlobal(new Vector2(target.Width / 2f, target.Height / 2f));
        foreach (var held in new[] { true, false })
        {
            _input.PointerPosition = point;
            _input.SetPointer(0, held);
            Input.Feed(_input);
            Frames(1);
        }
    }

    public void Dispose()
    {
        foreach (var window in Root.Windows.ToArray())
        {
            Root.HideWindow(window);
        }
        Root.RemoveChildren();
        GuiRoot.DeliverStageEvents();
        ViewManager.Shared = null;
        Stage.Dispose();
    }
}

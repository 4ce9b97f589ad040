using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Gui.Packages;

namespace Orvane.Gui;

/// <summary>
/// A scene component that shows a package component on the stage while it is enabled: made on
/// first enable from <see cref="PackagePath"/> and <see cref="ComponentName"/>, added to the root,
/// removed when disabled and disposed with the scene object. Fitted to the whole design area, or
/// kept at the scene object's place on screen through the main camera.
/// </summary>
public sealed class GuiPanel : Behaviour
{
    /// <summary>The package path ("fui/Main"); added when not loaded yet.</summary>
    public string PackagePath = string.Empty;

    /// <summary>The component item's name in the package.</summary>
    public string ComponentName = string.Empty;

    /// <summary>The component's sorting order among the root's children.</summary>
    public int SortingOrder;

    /// <summary>True to size the component to the whole design area at (0, 0); otherwise it follows the scene object.</summary>
    public bool FitScreen;

    private bool _failed;

    /// <summary>The component shown, or null before the first enable.</summary>
    public GuiComponent? UI { get; private set; }

    /// <summary>Makes the component now (the first enable does it otherwise); a bad package or name throws.</summary>
    public GuiComponent CreateUI()
    {
        if (UI is not null)
        {
            return UI;
        }
        if (string.IsNullOrEmpty(PackagePath) || string.IsNullOrEmpty(ComponentName))
        {
            throw new InvalidOperationException($"Gui panel on '{SceneObject.Name}': set the package path and the component name.");
        }
        var package = GuiPackage.GetByPath(PackagePath) ?? GuiPackage.AddPackage(PackagePath);
        UI = package.CreateObject(ComponentName) as GuiComponent
             ?? throw new InvalidOperationException($"Gui panel on '{SceneObject.Name}': '{ComponentName}' of '{PackagePath}' is not a component.");
        UI.SortingOrder = SortingOrder;
        return UI;
    }

    protected override void OnEnabled() => Show();

    // Added and enabled before its names are set: the first late frame shows it.
    protected override void OnLateFrame()
    {
        if (UI is null && !_failed)
        {
            Show();
        }
        if (UI is { Parent: GuiRoot root })
        {
            Place(root);
        }
    }

    private void Show()
    {
        if (UI is null && (string.IsNullOrEmpty(PackagePath) || string.IsNullOrEmpty(ComponentName)))
        {
            return;
        }
        if (GuiRoot.Instance is not { } root)
        {
            EngineLog.Warning($"Gui panel on '{SceneObject.Name}': no Gui root is attached; nothing is shown.");
            return;
        }
        try
        {
            CreateUI();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or GuiPackageException)
        {
            _failed = true;
            EngineLog.Error(e.Message);
            return;
        }
        root.AddChild(UI!);
        Place(root);
    }

    protected override void OnDisabled() => UI?.RemoveFromParent();

    protected override void OnDestroyed()
    {
        UI?.Dispose();
        UI = null;
    }

    private void Place(GuiRoot root)
    {
        var ui = UI!;
        if (FitScreen)
        {
            ui.SetXY(0f, 0f);
            ui.SetSize(root.Width, root.Height);
        }
        else if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(Transform.Position);
            ui.XY = root.GlobalToLocal(new Vector2(screen.X, screen.Y));
        }
    }
}

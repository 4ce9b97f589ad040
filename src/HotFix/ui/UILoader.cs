using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>Wraps a runtime loader (pictures, components by url).</summary>
public class UILoader : UIObject
{
    /// <summary>The runtime object as a loader, or null when it is of another kind.</summary>
    public GuiLoader? loader => displayObject as GuiLoader;

    /// <summary>Sets the wrapped loader (null wraps a new one), then runs <see cref="OnInit"/>.</summary>
    public override void InitWrapObject(GuiObject? obj = null)
    {
        base.InitWrapObject(obj ?? new GuiLoader());
        OnInit();
    }

    protected virtual void OnInit()
    {
    }
}

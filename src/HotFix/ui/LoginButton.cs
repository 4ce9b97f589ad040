/*
 * Wraps a login button object and finds its title field by name when constructed.
 */
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>The login button component: binds its title text.</summary>
public class LoginButton : UIComponent
{
    public const string URL = "ui://x4owttmfntg55";

    public GuiTextField? textTitle;

    public static LoginButton Create(GuiObject obj)
    {
        var component = new LoginButton();
        component.InitWrapObject(obj);
        return component;
    }

    /// <summary>
    /// Allows a GuiObject to be assigned directly to a LoginButton; every such assignment makes a
    /// fresh wrapper.
    /// </summary>
    public static implicit operator LoginButton(GuiObject obj) => Create(obj);

    protected override void OnConstruct() => textTitle = ViewParts.Child<GuiTextField>(this, "textTitle");
}

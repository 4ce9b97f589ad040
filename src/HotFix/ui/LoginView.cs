/*
 * Builds its component from the Loading package, binds the frame and OK button, and listens for
 * clicks only between OnEnter and OnExit.
 */
using Orvane.Gui;
using Orvane.Gui.Events;
using Orvane.Gui.Packages;

namespace HotFix_Orvane;

/// <summary>A login box; its OK button shows a tip.</summary>
public class LoginView : UIView
{
    public const string URL = "ui://x4owttmfg8ar4";
    public const string TipText = "这是一条提示信息";

    public GuiLabel? frame;
    public GuiButton? btnOK;

    public static LoginView CreateInstance()
    {
        var view = new LoginView();
        view.InitWrapObject(GuiPackage.CreateObject("Loading", "LoginView"));
        return view;
    }

    protected override void OnConstruct()
    {
        frame = ViewParts.Child<GuiLabel>(this, "frame");
        btnOK = ViewParts.Child<GuiButton>(this, "btnOK");
        // Reads the frame bound above, so it must follow that lookup; a frame with a close button
        // makes the view a dialog.
        isDialog = ViewParts.HasCloseButton(frame);
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        btnOK?.OnClick.Add(OnOKButton);
    }

    protected override void OnExit()
    {
        base.OnExit();
        // Pairs with the add in OnEnter, so showing the view again starts from no listener.
        btnOK?.OnClick.Remove(OnOKButton);
    }

    private void OnOKButton(GuiEventContext context) => MessageTips.Show(TipText, MessageTips.Type.Info);
}

using Orvane.Gui;
using Orvane.Gui.Packages;

namespace HotFix_Orvane;

/// <summary>A floating tip: each <see cref="Show"/> makes a new one that lives until its transition "t0" ends.</summary>
public class MessageTips : UILabel
{
    public enum Type
    {
        Info = 0,
        Error = 1,
    }

    public GuiController? ctrlState;
    public GuiTransition? t0;

    public Type messageType;

    /// <summary>Creates a tip showing <paramref name="text"/> and adds it to the stage root.</summary>
    public static MessageTips Show(string text, Type type = Type.Info)
    {
        var tip = new MessageTips();
        tip.InitWrapObject(GuiPackage.CreateObject(Constant.UI_BASIC, "Message"));
        tip.title = text;
        tip.messageType = type;
        ViewManager.viewRoot.AddChild(tip.displayObject);
        return tip;
    }

    protected override void OnInit()
    {
        base.OnInit();
        ctrlState = GetController("ctrlState");
        t0 = GetTransition("t0");
    }

    /// <exception cref="NotSupportedException">The tip's type is neither <see cref="Type.Info"/> nor <see cref="Type.Error"/>.</exception>
    protected override void OnEnter()
    {
        if (messageType is not (Type.Info or Type.Error))
        {
            throw new NotSupportedException("Not supported message type: " + messageType);
        }
        if (ctrlState is not null)
        {
            ctrlState.SelectedIndex = messageType == Type.Error ? 1 : 0;
        }
        var parentWidth = parent?.Width ?? ViewManager.viewRoot.Width;
        SetXY(parentWidth / 2f, 300f);
        if (t0 is null)
        {
            Finish();
        }
        else
        {
            t0.Play(Finish);
        }
    }

    private void Finish()
    {
        if (ViewManager.viewRoot is { } root && ReferenceEquals(displayObject.Parent, root))
        {
            root.RemoveChild(displayObject);
        }
        if (!displayObject.IsDisposed)
        {
            displayObject.Dispose();
        }
    }
}

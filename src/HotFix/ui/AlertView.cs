using Orvane.Gui;
using Orvane.Gui.Packages;
using Orvane.Gui.Events;

namespace HotFix_Orvane;

/// <summary>A modal alert with an OK button, or a confirm box with Cancel and OK; one instance, reused.</summary>
public class AlertView : UIView
{
    public const string URL = "ui://gackl1xbmqud6";

    public GuiController? ctrlState;
    public GuiLabel? frame;
    public GuiButton? btnCancel;
    public GuiButton? btnOK;
    public GuiRichTextField? textMessage;

    public OptionType showType;

    /// <summary>Called with the pressed option after the alert has closed.</summary>
    public Action<OptionType>? closeHandler;

    public static AlertView CreateInstance()
    {
        var view = new AlertView();
        view.InitWrapObject(GuiPackage.CreateObject(Constant.UI_COMMON, "AlertView"));
        return view;
    }

    /// <summary>Shows <paramref name="message"/> with the buttons of <paramref name="showType"/>; <paramref name="callback"/> replaces the one of an alert still open.</summary>
    /// <exception cref="InvalidOperationException">No view manager is set.</exception>
    public static AlertView Show(string message, OptionType showType, Action<OptionType>? callback)
    {
        var manager = ViewManager.Shared ?? throw new InvalidOperationException("Cannot show an alert: ViewManager.Shared is not set.");
        var view = manager.ShowView<AlertView>((message, showType));
        view.closeHandler = callback;
        return view;
    }

    public static AlertView ShowAlert(string message, Action<OptionType>? callback) => Show(message, OptionType.OK, callback);

    public static AlertView ShowConfirm(string message, Action<OptionType>? callback) => Show(message, OptionType.OK | OptionType.Cancel, callback);

    public bool displayCancel => (showType & OptionType.Cancel) != 0;

    protected override void OnConstruct()
    {
        ctrlState = GetController("ctrlState");
        frame = ViewParts.Child<GuiLabel>(this, "frame");
        btnCancel = ViewParts.Child<GuiButton>(this, "btnCancel");
        btnOK = ViewParts.Child<GuiButton>(this, "btnOK");
        textMessage = ViewParts.Child<GuiRichTextField>(this, "textMessage");
        isDialog = ViewParts.HasCloseButton(frame);
    }

    public override void Refresh()
    {
        if (data is ValueTuple<string, OptionType> pair)
        {
            if (textMessage is not null)
            {
                textMessage.Text = pair.Item1;
            }
            showType = pair.Item2;
        }
        if (ctrlState is not null)
        {
            ctrlState.SelectedIndex = displayCancel ? 1 : 0;
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        btnOK?.OnClick.Add(OnOKButton);
        btnCancel?.OnClick.Add(OnCancelButton);
    }

    protected override void OnExit()
    {
        base.OnExit();
        btnOK?.OnClick.Remove(OnOKButton);
        btnCancel?.OnClick.Remove(OnCancelButton);
    }

    /// <summary>The window's close button answers the cancel the alert offers, or <see cref="OptionType.Closed"/> when it offers none.</summary>
    public override void OnDialogCloseButton() => CloseWith(displayCancel ? OptionType.Cancel : OptionType.Closed);

    private void OnOKButton(GuiEventContext context) => CloseWith(OptionType.OK);

    private void OnCancelButton(GuiEventContext context) => CloseWith(OptionType.Cancel);

    private void CloseWith(OptionType option)
    {
        var handler = closeHandler;
        Close(false);
        handler?.Invoke(option);
    }
}

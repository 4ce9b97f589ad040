namespace Orvane.Engine.UI;

/// <summary>A canvas button: tinted by its state (see <see cref="Pressable"/>), it raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class PushButton : Pressable
{
    /// <summary>Raised on each click.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as the pointer would (nothing while not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }

    protected override bool OnNotice(PointerNotice notice)
    {
        if (notice.Kind == PointerNoticeKind.Click && Interactable)
        {
            Clicked?.Invoke();
        }
        return base.OnNotice(notice);
    }
}

using System.Numerics;

namespace Orvane.Gui;

/// <summary>Popups: objects shown above everything (a combo box's list, a menu) that close when the pointer is pressed elsewhere.</summary>
public sealed partial class GuiRoot
{
    private readonly List<(GuiObject Popup, GuiObject? Target)> _popups = [];

    /// <summary>True while a popup is shown.</summary>
    public bool HasPopup => _popups.Count > 0;

    /// <summary>
    /// Shows <paramref name="popup"/> on top, below <paramref name="target"/> (above it when there
    /// is no room below), or where it is when there is no target. A press outside the popup and
    /// its target closes it.
    /// </summary>
    public void ShowPopup(GuiObject popup, GuiObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(popup);
        HidePopup(popup);
        if (target is not null)
        {
            var topLeft = target.LocalToRoot(Vector2.Zero);
            var bottom = target.LocalToRoot(new Vector2(0f, target.Height)).Y;
            var y = bottom + popup.Height <= Height ? bottom : topLeft.Y - popup.Height;
            popup.SetXY(Math.Clamp(topLeft.X, 0f, MathF.Max(0f, Width - popup.Width)), MathF.Max(0f, y));
        }
        AddChild(popup);
        _popups.Add((popup, target));
    }

    /// <summary>Closes a popup (null: all of them); nothing for one not shown.</summary>
    public void HidePopup(GuiObject? popup = null)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var shown = _popups[i].Popup;
            if (popup is null || ReferenceEquals(shown, popup))
            {
                _popups.RemoveAt(i);
                if (ReferenceEquals(shown.Parent, this))
                {
                    RemoveChild(shown);
                }
            }
        }
    }

    public bool IsPopupShown(GuiObject popup) => _popups.Exists(p => ReferenceEquals(p.Popup, popup));

    private void ClosePopupsOutside(GuiObject? pressed)
    {
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var (popup, target) = _popups[i];
            if (pressed is not null && (Contains(popup, pressed) || (target is not null && Contains(target, pressed))))
            {
                continue;
            }
            HidePopup(popup);
        }
    }
}

namespace Orvane.Engine;

/// <summary>Something that can hold the keyboard focus (<see cref="KeyboardFocus"/>): a text input of either interface system.</summary>
public interface IKeyboardFocusOwner
{
    /// <summary>Called when another owner took the focus away: stop editing.</summary>
    void KeyboardFocusLost();
}

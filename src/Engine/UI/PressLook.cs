namespace Orvane.Engine.UI;

/// <summary>How a pressable widget shows its state (see <see cref="Pressable"/>).</summary>
public enum PressLook
{
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>The pointer went down on it and is still held over it.</summary>
    Pressed,

    /// <summary>Not <see cref="Pressable.Interactable"/>.</summary>
    Disabled,
}

using Orvane.Engine;
using Orvane.Engine.Audio;
using Orvane.Gui.Events;

namespace Orvane.Gui;

/// <summary>
/// A label that reacts to the pointer: while pressed, its controller "button" (when present) shows
/// the page named "down", otherwise "up"; a click plays <see cref="Sound"/> when set.
/// </summary>
public sealed class GuiButton : GuiLabel
{
    public const string StateControllerName = "button";

    public GuiButton()
    {
        Opaque = true;
        OnPointerDown.Add(OnPressed);
        OnPointerUp.Add(OnReleased);
        OnClick.Add(OnClicked);
    }

    /// <summary>The sound played on click, or null.</summary>
    public AudioClip? Sound { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public bool IsPressed { get; private set; }

    /// <summary>A button is hit as a whole: its parts never receive the pointer themselves.</summary>
    protected internal override GuiObject? HitTest(System.Numerics.Vector2 local) => base.HitTest(local) is null ? null : this;

    private void OnPressed() => SetPressed(true);

    private void OnReleased() => SetPressed(false);

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        if (GetController(StateControllerName) is { } states)
        {
            var page = pressed ? "down" : "up";
            if (states.HasPage(page))
            {
                states.SelectedPage = page;
            }
        }
    }

    private void OnClicked(GuiEventContext context)
    {
        GuiSounds.PlayOneShot(Sound, SoundVolume);
    }
}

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

    /// <summary>The sound played on click; null plays <see cref="GuiConfig.ButtonSound"/>.</summary>
    public AudioClip? Sound { get; set; }

    public float SoundVolume { get; set; } = 1f;

    public bool IsPressed { get; private set; }

    /// <summary>Selected (a list's selection): shows the page "selected" when the controller has one, otherwise "down".</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            SetPressed(IsPressed);
        }
    }

    private bool _selected;

    /// <summary>A button is hit as a whole: its parts never receive the pointer themselves.</summary>
    protected internal override GuiObject? HitTest(System.Numerics.Vector2 local) => base.HitTest(local) is null ? null : this;

    private void OnPressed() => SetPressed(true);

    private void OnReleased() => SetPressed(false);

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        if (GetController(StateControllerName) is { } states)
        {
            var page = _selected && states.HasPage("selected") ? "selected" : pressed || _selected ? "down" : "up";
            if (states.HasPage(page))
            {
                states.SelectedPage = page;
            }
        }
    }

    private void OnClicked(GuiEventContext context)
    {
        if (Sound is not null)
        {
            GuiSounds.PlayOneShot(Sound, SoundVolume);
        }
        else
        {
            GuiSounds.PlayOneShot(GuiConfig.ButtonSound, GuiConfig.ButtonSoundVolume);
        }
    }
}

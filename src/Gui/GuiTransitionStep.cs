namespace Orvane.Gui;

/// <summary>
/// One step of a transition's timeline: from <see cref="Time"/> for <see cref="Duration"/> seconds,
/// the property of the target child (empty target: the owner) goes from <see cref="From"/>
/// (null: its value when the step starts) to <see cref="To"/>. A zero duration sets the value at
/// <see cref="Time"/>. With <see cref="Controller"/> set the step instead selects page
/// <see cref="Page"/> of that controller of the owner.
/// </summary>
public sealed record GuiTransitionStep
{
    public string Target { get; init; } = string.Empty;

    public GuiProperty Property { get; init; }

    public float Time { get; init; }

    public float Duration { get; init; }

    public GuiValue? From { get; init; }

    public GuiValue To { get; init; }

    public GuiEase Ease { get; init; } = GuiEase.Linear;

    public string? Controller { get; init; }

    public string? Page { get; init; }

    public float End => Time + Duration;
}

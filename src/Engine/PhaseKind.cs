namespace Orvane.Engine;

/// <summary>The per-frame phase lists a behaviour can be in.</summary>
internal enum PhaseKind
{
    Frame,
    LateFrame,
    FixedStep,
}

namespace Orvane.Engine.Animation;

/// <summary>Switches to <see cref="To"/> when the integer parameter equals the value and the
/// current clip is <see cref="From"/> ("*" for any clip).</summary>
public sealed record AnimatorTransition(string From, string To, string Parameter, int EqualsValue);

namespace Orvane.Engine;

/// <summary>Routine yield: resume in the first frame in which the condition is true.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => !_condition();
}

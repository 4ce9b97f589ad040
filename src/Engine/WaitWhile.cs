namespace Orvane.Engine;

/// <summary>Routine yield: keep waiting while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override bool KeepWaiting => _condition();
}

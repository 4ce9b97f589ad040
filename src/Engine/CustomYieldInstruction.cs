namespace Orvane.Engine;

/// <summary>Routine yield that keeps the routine waiting while <see cref="KeepWaiting"/> is true (checked once per frame).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

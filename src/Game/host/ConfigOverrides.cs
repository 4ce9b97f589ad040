namespace Pellam;

/// <summary>Run-wide overrides of the scene's <see cref="Config"/> values; null keeps the scene's value.</summary>
public sealed class ConfigOverrides
{
    public bool? IsDebug { get; set; }

    public int? DebugPort { get; set; }

    public void Clear()
    {
        IsDebug = null;
        DebugPort = null;
    }
}

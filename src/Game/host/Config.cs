using Orvane.Engine;

namespace Pellam;

/// <summary>Debug configuration placed in the first scene; its values come from the scene file.</summary>
public sealed class Config : Behaviour
{
    /// <summary>When true the host waits for a script debugger before the first script module runs.</summary>
    public bool isDebug;

    /// <summary>The debugger port given to the script environment.</summary>
    public int debugPort = 9000;

    /// <summary>Values set for one run (from the command line) that win over the scene's.</summary>
    public static ConfigOverrides Overrides { get; } = new();

    /// <summary>isDebug after the run's override.</summary>
    public bool effectiveIsDebug => Overrides.IsDebug ?? isDebug;

    /// <summary>debugPort after the run's override.</summary>
    public int effectiveDebugPort => Overrides.DebugPort ?? debugPort;
}

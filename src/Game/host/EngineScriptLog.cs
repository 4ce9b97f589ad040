using Orvane.Engine;
using Orvane.Scripting;

namespace Pellam;

/// <summary>Writes the script environment's messages and the scripts' console output to the engine log.</summary>
internal sealed class EngineScriptLog : IScriptLog
{
    public static readonly EngineScriptLog Instance = new();

    public void Info(string message) => EngineLog.Info(message);

    public void Warning(string message) => EngineLog.Warning(message);

    public void Error(string message) => EngineLog.Error(message);
}

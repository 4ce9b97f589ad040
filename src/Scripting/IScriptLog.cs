namespace Orvane.Scripting;

/// <summary>Receives the environment's own messages and the scripts' console output.</summary>
public interface IScriptLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}

/*
 * Replaces the log, the module files and the clock of a script environment with in-memory ones,
 * which tests fill beforehand and inspect afterwards.
 */
namespace Orvane.Scripting.Tests.Fixtures;

public sealed class RecordingLog : IScriptLog
{
    public List<string> Lines { get; } = new();

    public void Info(string message) => Lines.Add("info: " + message);

    public void Warning(string message) => Lines.Add("warning: " + message);

    public void Error(string message) => Lines.Add("error: " + message);
}

public sealed class MemoryModuleLoader : IScriptModuleLoader
{
    public Dictionary<string, string> Modules { get; } = new();

    public List<string> Reads { get; } = new();

    public bool FileExists(string filepath) => Modules.ContainsKey(filepath);

    public string? ReadFile(string filepath, out string debugpath)
    {
        // The request is recorded before the lookup, so misses are listed too; a missing module
        // gives null and an empty debugpath.
        Reads.Add(filepath);
        debugpath = Modules.ContainsKey(filepath) ? filepath : string.Empty;
        return Modules.GetValueOrDefault(filepath);
    }
}

public sealed class ManualClock
{
    public double Milliseconds { get; set; }

    public double Now() => Milliseconds;
}

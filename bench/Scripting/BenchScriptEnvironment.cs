/*
 * Builds script environments for the benchmarks from stubs: the loader reports every file as
 * absent and the log drops every message, so neither file reading nor log output adds to a
 * measured time.
 */
using Orvane.Scripting;

namespace Orvane.Bench;

/// <summary>A script environment for benchmarks: no modules to load, no debugger, nothing logged.</summary>
internal static class BenchScriptEnvironment
{
    public static ScriptEnvironment Create(Func<double>? clockMilliseconds = null) => new(new NoModules(), -1, new SilentLog(), clockMilliseconds);

    private sealed class NoModules : IScriptModuleLoader
    {
        public bool FileExists(string filepath) => false;

        /// <summary>
        /// A null result stands for no file, matching FileExists; the out parameter still has to be
        /// assigned.
        /// </summary>
        public string? ReadFile(string filepath, out string debugpath)
        {
            debugpath = string.Empty;
            return null;
        }
    }

    private sealed class SilentLog : IScriptLog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}

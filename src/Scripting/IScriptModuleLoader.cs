namespace Orvane.Scripting;

/// <summary>
/// Finds and reads script modules for a <see cref="ScriptEnvironment"/>. Module paths are the
/// names scripts import (for example "bundle.mjs" or "libs/util.js").
/// </summary>
public interface IScriptModuleLoader
{
    /// <summary>True when the module can be read.</summary>
    bool FileExists(string filepath);

    /// <summary>
    /// Reads a module's source text, or returns null when no location has it. <paramref name="debugpath"/>
    /// receives the name a debugger shows for the module (empty when not found).
    /// </summary>
    string? ReadFile(string filepath, out string debugpath);
}

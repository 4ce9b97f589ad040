/*
 * Compiles a tiny C# module in memory with Roslyn and returns the assembly's bytes, so tests need
 * no prebuilt binaries. The generated entry and the test communicate through one AppContext slot,
 * which is process-wide and therefore reachable from another load context. Call ClearMark before
 * loading a module, or a mark from an earlier one may be read.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Orvane.Update.Tests;

/// <summary>Builds small hot-fix module assemblies named HotFix whose entry leaves a mark the test can read.</summary>
internal static class HotFixModules
{
    public const string MarkKey = "orvane.tests.hotfix.mark";

    /// <summary>
    /// A module whose start sets the mark to "<paramref name="label"/> started" (or throws when
    /// <paramref name="startThrows"/>) and whose update appends "+".
    /// </summary>
    public static byte[] Build(string label, bool startThrows = false)
    {
        // The throwing variant sets no mark, so a failed start leaves the slot as it was.
        var start = startThrows
            ? "throw new System.InvalidOperationException(\"start failed on purpose\");"
            : $"System.AppContext.SetData(\"{MarkKey}\", \"{label} started\"); Orvane.Engine.EngineLog.Info(\"hot-fix module {label} running\");";
        var source = $$"""
            [assembly: Pellam.HotFixEntry(typeof(TestModule.Entry))]
            namespace TestModule
            {
                public sealed class Entry : Pellam.IHotFixEntry
                {
                    public void Start() { {{start}} }
                    public void Update(float deltaTime) => System.AppContext.SetData("{{MarkKey}}", System.AppContext.GetData("{{MarkKey}}") + "+");
                }
            }
            """;
        // The runtime's own assembly list supplies the framework references; the two host
        // assemblies are added for the entry interface and the log, and Distinct drops them if
        // already listed.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Append(typeof(Pellam.IHotFixEntry).Assembly.Location)
            .Append(typeof(Orvane.Engine.EngineLog).Assembly.Location)
            .Distinct()
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("HotFix", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        // Emit reports compile errors in its result instead of throwing, so a mistake in the
        // template surfaces here with its diagnostics.
        Assert.True(result.Success, string.Join('\n', result.Diagnostics));
        return image.ToArray();
    }

    public static string? Mark => AppContext.GetData(MarkKey) as string;

    public static void ClearMark() => AppContext.SetData(MarkKey, null);
}

/*
 * Turns the module paths that scripts import into ClearScript documents, reading their text
 * through the module loader. An import is first resolved against the importing module's path, then
 * loaded, and a missing module ends in an exception naming its importer. Loading also records
 * which module path each document came from. That record lets later relative imports, and script
 * names or debugger locations, be traced back to a module path even when the document carries a
 * different debug name.
 */
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;

namespace Orvane.Scripting;

/// <summary>Serves ES module imports through the environment's <see cref="IScriptModuleLoader"/>.</summary>
internal sealed class ModuleDocumentLoader : DocumentLoader
{
    private readonly IScriptModuleLoader _loader;
    private readonly Dictionary<string, string> _modulePathByDocument = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by module path and debug name together; an entry is replaced when the module's text
    /// changes.
    /// </summary>
    private readonly Dictionary<string, Document> _documents = new(StringComparer.Ordinal);

    public ModuleDocumentLoader(IScriptModuleLoader loader) => _loader = loader;

    public override Task<Document> LoadDocumentAsync(
        DocumentSettings settings, DocumentInfo? sourceInfo, string specifier, DocumentCategory category,
        DocumentContextCallback contextCallback)
    {
        // Relative imports must start from the module path, not the debug name the document
        // carries, which may be an absolute file path.
        var importer = sourceInfo is { } info ? ModulePathOf(info) : null;
        var modulePath = Resolve(importer, specifier);
        var document = Load(modulePath)
            ?? throw new FileNotFoundException(
                importer is null
                    ? $"Script module not found: {modulePath}"
                    : $"Script module not found: {modulePath} (imported by {importer})",
                modulePath);
        return Task.FromResult(document);
    }

    /// <summary>Reads a module; null when the loader has none. The same text gives the same document.</summary>
    public Document? Load(string modulePath)
    {
        var source = _loader.ReadFile(modulePath, out var debugPath);
        if (source is null)
        {
            return null;
        }

        var name = string.IsNullOrEmpty(debugPath) ? modulePath : debugPath;
        var cacheKey = modulePath + "\n" + name;
        // The text is read anew on each load, so an edited module gets a new document while
        // unchanged text returns the same instance.
        if (_documents.TryGetValue(cacheKey, out var cached) && cached is StringDocument same && same.StringContents == source)
        {
            return cached;
        }

        // A rooted debug name becomes a file URI; any other stays a plain name. The Standard
        // category makes the engine treat the text as an ES module.
        var documentInfo = Path.IsPathRooted(name)
            ? new DocumentInfo(new Uri(name)) { Category = ModuleCategory.Standard }
            : new DocumentInfo(name) { Category = ModuleCategory.Standard };
        _modulePathByDocument[DocumentKey(documentInfo)] = modulePath;
        var document = new StringDocument(documentInfo, source);
        _documents[cacheKey] = document;
        return document;
    }

    /// <summary>The module path a document was loaded for (its own name when unknown).</summary>
    public string ModulePathOf(DocumentInfo info)
        => _modulePathByDocument.TryGetValue(DocumentKey(info), out var path) ? path : info.Name;

    /// <summary>The module path a script's name or a debugger location refers to.</summary>
    public string ModulePathOfName(string name)
    {
        // Keys of rooted names are escaped URIs, so a plain local path matches only through
        // LocalPath.
        foreach (var (key, path) in _modulePathByDocument)
        {
            if (key == name || (Uri.TryCreate(key, UriKind.Absolute, out var uri) && uri.IsFile && uri.LocalPath == name))
            {
                return path;
            }
        }

        return name;
    }

    /// <summary>Relative specifiers ("./", "../") resolve against the importer's directory; others stand as given.</summary>
    internal static string Resolve(string? importer, string specifier)
    {
        if (!(specifier.StartsWith("./", StringComparison.Ordinal) || specifier.StartsWith("../", StringComparison.Ordinal)))
        {
            return specifier;
        }

        var segments = new List<string>();
        if (importer is not null)
        {
            var slash = importer.Replace('\\', '/').LastIndexOf('/');
            if (slash > 0)
            {
                segments.AddRange(importer[..slash].Split('/'));
            }
        }

        // From "libs/ui/a.js", "../b.js" starts with libs, ui; ".." drops ui, giving "libs/b.js".
        // With no segments left, ".." is ignored, so "../x.js" from "bundle.mjs" gives "x.js".
        foreach (var part in specifier.Split('/'))
        {
            if (part == "." || part.Length == 0)
            {
                continue;
            }

            if (part == "..")
            {
                if (segments.Count > 0 && segments[^1] != "..")
                {
                    segments.RemoveAt(segments.Count - 1);
                }

                continue;
            }

            segments.Add(part);
        }

        return string.Join('/', segments);
    }

    /// <summary>
    /// Storing and looking up must both use this key, or the module path is not found.
    /// </summary>
    private static string DocumentKey(DocumentInfo info) => info.Uri?.AbsoluteUri ?? info.Name;
}

/*
 * Looks up doc comments for symbols from referenced assemblies in the XML files that ship with
 * them. Find turns a symbol into its documentation ID and asks the table of its assembly, which
 * Load builds from disk on the first request. Absent or unreadable documentation gives an empty
 * string instead of an error.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Xml;
using Microsoft.CodeAnalysis;

namespace Orvane.Scripting.Generator;

/// <summary>
/// Doc comments of referenced assemblies from their XML documentation files: beside the
/// referenced file, or, for a reference assembly under "ref", in the folder above it.
/// </summary>
internal sealed class ReferenceDocumentation
{
    private readonly Compilation _compilation;
    /// <summary>
    /// One table per assembly, keyed inside by documentation ID. Empty tables are kept too, so an
    /// assembly without documentation is not searched for again.
    /// </summary>
    private readonly Dictionary<IAssemblySymbol, Dictionary<string, string>> _files = new(SymbolEqualityComparer.Default);

    public ReferenceDocumentation(Compilation compilation) => _compilation = compilation;

    /// <summary>The member's doc comment XML, or an empty string.</summary>
    public string Find(ISymbol symbol)
    {
        var id = symbol.GetDocumentationCommentId();
        // Some symbols have no documentation ID or no single containing assembly, and then there
        // is no key to look up.
        if (id is null || symbol.ContainingAssembly is not { } assembly)
        {
            return string.Empty;
        }

        if (!_files.TryGetValue(assembly, out var members))
        {
            members = Load(assembly);
            _files.Add(assembly, members);
        }

        return members.TryGetValue(id, out var xml) ? xml : string.Empty;
    }

#pragma warning disable RS1035 // the documentation files are read beside the references
    private Dictionary<string, string> Load(IAssemblySymbol assembly)
    {
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only a reference with a file path has a folder to search; a compilation or in-memory
        // reference yields an empty table.
        if (_compilation.GetMetadataReference(assembly) is not PortableExecutableReference { FilePath: { } path })
        {
            return members;
        }

        var directory = Path.GetDirectoryName(path) ?? string.Empty;
        var name = Path.GetFileNameWithoutExtension(path) + ".xml";
        // For "/p/ref/A.dll" this tries "/p/ref/A.xml", then "/p/A.xml".
        var candidates = new[] { Path.Combine(directory, name), Path.Combine(Path.GetDirectoryName(directory) ?? directory, name) };
        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            try
            {
                using var reader = XmlReader.Create(candidate, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
                while (reader.ReadToFollowing("member"))
                {
                    // Must be read before ReadInnerXml, which moves the reader past the element.
                    var id = reader.GetAttribute("name");
                    var xml = reader.ReadInnerXml();
                    if (id is not null)
                    {
                        members[id] = xml;
                    }
                }
            }
            catch (Exception error) when (error is IOException or XmlException or UnauthorizedAccessException)
            {
                // Drops the entries read before the failure, so a damaged file counts as having no
                // documentation rather than part of it.
                members.Clear();
            }

            // The first file that exists ends the search, even when reading it failed.
            break;
        }

        return members;
    }
#pragma warning restore RS1035
}

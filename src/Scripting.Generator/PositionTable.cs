/*
 * Parses the markdown table of registration positions and checks an assembly's actual bindings
 * against it. Parse turns table lines into rows keyed by position, then looks for gaps from 1 to
 * Size; Check compares the bindings of one assembly with those rows in both directions. Neither
 * stops at a bad entry: problems are appended to the caller's error list, so one run can report
 * several, and a table is returned even when errors were found.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvane.Scripting.Generator;

/// <summary>
/// The readable table of registration positions (a markdown table: position, bound type, what it
/// stands for). A type of <c>open</c> leaves the position empty and needs a reason; a type followed
/// by <c>[Assembly]</c> is bound in that assembly instead of the table's home assembly.
/// </summary>
internal sealed class PositionTable
{
    public const string FileName = "positions.md";
    public const string HomeAssembly = "Orvane.Game";
    public const int Size = 192;

    /// <summary>How the table writes types: full names without keywords (System.String, not string).</summary>
    public static readonly SymbolDisplayFormat TypeFormat = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters);

    /// <summary>
    /// Keyed by position. Parse fills it; Check and BoundTypeNames only read it.
    /// </summary>
    private readonly Dictionary<int, Row> _rows = new();

    public static PositionTable Parse(string text, List<string> errors)
    {
        var table = new PositionTable();
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            // Counted before any line is skipped, so the numbers in error messages match the file,
            // starting at 1.
            lineNumber++;
            var line = rawLine.Trim();
            if (!line.StartsWith("|", StringComparison.Ordinal))
            {
                continue;
            }

            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            // NumberStyles.None accepts digits only, so the header, the dashed separator and a
            // signed number such as -1 are passed over without an error here.
            if (cells.Length < 3 || !int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out var position))
            {
                continue;
            }

            if (position < 1 || position > Size)
            {
                errors.Add($"{FileName} line {lineNumber}: position {position} is outside 1 to {Size}");
                continue;
            }

            var typeCell = cells[1];
            var assembly = HomeAssembly;
            var bracket = typeCell.IndexOf('[');
            // Splits off the assembly. For "A.B[X.Y]" the bracket is at 3 and the length is 8, so
            // 8 - 3 - 2 = 3 characters from index 4 give "X.Y", and "A.B" stays as the type.
            if (bracket > 0 && typeCell.EndsWith("]", StringComparison.Ordinal))
            {
                assembly = typeCell.Substring(bracket + 1, typeCell.Length - bracket - 2).Trim();
                typeCell = typeCell.Substring(0, bracket).Trim();
            }

            var open = typeCell == "open";
            if (open && cells[2].Length == 0)
            {
                // The row is still added below, so a missing reason does not also make the
                // position count as missing.
                errors.Add($"{FileName} line {lineNumber}: open position {position} gives no reason");
            }

            if (table._rows.ContainsKey(position))
            {
                errors.Add($"{FileName} line {lineNumber}: position {position} is listed twice");
                // The first row for a position wins; Add would throw on the second.
                continue;
            }

            table._rows.Add(position, new Row(open ? null : typeCell, assembly));
        }

        // A row rejected above for its range fills no position, so the gap it leaves is reported
        // here as well.
        for (var position = 1; position <= Size; position++)
        {
            if (!table._rows.ContainsKey(position))
            {
                errors.Add($"{FileName}: position {position} is missing (bind it or mark it open with a reason)");
            }
        }

        return table;
    }

    /// <summary>The listed types, in the generator's display form (System.String as string).</summary>
    public IEnumerable<string> BoundTypeNames => _rows.Values.Where(r => r.Type is not null).Select(r => Keywords(r.Type!));

    /// <summary>
    /// Rows hold full names as TypeFormat writes them, so "List&lt;System.String&gt;" becomes
    /// "List&lt;string&gt;" to match the display form.
    /// </summary>
    private static string Keywords(string name) => name.Replace("System.String", "string").Replace("System.Object", "object");

    /// <summary>Checks the bindings of one assembly against the rows that belong to it.</summary>
    public void Check(string assemblyName, IEnumerable<(int Position, string Type)> bindings, List<string> errors)
    {
        var boundAt = new Dictionary<int, string>();
        foreach (var (position, type) in bindings)
        {
            // The indexer lets a repeated position overwrite instead of throwing; only the keys
            // are used later.
            boundAt[position] = type;
            if (!_rows.TryGetValue(position, out var row))
            {
                continue;
            }

            // An open row rejects a binding from any assembly, so this is tested before type and
            // assembly are compared.
            if (row.Type is null)
            {
                errors.Add($"{type} is bound at position {position}, which {FileName} lists as open");
            }
            else if (row.Type != type || row.Assembly != assemblyName)
            {
                errors.Add($"{type} is bound at position {position}, which {FileName} gives to {row.Type} in {row.Assembly}");
            }
        }

        // The reverse direction: rows of this assembly that nothing was bound to. Rows of other
        // assemblies are left out, and sorting by position keeps the error order stable.
        foreach (var pair in _rows.Where(r => r.Value.Type is not null && r.Value.Assembly == assemblyName).OrderBy(r => r.Key))
        {
            if (!boundAt.ContainsKey(pair.Key))
            {
                errors.Add($"position {pair.Key} ({pair.Value.Type}) is listed in {FileName} but not bound");
            }
        }
    }

    private sealed class Row
    {
        public Row(string? type, string assembly)
        {
            // Null marks an open position.
            Type = type;
            Assembly = assembly;
        }

        public string? Type { get; }

        public string Assembly { get; }
    }
}

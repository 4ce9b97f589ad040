/*
 * Reads the Markdown table of binding positions into rows and spells reflection types in the
 * notation that table uses, so a runtime type and a written row can be compared as strings.
 */
using System.Text.RegularExpressions;
using Orvane.Game.Tests.Host;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The rows of src/Game/bindings/positions.md, read the way a reader sees the table.</summary>
internal static partial class RegistrationTable
{
    public const int Size = 192;

    /// <summary>
    /// Filled once, when the class is initialised, so a missing document surfaces as a type
    /// initialisation failure at first use.
    /// </summary>
    public static IReadOnlyList<Row> Rows { get; } = Read();

    /// <summary>A type as the table writes it: full name, generic arguments in angle brackets.</summary>
    public static string NameOf(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.FullName!;
        }

        var name = type.GetGenericTypeDefinition().FullName!;
        // Cuts the arity suffix at the backtick and recurses into the arguments: List<int> gives
        // System.Collections.Generic.List<System.Int32>.
        return name[..name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
    }

    private static List<Row> Read()
    {
        var path = Path.Combine(Path.GetDirectoryName(HostEngine.RepoAssets)!, "src", "Game", "bindings", "positions.md");
        var rows = new List<Row>();
        foreach (var line in File.ReadLines(path))
        {
            var match = RowPattern().Match(line);
            if (match.Success)
            {
                var type = match.Groups[2].Value.Trim();
                var assembly = "Orvane.Game";
                var bracket = type.IndexOf('[');
                if (bracket > 0)
                {
                    // A cell such as "A.B [Lib]" splits into type A.B and assembly Lib; the last
                    // character is dropped as the closing bracket.
                    assembly = type[(bracket + 1)..^1].Trim();
                    type = type[..bracket].Trim();
                }

                // The word "open" in the type cell becomes a null Type.
                rows.Add(new Row(int.Parse(match.Groups[1].Value), type == "open" ? null : type, assembly, match.Groups[3].Value.Trim()));
            }
        }

        return rows;
    }

    /// <summary>
    /// Heading and separator lines fail to match because the first cell must be digits.
    /// </summary>
    [GeneratedRegex(@"^\| (\d+) \| ([^|]+) \| ([^|]*) \|$")]
    private static partial Regex RowPattern();

    public sealed record Row(int Position, string? Type, string Assembly, string Meaning);
}

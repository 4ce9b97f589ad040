/*
 * Produces damaged inputs for parser tests and tallies how the parser reacts. Fuzzer draws every
 * choice from one seeded Random, so a result depends on the seed and on all earlier calls; adding
 * a draw anywhere shifts what follows. MutateJson edits a parsed tree or hands over to MutateText,
 * while MutateBytes works on raw bytes. FuzzTally.Run executes a parse, counts acceptance and
 * documented exceptions by type name, and turns other exceptions into a test failure.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvane.Testing;

/// <summary>
/// Seeded mutations of valid inputs: JSON values swapped for other kinds, members dropped or added,
/// text cut, spliced and sprinkled with the characters formats care about, bytes flipped.
/// The same seed gives the same inputs on every run.
/// </summary>
public sealed class Fuzzer(int seed)
{
    /// <summary>
    /// Each entry must be valid JSON by itself, because Random parses it; MutateText inserts the
    /// same entries as plain text. Several sit past a limit: 2147483648 is int.MaxValue + 1, 1e39
    /// exceeds float and 1e400 exceeds double.
    /// </summary>
    private static readonly string[] Replacements =
    [
        "null", "true", "false", "0", "-1", "1.5", "-0.5", "1e39", "-1e39", "2147483648", "-99999999999", "1e400",
        "\"\"", "\"x\"", "\"#zz\"", "\"../../x\"", "\"A,,B[[\"", "\"ui://\"", "\"1.5\"", "\"-1\"",
        "[]", "[1]", "[1,2]", "[-1,-1]", "[1e39,1]", "[\"a\",\"b\"]", "[[1,2],[3]]", "[null]", "{}", "{\"a\":1}", "{\"name\":5}",
    ];

    private const string Alphabet = "{}[]\",:0123456789-.eE abcxyz\\\n\r|_;#\t\u00e9\u4e2d";

    private readonly Random _random = new(seed);

    public int Next(int max) => _random.Next(max);

    /// <summary>A damaged variant of a JSON text: structural changes most of the time, textual ones otherwise.</summary>
    public string MutateJson(string json)
    {
        // One call in four on average damages the raw text, which may then no longer parse at all;
        // the tree path below yields well-formed JSON.
        if (_random.Next(4) == 0)
        {
            return MutateText(json);
        }
        // The input must be valid JSON apart from comments and trailing commas, otherwise Parse
        // throws here.
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var changes = 1 + _random.Next(3);
        for (var i = 0; i < changes; i++)
        {
            root = MutateNode(root);
        }
        // A JSON null is a null reference in JsonNode, so it has to be written out by hand.
        return root?.ToJsonString() ?? "null";
    }

    /// <summary>A damaged variant of any text: cut, spliced, repeated or sprinkled with format characters.</summary>
    public string MutateText(string text)
    {
        var builder = new StringBuilder(text);
        var changes = 1 + _random.Next(4);
        for (var i = 0; i < changes; i++)
        {
            var at = builder.Length == 0 ? 0 : _random.Next(builder.Length);
            // The span is cut to what is left: length 10, at 8 and a draw of 5 give 2. On empty
            // text both are 0, so removing and repeating do nothing.
            var span = Math.Min(builder.Length - at, 1 + _random.Next(12));
            switch (_random.Next(6))
            {
                case 0:
                    builder.Remove(at, span);
                    break;
                case 1:
                    builder.Insert(at, Alphabet[_random.Next(Alphabet.Length)]);
                    break;
                case 2:
                    builder.Insert(at, builder.ToString(at, span));
                    break;
                case 3:
                    builder.Length = at;
                    break;
                case 4:
                    if (builder.Length > 0)
                    {
                        builder[at] = Alphabet[_random.Next(Alphabet.Length)];
                    }
                    break;
                default:
                    builder.Insert(at, Replacements[_random.Next(Replacements.Length)]);
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>A damaged variant of bytes: flipped, cut, spliced or padded.</summary>
    public byte[] MutateBytes(byte[] bytes)
    {
        var list = new List<byte>(bytes);
        var changes = 1 + _random.Next(4);
        for (var i = 0; i < changes; i++)
        {
            var at = list.Count == 0 ? 0 : _random.Next(list.Count);
            switch (_random.Next(5))
            {
                // On an empty list the guards fail, and draws 0 and 1 fall to the default branch,
                // which inserts bytes.
                case 0 when list.Count > 0:
                    list[at] = (byte)_random.Next(256);
                    break;
                case 1 when list.Count > 0:
                    // XOR with a single set bit always changes the byte, whereas the random byte
                    // above can equal the old one.
                    list[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 2:
                    list.RemoveRange(at, Math.Min(list.Count - at, 1 + _random.Next(16)));
                    break;
                case 3:
                    list.RemoveRange(at, list.Count - at);
                    break;
                default:
                    var extra = new byte[1 + _random.Next(8)];
                    _random.NextBytes(extra);
                    list.InsertRange(at, extra);
                    break;
            }
        }
        return [.. list];
    }

    /// <summary>
    /// Returns the root to go on with: the same one after an edit in place, a new one when the root
    /// itself is replaced. A null root gives an empty node list and so a fresh value.
    /// </summary>
    private JsonNode? MutateNode(JsonNode? root)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count == 0 || _random.Next(12) == 0)
        {
            return Random();
        }
        var node = nodes[_random.Next(nodes.Count)];
        if (node is JsonObject obj && obj.Count > 0 && _random.Next(3) == 0)
        {
            var names = obj.Select(p => p.Key).ToList();
            obj.Remove(names[_random.Next(names.Count)]);
            return root;
        }
        if (node is JsonObject grow && _random.Next(4) == 0)
        {
            grow["zz" + _random.Next(100)] = Random();
            return root;
        }
        var parent = node.Parent;
        if (parent is JsonObject owner)
        {
            owner[node.GetPropertyName()] = Random();
        }
        else if (parent is JsonArray array)
        {
            array[node.GetElementIndex()] = Random();
        }
        else
        {
            return Random();
        }
        return root;
    }

    /// <summary>
    /// Parses anew on every call, because a JsonNode can have only one parent and assigning one
    /// already in a tree throws.
    /// </summary>
    private JsonNode? Random() => JsonNode.Parse(Replacements[_random.Next(Replacements.Length)]);

    /// <summary>
    /// Gathers nodes depth first, parent before children. Nulls are left out, so a null value is
    /// never picked for replacement, though an object member holding null can still be dropped.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, value) in obj)
                {
                    Collect(value, into);
                }
                break;
            case JsonArray array:
                foreach (var value in array)
                {
                    Collect(value, into);
                }
                break;
        }
    }
}

/// <summary>Counts the outcomes of fuzzed inputs and fails on an exception type outside the documented ones.</summary>
public sealed class FuzzTally(string parser, params Type[] documented)
{
    private readonly SortedDictionary<string, int> _outcomes = new(StringComparer.Ordinal);

    public int Inputs { get; private set; }

    /// <summary>Runs one input; an undocumented exception fails at once, naming the input.</summary>
    public void Run(string input, Action parse)
    {
        Inputs++;
        try
        {
            parse();
            Count("accepted");
        }
        catch (Exception e) when (documented.Any(t => t.IsInstanceOfType(e)))
        {
            // Subclasses of a documented type are accepted too, but counted under their own name.
            Count(e.GetType().Name);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{parser}: {e.GetType().FullName} is not a documented error. Input:\n{input}\n{e}");
        }
    }

    private void Count(string outcome) => _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>"parser: N inputs; accepted A, InvalidDataException B, ...".</summary>
    public override string ToString() =>
        $"{parser}: {Inputs} inputs; " + string.Join(", ", _outcomes.Select(o => o.Key + " " + o.Value));
}

/*
 * Turns the "relations" array of one child's JSON into AddRelation calls on that child. Targets
 * are looked up among the children the component already has, so siblings must be added first.
 * Entries are handled in file order, and a bad one throws GuiPackageException, with the relations
 * before it already added.
 */
using System.Text.Json;

namespace Orvane.Gui.Packages;

/// <summary>
/// Reads a child's "relations": [{ "target": "" (the component) or a sibling's name,
/// "types": ["leftLeft", "width", ...], "percent": false }] and adds them once every child is built.
/// </summary>
internal static class GuiRelationBuilder
{
    public static void Apply(GuiComponent component, GuiObject child, JsonElement e, string where)
    {
        var r = 0;
        foreach (var re in GuiJson.Array(e, "relations", where))
        {
            // Counted from 0, so the first entry is reported as "relation 0".
            var at = $"{where}, relation {r++}";
            if (re.ValueKind != JsonValueKind.Object)
            {
                throw new GuiPackageException($"{at}: must be an object.");
            }
            var targetName = GuiJson.String(re, "target", at) ?? string.Empty;
            GuiObject target = targetName.Length == 0
                ? component
                : component.GetChild(targetName) ?? throw new GuiPackageException($"{at}: 'target' names '{targetName}', which is no child of this component.");
            if (ReferenceEquals(target, child))
            {
                throw new GuiPackageException($"{at}: a child cannot relate to itself.");
            }
            var percent = GuiJson.Bool(re, "percent", false, at);
            var types = GuiJson.Array(re, "types", at).ToArray();
            if (types.Length == 0)
            {
                throw new GuiPackageException($"{at}: 'types' must list at least one relation.");
            }
            foreach (var t in types)
            {
                var name = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new GuiPackageException($"{at}: 'types' must hold strings.");
                // Enum.TryParse also accepts numbers, and "0" could then pass IsDefined, so a name
                // with a digit in it is refused. Case is ignored: "leftLeft" matches LeftLeft.
                if (!Enum.TryParse<GuiRelationType>(name, ignoreCase: true, out var type) || !Enum.IsDefined(type) || name.Any(char.IsDigit))
                {
                    // Lists the names as a package writes them, with the first letter lowered:
                    // LeftLeft becomes leftLeft.
                    throw new GuiPackageException($"{at}: unknown relation '{name}' (one of {string.Join(", ", Enum.GetNames<GuiRelationType>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))}).");
                }
                child.AddRelation(target, type, percent);
            }
        }
    }
}

namespace Orvane.Engine.UI;

/// <summary>
/// The project-wide ordered list of sorting layer names: canvases on a later layer draw above
/// those on an earlier one. It always starts with <see cref="DefaultName"/>; names are unique and
/// compared exactly.
/// </summary>
public static class SortingLayers
{
    /// <summary>The first layer, used for names that are not in the list.</summary>
    public const string DefaultName = "Default";

    private static string[] s_names = [DefaultName];

    static SortingLayers() => EngineRuntime.ResetHooks += Reset;

    /// <summary>The layer names, bottom first.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>
    /// Replaces the list with <see cref="DefaultName"/> followed by <paramref name="names"/> in order
    /// (a "Default" among them keeps its place instead). Refuses empty and repeated names.
    /// </summary>
    public static void Set(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                throw new ArgumentException($"Sorting layer {list.Count} has no name.", nameof(names));
            }
            if (list.Contains(name))
            {
                throw new ArgumentException($"Sorting layer '{name}' is listed twice.", nameof(names));
            }
            list.Add(name);
        }
        if (!list.Contains(DefaultName))
        {
            list.Insert(0, DefaultName);
        }
        s_names = [.. list];
    }

    /// <summary>The position of <paramref name="name"/> in the list; -1 when it is not there.</summary>
    public static int IndexOf(string? name) => name is null ? -1 : Array.IndexOf(s_names, name);

    private static void Reset() => s_names = [DefaultName];
}

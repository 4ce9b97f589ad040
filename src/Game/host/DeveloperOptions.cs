namespace Pellam;

/// <summary>
/// Developer settings handed from the host application to the hot-fix module: a fixed random seed
/// and a view to open right after the login. The host fills them before the module starts; the
/// module applies the seed at its start and reports the views it can open, against which the host
/// checks the name it was given.
/// </summary>
public static class DeveloperOptions
{
    private static IReadOnlyList<string>? s_knownViews;

    /// <summary>Seeds the game's random helpers instead of the cryptographic source; null: not seeded.</summary>
    public static int? Seed { get; set; }

    /// <summary>
    /// Reloads content while the game runs as its files change on disk (the command line's
    /// "--watch"): script modules restart the script environment.
    /// </summary>
    public static bool Watch { get; set; }

    /// <summary>The class name of the view opened after the login instead of the start button; null: none.</summary>
    public static string? OpenView { get; set; }

    /// <summary>The views the module can open, once it has reported them; null before.</summary>
    public static IReadOnlyList<string>? KnownViews => s_knownViews;

    /// <summary>Called by the module at its start with the class names of its views.</summary>
    public static void RegisterViews(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        s_knownViews = [.. names.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// Null while <see cref="OpenView"/> is unset, the module has not reported its views yet, or the
    /// name is one of them; otherwise the sentence that names the bad view and lists the known ones.
    /// </summary>
    public static string? OpenViewError =>
        OpenView is { } name && s_knownViews is { } known && !known.Contains(name, StringComparer.Ordinal)
            ? $"Unknown view '{name}' for --open-view; known views: {string.Join(", ", known)}."
            : null;

    /// <summary>Forgets everything (between runs in one process).</summary>
    public static void Reset()
    {
        Seed = null;
        OpenView = null;
        s_knownViews = null;
    }
}

namespace Orvane.Engine;

// Main-thread counters that let caches (canvas layouts and draw lists) tell cheaply whether
// anything they were built from changed: every change takes a new, larger stamp.
internal static class ChangeStamps
{
    private static long s_last;

    /// <summary>The newest stamp handed out.</summary>
    public static long Current => s_last;

    /// <summary>Changes whenever a transform changes parent or sibling place, or a widget is enabled or disabled.</summary>
    public static int Structure { get; private set; }

    public static long Next() => ++s_last;

    /// <summary>Told where the tree changed, so only the canvas holding that object walks its tree again.</summary>
    public static Action<Transform>? TreeChanged { get; set; }

    public static void StructureChanged()
    {
        Structure++;
        s_last++;
    }

    public static void StructureChanged(Transform at)
    {
        StructureChanged();
        TreeChanged?.Invoke(at);
    }
}

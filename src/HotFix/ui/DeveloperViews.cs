using System.Reflection;
using Pellam;

namespace HotFix_Orvane;

/// <summary>
/// The module's side of <see cref="DeveloperOptions"/>: applies the random seed at the start,
/// reports the views that can be opened by name, and opens the one asked for after the login.
/// </summary>
public static class DeveloperViews
{
    private static readonly MethodInfo s_showView = typeof(ViewManager).GetMethod(nameof(ViewManager.ShowView))!;

    /// <summary>The module's view classes: public, concrete <see cref="UIView"/>s with a public static CreateInstance().</summary>
    public static IReadOnlyList<Type> ViewTypes { get; } =
    [
        .. typeof(UIView).Assembly.GetExportedTypes()
            .Where(t => t.IsSubclassOf(typeof(UIView)) && !t.IsAbstract
                && t.GetMethod("CreateInstance", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes) is not null)
            .OrderBy(t => t.Name, StringComparer.Ordinal),
    ];

    /// <summary>Seeds <see cref="RandomHelper"/> when a seed is set and reports <see cref="ViewTypes"/> by name.</summary>
    public static void Apply()
    {
        if (DeveloperOptions.Seed is { } seed)
        {
            RandomHelper.Seed(seed);
            Log.Debug("Random seed:", seed);
        }
        DeveloperOptions.RegisterViews(ViewTypes.Select(t => t.Name));
    }

    /// <summary>
    /// When a view is asked for by name, closes <paramref name="current"/> and shows that view
    /// instead; false (and nothing changes) when none is asked for or the name is unknown.
    /// </summary>
    public static bool OpenRequested(UIView current)
    {
        ArgumentNullException.ThrowIfNull(current);
        if (DeveloperOptions.OpenView is not { } name || ViewTypes.FirstOrDefault(t => t.Name == name) is not { } type)
        {
            return false;
        }
        Log.Debug("Opening the view asked for:", name);
        current.Close(true);
        try
        {
            s_showView.MakeGenericMethod(type).Invoke(Mgr.viewManager, [null]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}

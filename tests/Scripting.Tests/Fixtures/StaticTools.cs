/*
 * Holds a process-wide level and describes each joined value by its type, so 5 becomes Int32:5 and
 * null the word null.
 */
namespace Orvane.Scripting.Tests.Fixtures;

public static class StaticTools
{
    public static int Level { get; set; }

    public static void SetLevel(int level) => Level = level;

    public static string Join(string separator, params object?[] values)
        => string.Join(separator, values.Select(v => v switch
        {
            null => "null",
            Requester r => "requester:" + r.Name,
            _ => $"{v.GetType().Name}:{v}",
        }));
}

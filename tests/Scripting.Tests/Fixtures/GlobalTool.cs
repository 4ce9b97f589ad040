/// <summary>A bound class in the global namespace.</summary>
public sealed class GlobalTool
{
    public static string Hello() => "hello";

    public static string Hidden() => "hidden";
}

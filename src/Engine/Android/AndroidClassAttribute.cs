namespace Orvane.Engine.Android;

/// <summary>Marks a C# type as the simulated implementation of the Android class of that name.
/// Its public static members serve static calls and fields, its public instance members serve
/// calls and fields of objects; Android names match C# names ignoring case and underscores.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class AndroidClassAttribute : Attribute
{
    public AndroidClassAttribute(string className) => ClassName = className;

    /// <summary>The Android class name, for example "android.net.Uri".</summary>
    public string ClassName { get; }
}

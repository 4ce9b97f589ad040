namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.content.ContentResolver"; a token for the settings providers.</summary>
[AndroidClass("android.content.ContentResolver")]
public sealed class ContentResolver
{
    internal ContentResolver() { }
}

/*
 * Forwards resolver and package-name requests to the activity it was built with, so both contexts
 * give the same answers, and returns itself as the application context.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.app.Application": the application context.</summary>
[AndroidClass("android.app.Application")]
public sealed class ApplicationContext
{
    internal ApplicationContext(GameActivity activity) => Activity = activity;

    internal GameActivity Activity { get; }

    public ContentResolver GetContentResolver() => Activity.GetContentResolver();

    public string GetPackageName() => Activity.GetPackageName();

    public ApplicationContext GetApplicationContext() => this;
}

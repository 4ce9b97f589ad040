namespace Orvane.Engine.Android.Simulated;

/// <summary>
/// The simulated current activity. "startActivity" records the intent (there is no other app to
/// start on the desktop); "Restart" hands its argument (milliseconds) to the environment's
/// restart, which by default ends the run and lets the desktop program start itself again.
/// </summary>
[AndroidClass("android.app.Activity")]
public sealed class GameActivity
{
    private readonly ContentResolver _resolver = new();
    private readonly Window _window = new();
    private readonly ApplicationContext _application;

    internal GameActivity() => _application = new ApplicationContext(this);

    public void StartActivity(Intent intent)
    {
        if (intent is null)
        {
            throw new AndroidException("java.lang.NullPointerException: startActivity needs an intent");
        }
        AndroidRuntime.Environment.RecordStartedActivity(intent);
    }

    public ContentResolver GetContentResolver() => _resolver;

    public ApplicationContext GetApplicationContext() => _application;

    public Window GetWindow() => _window;

    public string GetPackageName() => "com.tarnwell.orvane";

    public void Restart(int delayMilliseconds) => AndroidRuntime.Environment.Restart(delayMilliseconds);
}

/*
 * Holds a text and a duration until Show passes them to the toast board. The setters affect only
 * later Show calls, since the values are read at that moment.
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.widget.Toast": "show" puts the text on the environment's toast
/// board for 2 s ("LENGTH_SHORT") or 3.5 s ("LENGTH_LONG").</summary>
[AndroidClass("android.widget.Toast")]
public sealed class Toast
{
    public const int LENGTH_SHORT = 0;
    public const int LENGTH_LONG = 1;

    private Toast(string text, int duration)
    {
        Text = text;
        Duration = duration;
    }

    public string Text { get; private set; }

    public int Duration { get; private set; }

    /// <summary>
    /// The context is only checked for its type and not kept; null fails the check too. A null text
    /// becomes empty.
    /// </summary>
    public static Toast MakeText(object context, string? text, int duration)
    {
        if (context is not (GameActivity or ApplicationContext))
        {
            throw new AndroidException($"java.lang.IllegalArgumentException: Toast.makeText needs a context, got {context?.GetType().Name ?? "null"}");
        }
        return new Toast(text ?? string.Empty, duration);
    }

    /// <summary>
    /// Any duration other than LENGTH_LONG counts as short, so 7 shows for 2 seconds.
    /// </summary>
    public void Show()
        => AndroidRuntime.Environment.Toasts.Show(Text, TimeSpan.FromSeconds(Duration == LENGTH_LONG ? 3.5 : 2.0));

    public void SetText(string text) => Text = text ?? string.Empty;

    public void SetDuration(int duration) => Duration = duration;

    public int GetDuration() => Duration;

    /// <summary>
    /// Does nothing, so a text already handed to the board is not withdrawn.
    /// </summary>
    public void Cancel() { }
}

namespace Orvane.Engine;

/// <summary>
/// The text clipboard: the system's while a window backend is connected, otherwise one kept in
/// the process (headless runs and tests).
/// </summary>
public static class Clipboard
{
    private static string _local = string.Empty;
    private static Func<string?>? s_get;
    private static Action<string>? s_set;

    /// <summary>The clipboard's text (empty when it holds none).</summary>
    public static string Text
    {
        get
        {
            if (s_get is { } get)
            {
                try
                {
                    return get() ?? string.Empty;
                }
                catch (Exception e)
                {
                    EngineLog.Warning($"Reading the system clipboard failed: {e.Message}");
                }
            }
            return _local;
        }
        set
        {
            _local = value ?? string.Empty;
            s_set?.Invoke(_local);
        }
    }

    /// <summary>Routes the clipboard to the system's (a window backend calls it); nulls go back to the in-process one.</summary>
    public static void Connect(Func<string?>? get, Action<string>? set)
    {
        s_get = get;
        s_set = set;
    }
}

using Orvane.Engine;

namespace Pellam;

/// <summary>
/// The first step of the boot that failed, for the host application to show and to end the run
/// with. Each failing step reports here once with a short reason; details go to the log.
/// </summary>
public static class BootReport
{
    private static readonly object s_gate = new();
    private static string? s_failure;

    /// <summary>"the boot failed at STEP: REASON", or null while every step went well.</summary>
    public static string? Failure
    {
        get
        {
            lock (s_gate)
            {
                return s_failure;
            }
        }
    }

    /// <summary>
    /// Records that <paramref name="step"/> failed; the first failure is kept. The failure is
    /// logged as an error unless <paramref name="logged"/> says the caller has logged it already.
    /// </summary>
    public static void Fail(string step, string reason, bool logged = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        var line = $"the boot failed at {step}: {FirstLine(reason)}";
        lock (s_gate)
        {
            s_failure ??= line;
        }
        if (!logged)
        {
            EngineLog.Error(char.ToUpperInvariant(line[0]) + line[1..]);
        }
    }

    /// <summary>Records a failed step from its exception; the whole exception goes to the log.</summary>
    public static void Fail(string step, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        EngineLog.Exception(error);
        Fail(step, error.Message);
    }

    /// <summary>Forgets the failure (between runs in one process).</summary>
    public static void Reset()
    {
        lock (s_gate)
        {
            s_failure = null;
        }
    }

    private static string FirstLine(string? text)
    {
        text = (text ?? "").Trim();
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}

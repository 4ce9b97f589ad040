namespace Orvane.Scripting.Binding;

/// <summary>A native error on its way to the script, its message already in the script-side form.</summary>
public sealed class ScriptHostException : Exception
{
    // The original error is kept aside rather than as the inner exception: the script engine
    // reports the innermost exception's message to scripts.
    public ScriptHostException(string message, Exception hostError)
        : base(message) => HostError = hostError;

    /// <summary>The error the bound member raised.</summary>
    public Exception HostError { get; }
}

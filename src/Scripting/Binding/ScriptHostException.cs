namespace Orvane.Scripting.Binding;

/// <summary>A native error on its way to the script, its message already in the script-side form.</summary>
public sealed class ScriptHostException : Exception
{
    public ScriptHostException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

namespace Orvane.Scripting.Binding;

/// <summary>A script call whose arguments fit none of the member's signatures; reaches the script as is.</summary>
public sealed class ScriptArgumentException : Exception
{
    public ScriptArgumentException(string message)
        : base(message)
    {
    }
}

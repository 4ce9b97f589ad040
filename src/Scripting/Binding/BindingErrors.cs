namespace Orvane.Scripting.Binding;

/// <summary>The errors binding entries raise in scripts.</summary>
public static class BindingErrors
{
    /// <summary>Starts the message of every native error that reaches a script.</summary>
    public const string HostErrorPrefix = "native error:";

    /// <summary>"invalid arguments to " and the member name.</summary>
    public static ScriptArgumentException InvalidArguments(string member) => new("invalid arguments to " + member);

    /// <summary>The construction of a type that has no instances.</summary>
    public static ScriptArgumentException InvalidConstructor(string typeDisplayName)
        => new("invalid arguments to " + typeDisplayName + " constructor");

    /// <summary>Wraps an error raised by a bound member: prefix, message, ",stack:" and the stack trace.</summary>
    public static Exception FromHost(Exception error)
    {
        if (error is ScriptArgumentException or ScriptHostException)
        {
            return error;
        }

        return new ScriptHostException(HostErrorPrefix + error.Message + ",stack:" + error.StackTrace, error);
    }
}

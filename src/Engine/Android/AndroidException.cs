namespace Orvane.Engine.Android;

/// <summary>Raised by the Android stand-in for an unknown class, method or field, bad arguments,
/// or an error thrown inside a simulated Android method.</summary>
public sealed class AndroidException : Exception
{
    public AndroidException(string message) : base(message) { }

    public AndroidException(string message, Exception inner) : base(message, inner) { }
}

namespace Orvane.Desktop;

/// <summary>A command line the client cannot run with.</summary>
internal sealed class OptionsException(string message) : Exception(message);

namespace Orvane.Desktop;

/// <summary>Another client holds the persistent-data directory.</summary>
internal sealed class DataDirectoryInUseException(string message) : Exception(message);

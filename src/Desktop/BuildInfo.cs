using System.Reflection;

namespace Orvane.Desktop;

/// <summary>The application version and identifier the build was made with (Desktop.csproj).</summary>
internal static class BuildInfo
{
    private static readonly Assembly Self = typeof(BuildInfo).Assembly;

    /// <summary>The build's version, major.minor[.build[.revision]], without source metadata.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The application identifier (package name).</summary>
    public static string Identifier { get; } =
        Self.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ApplicationIdentifier")?.Value
        ?? "com.tarnwell.orvane";

    private static string ReadVersion()
    {
        var informational = Self.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
            return Self.GetName().Version?.ToString(3) ?? "1.0.0";
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}

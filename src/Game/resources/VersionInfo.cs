/*
 * Carries plain settable values with no checks of its own; the strings are null until assigned.
 */
namespace Orlux;

/// <summary>The server's version record for the update check.</summary>
public class VersionInfo
{
    public string? Platform { get; set; }
    public string? AppVersion { get; set; }
    /// <summary>
    /// Stays 0 until assigned, so an unset value and a real 0 look alike.
    /// </summary>
    public int ResVersion { get; set; }
    public bool IsForcedUpdate { get; set; }
    public bool IsAPPDownLoad { get; set; }
    public int ApkState { get; set; }
    public string? ResURL { get; set; }
    public string? AppDownloadURL { get; set; }
    public int ServState { get; set; }
    public string? LoginUrl { get; set; }
}

namespace Orvane.Tools.Publish;

/// <summary>
/// Where a release lives under the server root: the version record "version.json" of the release
/// in force, each release's manifest under "releases/N/", and every file once under "files/" by its
/// MD5, so publishing never overwrites a file a client may be downloading.
/// </summary>
public static class ReleaseLayout
{
    public const string VersionRecord = "version.json";
    public const string ReleasesFolder = "releases";
    public const string FilesFolder = "files";
    public const string ReportFile = "changes.txt";

    /// <summary>The manifest of release <paramref name="resVersion"/>, relative to the root.</summary>
    public static string ManifestPath(int resVersion) => $"{ReleasesFolder}/{resVersion}/{Orlux.AppSetting.ABFiles}";

    /// <summary>The signature of release <paramref name="resVersion"/>'s manifest, relative to the root.</summary>
    public static string SignaturePath(int resVersion) => ManifestPath(resVersion) + Orlux.ReleaseSignature.Suffix;

    /// <summary>A file by digest, relative to the root.</summary>
    public static string FilePath(string md5) => $"{FilesFolder}/{md5}";
}

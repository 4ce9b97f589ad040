/*
 * Carries the outcome of ReleasePublisher.Compare and renders it as the text that is both stored
 * beside the manifest and printed after publishing.
 */
namespace Orvane.Tools.Publish;

/// <summary>What a release changed against the previous one.</summary>
public sealed record ReleaseChanges(
    int ResVersion,
    int? PreviousResVersion,
    IReadOnlyList<string> Added,
    IReadOnlyList<string> Changed,
    IReadOnlyList<string> Removed,
    int FileCount,
    ulong TotalBytes,
    ulong ChangedBytes)
{
    /// <summary>The report as lines of text.</summary>
    public string ToReport()
    {
        // Only added and changed files count as downloads: 2 added, 3 changed and 4 removed give
        // "5 files". Without a previous release, all files are listed as added.
        var lines = new List<string>
        {
            $"release {ResVersion} against {(PreviousResVersion is { } p ? "release " + p : "no previous release")}",
            $"files: {FileCount}, {TotalBytes} bytes; to download after the previous release: {Added.Count + Changed.Count} files, {ChangedBytes} bytes",
        };
        lines.AddRange(Added.Select(f => "added    " + f));
        lines.AddRange(Changed.Select(f => "changed  " + f));
        lines.AddRange(Removed.Select(f => "removed  " + f));
        return string.Join('\n', lines) + "\n";
    }
}

namespace Orlux;

/// <summary>How a resource update ended. Every outcome but <see cref="Updated"/> leaves the release in force as it was.</summary>
public enum UpdateOutcome
{
    /// <summary>No update server is configured; the packaged content (or the release in force) runs.</summary>
    Skipped,

    /// <summary>The release in force is the server's.</summary>
    UpToDate,

    /// <summary>The server's release was downloaded, verified and put in force.</summary>
    Updated,

    /// <summary>The player declined the download.</summary>
    Declined,

    /// <summary>The installed application is below the server's forced minimum.</summary>
    AppUpdateRequired,

    /// <summary>The server could not be reached or a file failed its digest or could not be saved.</summary>
    Failed,
}

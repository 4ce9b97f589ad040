namespace Orvane.Tools.Publish;

/// <summary>What to publish and how the version record describes it.</summary>
public sealed class PublishOptions
{
    /// <summary>The content directory: scripts under "js", UI packages under "fui", tables under "data", "HotFix.dll".</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Extra files by release name (for example "HotFix.dll" from a build output).</summary>
    public IReadOnlyDictionary<string, string> ExtraFiles { get; init; } = new Dictionary<string, string>();

    /// <summary>The server root the release is written into.</summary>
    public required string OutputDirectory { get; init; }

    /// <summary>The release's resource version; null takes the previous one plus 1 (1 for the first).</summary>
    public int? ResVersion { get; init; }

    public string Platform { get; init; } = "Desktop";

    /// <summary>The application version the release is built for; with <see cref="IsForcedUpdate"/>, older clients must update the app.</summary>
    public string AppVersion { get; init; } = "0.1.0";

    public bool IsForcedUpdate { get; init; }

    /// <summary>The base URL of the root; empty means "where the version record came from".</summary>
    public string ResURL { get; init; } = "";

    public string? AppDownloadURL { get; init; }

    public int ServState { get; init; }

    /// <summary>
    /// An ECDSA P-256 private key (PEM); when given, the manifest is signed into "ABFiles.txt.sig"
    /// so that clients holding the public key accept no manifest but the publisher's.
    /// </summary>
    public string? SigningKeyPem { get; init; }
}

using Orvane.Engine;
using Pellam;

namespace Orlux;

/// <summary>
/// Where the resource update asks: the command line's server first, then the settings key
/// "update_server_url", then the channel record's value "updateServer". None of them set means
/// no update: the packaged content (or the release already in force) runs. With
/// <see cref="AppSetting.IsVersionCheck"/> off no update is done either; the version record fills
/// the update state of <see cref="AppSetting"/> (forced update, application download, states, login URL).
/// </summary>
public static class UpdateSettings
{
    public const string SETTING_KEY = "update_server_url";
    public const string CHANNEL_KEY = "updateServer";

    /// <summary>Settings key of the publisher's public key (PEM) that release manifests must be signed for.</summary>
    public const string PUBLIC_KEY_SETTING = "update_public_key";

    /// <summary>Packaged text resource of that public key; the setting wins over it.</summary>
    public const string PUBLIC_KEY_RESOURCE = "update_public_key";

    /// <summary>The server given on the command line; wins over the setting and the channel.</summary>
    public static string? ServerOverride { get; set; }

    /// <summary>Answers the download question with OK by itself and gives up on errors instead of asking to retry (unattended runs).</summary>
    public static bool Unattended { get; set; }

    /// <summary>
    /// The version record's URL: an http or https address; one that does not name a ".json" file
    /// is taken as the server's root and gets "version.json". Null when nothing is configured or
    /// the address is unusable (a warning names it).
    /// </summary>
    public static Uri? ResolveVersionRecordUrl()
    {
        var text = ServerOverride;
        if (string.IsNullOrWhiteSpace(text) && Settings.HasKey(SETTING_KEY))
        {
            text = Settings.GetString(SETTING_KEY);
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            text = Main.channel?.GetValue(CHANNEL_KEY);
        }
        return ToVersionRecordUrl(text);
    }

    /// <summary>
    /// The publisher's public key (PEM) from the settings or the packaged resources, or null: then
    /// manifests are taken unsigned and only their MD5s guard the files (use an https server).
    /// </summary>
    public static string? ResolveTrustedKey()
    {
        var pem = Settings.HasKey(PUBLIC_KEY_SETTING) ? Settings.GetString(PUBLIC_KEY_SETTING) : null;
        if (string.IsNullOrWhiteSpace(pem))
        {
            pem = Resources.LoadText(PUBLIC_KEY_RESOURCE);
        }
        return string.IsNullOrWhiteSpace(pem) ? null : pem;
    }

    /// <inheritdoc cref="ResolveVersionRecordUrl"/>
    public static Uri? ToVersionRecordUrl(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"Update server '{text}' is not an http or https address; no update is done");
            return null;
        }
        if (url.AbsolutePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            return url;
        }
        return new Uri(url.AbsoluteUri.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/"), "version.json");
    }
}

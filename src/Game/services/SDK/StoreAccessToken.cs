/*
 * Carries a store sign-in: StoreLogin has Parse build it from the adapter's JSON, keeps it, and
 * reads IsExpired to tell whether the player is logged in.
 */
using System.Text.Json.Nodes;

namespace Pellam.SDK;

/// <summary>The store's access token of a signed-in player.</summary>
public sealed class StoreAccessToken
{
    public StoreAccessToken(string token, string userId, long expiresAt, string[] permissions)
    {
        Token = token;
        UserId = userId;
        ExpiresAt = expiresAt;
        Permissions = permissions;
    }

    /// <summary>The bearer text a game server checks with the store. Never logged.</summary>
    public string Token { get; }

    public string UserId { get; }

    /// <summary>Expiry in whole seconds since 1970-01-01 00:00 UTC.</summary>
    public long ExpiresAt { get; }

    public string[] Permissions { get; }

    /// <summary>
    /// The expiry second itself counts as expired: with ExpiresAt 1000, second 999 is still valid
    /// and 1000 is not.
    /// </summary>
    public bool IsExpired => DateTimeOffset.UtcNow.ToUnixTimeSeconds() >= ExpiresAt;

    public override string ToString() => $"store token of {UserId}, expires at {ExpiresAt}";

    internal static StoreAccessToken Parse(string json)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the store's token is not a JSON object");
        // A null entry becomes empty text, so positions are kept; anything but an array gives no
        // permissions.
        var permissions = node["permissions"] is JsonArray list ? list.Select(p => p?.ToString() ?? string.Empty).ToArray() : [];
        // Only the token is required. A missing expiresAt becomes 0, which IsExpired reports as
        // expired; a quoted number makes GetValue throw.
        return new StoreAccessToken(
            node["token"]?.ToString() ?? throw new FormatException("the store's token has no \"token\""),
            node["userId"]?.ToString() ?? string.Empty,
            node["expiresAt"]?.GetValue<long>() ?? 0,
            permissions);
    }
}

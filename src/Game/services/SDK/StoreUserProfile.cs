/*
 * Carries the player profile that StoreLogin.FetchProfile has Parse build from the adapter's JSON
 * and then hands to its callback.
 */
using System.Text.Json.Nodes;

namespace Pellam.SDK;

/// <summary>The signed-in player's public store profile.</summary>
public sealed class StoreUserProfile
{
    public StoreUserProfile(string userId, string name, string avatarUrl)
    {
        UserId = userId;
        Name = name;
        AvatarUrl = avatarUrl;
    }

    public string UserId { get; }

    public string Name { get; }

    public string AvatarUrl { get; }

    public override string ToString() => $"{Name} ({UserId})";

    internal static StoreUserProfile Parse(string json)
    {
        // Malformed text throws from JsonNode.Parse itself; valid JSON of another kind, such as []
        // or null, gives the FormatException.
        var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the store's profile is not a JSON object");
        // Missing or null fields become empty text, so {} is accepted.
        return new StoreUserProfile(node["userId"]?.ToString() ?? string.Empty, node["name"]?.ToString() ?? string.Empty, node["avatarUrl"]?.ToString() ?? string.Empty);
    }
}

using System.Text.Json;

namespace Pellam;

/// <summary>JSON text to records and back; keys match public field and property names exactly.</summary>
public static class JsonUtil
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = null,
    };

    /// <summary>Maps <paramref name="str"/> onto a new <typeparamref name="T"/>; throws <see cref="JsonException"/> for bad or null JSON.</summary>
    public static T Decode<T>(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var value = JsonSerializer.Deserialize<T>(str, s_options);
        if (value is null)
        {
            throw new JsonException($"The JSON text holds no {typeof(T).Name}.");
        }
        return value;
    }

    /// <summary>Writes the public fields and properties of <paramref name="obj"/> as JSON.</summary>
    public static string Encode(object? obj) =>
        obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), s_options);
}

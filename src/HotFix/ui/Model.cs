namespace Pellam;

/// <summary>Base of the module's data records: they notify observers and map to and from JSON.</summary>
public class Model : Notifier
{
    /// <summary>Decodes <paramref name="json"/> into a new <typeparamref name="T"/>; throws <see cref="System.Text.Json.JsonException"/> for bad or null JSON.</summary>
    public static T createWithJson<T>(string json) => JsonUtil.Decode<T>(json);

    /// <summary>The record's public fields and properties as JSON.</summary>
    public string toJson() => JsonUtil.Encode(this);
}

/*
 * Pins how JsonUtil maps JSON onto public fields and properties, and which inputs it must reject.
 * The tests need no engine because they work on strings alone.
 */
using System.Text.Json;
using Pellam;

namespace Orvane.Game.Tests.Host;

public class JsonUtilTests
{
    [Fact]
    public void Decode_maps_keys_onto_fields_with_exact_names()
    {
        // The second key differs in case and comes last, so a case-insensitive match would yield
        // "xx".
        var config = JsonUtil.Decode<LanguageConfig>(
            "{\"defaultLanguage\":\"zh-CN\",\"DefaultLanguage\":\"xx\",\"languages\":[{\"code\":\"zh-CN\",\"name\":\"简体中文\"}]}");
        Assert.Equal("zh-CN", config.defaultLanguage);
        Assert.Equal("简体中文", Assert.Single(config.languages).name);
    }

    [Fact]
    public void Encode_writes_fields_and_properties_under_their_names_and_round_trips()
    {
        var channel = new GameChannel { name = "g", source = GameChannel.Source.GOOGLE, mode = GameChannel.EnvMode.Production };
        var json = JsonUtil.Encode(channel);
        Assert.Contains("\"name\":\"g\"", json);
        // Enums travel as numbers: GOOGLE is written as 101, not as its name.
        Assert.Contains("\"source\":101", json);
        Assert.Contains("\"isProduction\":true", json);
        var back = JsonUtil.Decode<GameChannel>(json);
        Assert.Equal((back.name, back.source, back.mode), (channel.name, channel.source, channel.mode));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("{\"languages\":5}")]
    public void Decode_fails_with_the_json_error(string text)
    {
        // The text "null" is valid JSON but must still fail rather than return a null config.
        Assert.ThrowsAny<JsonException>(() => JsonUtil.Decode<LanguageConfig>(text));
    }
}

using Orvane.Engine;

namespace Pellam;

/// <summary>One row of the channel table: the distribution channel a build is made for.</summary>
public sealed class GameChannel
{
    public enum Source
    {
        TARNWELL = 1,
        TAPTAP = 100,
        GOOGLE = 101,
        NINE_GAME = 102,
        IOS = 201,
        WX_MINI_GAME = 301,
    }

    public enum EnvMode
    {
        Development = 0,
        Production = 1,
    }

    /// <summary>Name of the packaged text resource that holds the build's channel name.</summary>
    public const string CHANNEL_MARKER = "ch";

    public string name = null!;
    public Source source;
    public EnvMode mode;
    public Dictionary<string, string>? addition;
    public string[]? defineSymbols;

    public bool isProduction => mode == EnvMode.Production;

    public bool isGoogle => source == Source.GOOGLE;

    public bool isEnabled64Bit => source == Source.GOOGLE;

    public bool isNineGame => source == Source.NINE_GAME;

    /// <summary>The trimmed text of the packaged channel marker, or the empty string without one.</summary>
    public static string currentChannelName => Resources.LoadText(CHANNEL_MARKER)?.Trim() ?? string.Empty;

    /// <summary>The extra value named <paramref name="key"/>, or the empty string.</summary>
    public string GetValue(string key)
    {
        if (addition is null || !addition.TryGetValue(key, out var value))
        {
            return string.Empty;
        }
        return value;
    }

    public override string ToString() => $"{name} ({source}, {mode})";
}

namespace Orvane.Engine;

/// <summary>The kind of platform the game runs on.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    Editor,
}

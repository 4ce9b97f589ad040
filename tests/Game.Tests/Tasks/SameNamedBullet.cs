namespace Orvane.Game.Tests.Tasks.Other;

/// <summary>A type that shares its simple name with one in the pool tests.</summary>
internal sealed class Bullet
{
}

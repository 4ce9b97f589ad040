/*
 * Checks that GetAddComponent adds a missing component once and afterwards returns the existing
 * one, on an engine started for the test.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Util;

public sealed class GetAddComponentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-ext-").FullName;
    private readonly Orvane.Engine.EngineRuntime _engine;

    /// <summary>
    /// The engine gets a temporary data directory and writes no log file, which keeps its data
    /// apart from other runs.
    /// </summary>
    public GetAddComponentTests()
        => _engine = Orvane.Engine.EngineRuntime.Start(new Orvane.Engine.EngineOptions { PersistentDataDirectory = _dir, WriteLogFile = false });

    public void Dispose()
    {
        // Shutdown comes first, so the engine has stopped before its directory is deleted.
        _engine.Shutdown();
        Directory.Delete(_dir, recursive: true);
    }

    private sealed class Marker : Orvane.Engine.Behaviour;

    [Fact]
    public void Adds_the_component_once_and_then_returns_it()
    {
        var obj = new Orvane.Engine.SceneObject("holder");

        var first = obj.GetAddComponent<Marker>();
        var second = obj.GetAddComponent<Marker>();

        Assert.Same(first, second);
        Assert.Single(obj.GetComponents<Marker>());
    }
}

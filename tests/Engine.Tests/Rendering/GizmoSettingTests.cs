/*
 * Checks that a stored setting decides whether gizmos are on when the engine starts: an integer 1
 * turns them on, while 0, a string "1" or no file leaves them off.
 */
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class GizmoSettingTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("""{"gizmos":{"int":1}}""", true)]
    [InlineData("""{"gizmos":{"int":0}}""", false)]
    [InlineData("""{"gizmos":{"string":"1"}}""", false)]
    public void The_settings_store_can_start_the_engine_with_markers_on(string? settings, bool enabled)
    {
        // A fresh directory keeps one case's settings file from reaching another.
        var data = Directory.CreateTempSubdirectory("orvane-gizmo-settings-").FullName;
        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(data, Settings.FileName), settings);
        }
        using (new TestEngine(persistentDirectory: data))
        {
            Assert.Equal(enabled, Gizmos.Enabled);
        }
        // The switch is static, so shutdown must turn it off again.
        Assert.False(Gizmos.Enabled);
        Directory.Delete(data, recursive: true);
    }
}

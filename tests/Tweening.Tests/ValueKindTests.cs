/*
 * Checks that tweens of different value types interpolate properly, by reading each one at half
 * time and at the end. Every case starts one tween and supplies a reader with two expected
 * strings, so the same frame steps and assertions serve them all. The readers are closures and see
 * the current value whenever they are called.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Tweening.Tests;

public sealed class ValueKindTests : IDisposable
{
    private readonly TweenEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string> Kinds() => new() { "vector2", "colour", "rotation", "euler", "from" };

    // Each kind of tween is halfway after half its time (15 of 30 frames) and at its end after all of it.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_value_is_halfway_at_half_time(string kind)
    {
        var obj = new SceneObject("values");
        var v2 = new Vector2(2f, 4f);
        var colour = Color.Black;
        float number = 100f;
        Func<string> read;
        string half, end;
        switch (kind)
        {
            case "vector2":
                Tweens.Vector2To(() => v2, v => v2 = v, new Vector2(4f, 0f), 0.5f);
                (read, half, end) = (() => Round(v2.X, v2.Y), "3 2", "4 0");
                break;
            case "colour":
                // Black starts opaque, so alpha falls from 1 through 0.5 to 0 along with the other
                // channels.
                Tweens.ColorTo(() => colour, c => colour = c, new Color(1f, 0.5f, 0f, 0f), 0.5f);
                (read, half, end) = (() => Round(colour.R, colour.G, colour.B, colour.A), "0.5 0.25 0 0.5", "1 0.5 0 0");
                break;
            case "rotation":
                // Rotations are read by turning the X axis, which avoids comparing quaternions,
                // where q and -q are the same rotation. Half of 90 degrees is 45, hence 0.707
                // 0.707.
                Tweens.LocalRotationTo(obj.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), 0.5f);
                (read, half, end) = (() => Round(Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation).X, Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation).Y), "0.707 0.707", "0 1");
                break;
            case "euler":
                // Angles are interpolated as numbers, so half of 270 is 135 degrees. The shortest
                // turn would pass through -45 instead and give 0.707 -0.707.
                Tweens.LocalEulerAnglesTo(obj.Transform, new Vector3(0f, 0f, 270f), 0.5f);
                (read, half, end) = (() => Round(Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation).X, Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation).Y), "-0.707 0.707", "0 -1");
                break;
            default:
                var tween = Tweens.FloatTo(() => number, v => number = v, 20f, 0.5f);
                // From replaces the current value as the start: halfway from 10 to 20 is 15,
                // whereas starting at 100 would give 60.
                tween.From = 10f;
                (read, half, end) = (() => Round(number), "15", "20");
                break;
        }

        _engine.Frames(15);
        Assert.Equal(half, read());
        _engine.Frames(15);
        Assert.Equal(end, read());
    }

    /// <summary>
    /// A tiny negative rounds to -0, which would print as "-0"; the comparison with 0 also matches
    /// it and yields "0".
    /// </summary>
    private static string Round(params float[] values) =>
        string.Join(' ', values.Select(v => MathF.Round(v, 3) is var r && r == 0f ? "0" : r.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}

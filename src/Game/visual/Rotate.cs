using System.Numerics;
using Orvane.Engine;

/// <summary>Spins its object about the y axis at 100 degrees per second of game time.</summary>
public class Rotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnFirstFrame() => angle = Transform.EulerAngles;

    protected override void OnFrame()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}

using System.Numerics;

namespace HotFix_Orvane;

/// <summary>Samples a quadratic Bézier curve into points (the same sampler as the framework's).</summary>
public static class BezierUtil
{
    /// <inheritdoc cref="Assets.Script.Core.Utils.BezierUtil.GetBeizerList"/>
    public static Vector3[] GetBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum)
        => Assets.Script.Core.Utils.BezierUtil.GetBeizerList(startPoint, controlPoint, endPoint, segmentNum);
}

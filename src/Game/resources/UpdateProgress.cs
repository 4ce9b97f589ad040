namespace Orlux;

/// <summary>A moment of the resource update: files and bytes done, the speed, and the text to show.</summary>
public readonly record struct UpdateProgress(int FilesDone, int FileCount, long BytesDone, long BytesTotal, double BytesPerSecond, string Text)
{
    /// <summary>Done bytes over all bytes, 0 to 1 (0 before the size is known).</summary>
    public float Fraction => BytesTotal <= 0 ? 0f : (float)Math.Clamp((double)BytesDone / BytesTotal, 0, 1);
}

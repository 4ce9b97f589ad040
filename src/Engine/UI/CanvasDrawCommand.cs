namespace Orvane.Engine.UI;

// One step of a canvas draw list: triangles with one picture, or the start or end of a clip.
internal readonly record struct CanvasDrawCommand(MeshSection Section, int FirstVertex, int VertexCount, float Dissolve, bool IsClip, bool IsUnclip, RectF ClipBounds)
{
    public static CanvasDrawCommand Triangles(MeshSection section, int firstVertex, float dissolve) => new(section, firstVertex, 0, dissolve, false, false, default);

    public static CanvasDrawCommand Clip(RectF bounds) => new(default, 0, 0, 0f, true, false, bounds);

    public static CanvasDrawCommand Unclip() => new(default, 0, 0, 0f, false, true, default);
}

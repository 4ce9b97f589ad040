using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

// One step of a canvas draw list: triangles with one picture and material (its dissolve is read
// when drawing, so material animations need no rebuild), or the start or end of a clip.
internal readonly record struct CanvasDrawCommand(MeshSection Section, int FirstVertex, int VertexCount, Material? Material, bool IsClip, bool IsUnclip, RectF ClipBounds)
{
    public static CanvasDrawCommand Triangles(MeshSection section, int firstVertex, Material? material) => new(section, firstVertex, 0, material, false, false, default);

    public static CanvasDrawCommand Clip(RectF bounds) => new(default, 0, 0, null, true, false, bounds);

    public static CanvasDrawCommand Unclip() => new(default, 0, 0, null, false, true, default);
}

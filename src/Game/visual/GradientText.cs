using Orvane.Engine;
using Orvane.Engine.Backends;
using Orvane.Engine.Rendering;

/// <summary>
/// A vertical colour gradient for a drawn mesh: the lowest vertex gets <see cref="bottomColor"/>,
/// the highest <see cref="topColor"/>, the others in between by height. Put beside a
/// <see cref="Orvane.Engine.UI.Label"/> it colours the text's glyphs.
/// </summary>
public class GradientText : Behaviour, IMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    /// <summary>Colours the mesh's vertices by height; does nothing while inactive or for a mesh without vertices.</summary>
    public void ModifyMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        if (!IsActiveAndEnabled || vertices.Length == 0)
        {
            return;
        }

        var lowest = vertices[0].Y;
        var highest = vertices[0].Y;
        for (var i = 1; i < vertices.Length; i++)
        {
            lowest = MathF.Min(lowest, vertices[i].Y);
            highest = MathF.Max(highest, vertices[i].Y);
        }

        // A mesh without height gets the bottom colour rather than a division by zero.
        var height = highest - lowest;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : new Color[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var t = height > 0f ? Math.Clamp((vertices[i].Y - lowest) / height, 0f, 1f) : 0f;
            colors[i] = Color.FromBytes(
                Channel(bottomColor.R, topColor.R, t),
                Channel(bottomColor.G, topColor.G, t),
                Channel(bottomColor.B, topColor.B, t),
                Channel(bottomColor.A, topColor.A, t));
        }

        mesh.Colors = colors;
    }

    /// <summary>Not offered: the gradient works on meshes only.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public void ModifyMesh(List<Vertex2D> triangles) =>
        throw new NotImplementedException($"{nameof(GradientText)} on '{SceneObject.Name}' colours meshes only, not triangle lists.");

    private static byte Channel(byte bottom, byte top, float t) => (byte)(bottom + (t * (top - bottom)));
}

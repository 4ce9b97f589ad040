using System.Numerics;
using Orvane.Gui;

namespace HotFix_Orvane;

/// <summary>The 20 × 30 tile map of a battle, its pixel transforms and its border tiles.</summary>
public class BattleMap
{
    public const int mapWidth = 20;
    public const int mapHeight = 30;
    public const float tileWidth = 50;
    public const float tileHeight = 50;

    /// <summary>Pixel position of the corner of tile (0, 0).</summary>
    public float offsetX;

    public float offsetY;

    private Vector2[]? _edgePoints;

    public void SetMapOffset(float x, float y)
    {
        offsetX = x;
        offsetY = y;
    }

    /// <summary>The pixel position of the corner of tile <paramref name="logicalPos"/>.</summary>
    public Vector2 ToPixelPos(Vector2 logicalPos) =>
        new((logicalPos.X * tileWidth) + offsetX, (logicalPos.Y * tileHeight) + offsetY);

    /// <summary>
    /// The tile under <paramref name="pixelPos"/>, its row counted upward from the bottom of the
    /// stage root as it is now.
    /// </summary>
    /// <exception cref="InvalidOperationException">No stage root is attached.</exception>
    public Vector2 ToLogicalPos(Vector2 pixelPos)
    {
        var stage = GuiRoot.Instance ?? throw new InvalidOperationException(
            "BattleMap.ToLogicalPos needs the height of the stage root, and no UI root is attached.");
        var height = stage.Height;
        return new Vector2(
            MathF.Floor((pixelPos.X - offsetX) / tileWidth),
            MathF.Floor((height - pixelPos.Y - offsetY) / tileHeight));
    }

    /// <summary>
    /// The 96 border tiles: (i, 0) and (i, 29) for each column, then (0, k) and (19, k) for each
    /// inner row; built once and cached until <see cref="Cleanup"/>.
    /// </summary>
    public Vector2[] GetEdgePoints()
    {
        if (_edgePoints is not null)
        {
            return _edgePoints;
        }

        var points = new Vector2[(2 * mapWidth) + (2 * (mapHeight - 2))];
        var n = 0;
        for (var i = 0; i < mapWidth; i++)
        {
            points[n++] = new Vector2(i, 0);
            points[n++] = new Vector2(i, mapHeight - 1);
        }

        for (var k = 1; k < mapHeight - 1; k++)
        {
            points[n++] = new Vector2(0, k);
            points[n++] = new Vector2(mapWidth - 1, k);
        }

        _edgePoints = points;
        return points;
    }

    public void Cleanup() => _edgePoints = null;
}

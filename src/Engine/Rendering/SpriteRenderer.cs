/*
 * Turns a sprite into one textured quad per Collect call. The corners are laid out in local units
 * with the pivot at the origin, moved by the object's transform, then projected to target pixels
 * by the camera. With no sprite set, nothing is added to the batch and TextureToDraw is null.
 */
using System.Numerics;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Rendering;

/// <summary>Draws a sprite at the object's transform, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    [TemplateField] private Sprite? _sprite;
    [TemplateField] private Color _color = Color.White;
    [TemplateField] private bool _flipX;
    [TemplateField] private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Mirrors the picture left to right (around the pivot).</summary>
    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    internal override void Collect(Camera camera, DrawBatch batch)
    {
        if (_sprite is not { } sprite)
        {
            return;
        }
        var size = sprite.WorldSize;
        // A 200x100 pixel sprite at 100 pixels per unit with pivot (0.5, 0) spans x -1..1 and y
        // 0..1.
        float left = -sprite.Pivot.X * size.X, right = left + size.X;
        float bottom = -sprite.Pivot.Y * size.Y, top = bottom + size.Y;
        // Negating without swapping leaves left greater than right, so the picture mirrors while
        // the texture coordinates stay put: edges -0.5 and 1.5 become 0.5 and -1.5.
        if (_flipX)
        {
            (left, right) = (-left, -right);
        }
        if (_flipY)
        {
            (bottom, top) = (-bottom, -top);
        }
        var texture = sprite.Texture;
        // The float cast prevents integer division; x 32 with width 16 in a 128 wide texture gives
        // 0.25 and 0.375.
        float u0 = sprite.Rect.X / (float)texture.Width, u1 = (sprite.Rect.X + sprite.Rect.Width) / (float)texture.Width;
        float v0 = sprite.Rect.Y / (float)texture.Height, v1 = (sprite.Rect.Y + sprite.Rect.Height) / (float)texture.Height;
        var tint = (Material is { } material ? _color * material.Color : _color) * LightMapTint;
        var world = Transform.LocalToWorld;
        Vertex2D Corner(float x, float y, float u, float v)
            => new(camera.WorldToTargetPixel(Vector3.Transform(new Vector3(x, y, 0f), world)), new Vector2(u, v), tint);
        // The top edge takes v0 because rectangle rows count downwards while local y points up.
        batch.Quad(Corner(left, top, u0, v0), Corner(right, top, u1, v0), Corner(right, bottom, u1, v1), Corner(left, bottom, u0, v1));
    }

    internal override Texture? TextureToDraw => _sprite?.Texture;
}

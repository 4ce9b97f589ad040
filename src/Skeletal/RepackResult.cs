using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

/// <summary>What <see cref="SkinPacker.Repack"/> made: the new skin, its one texture and the material drawing it.</summary>
public sealed record RepackResult(Skin Skin, Texture2D Texture, Material Material);

/*
 * Checks how skins choose what a skeleton's slots show, and how attachments are copied or moved
 * onto another picture. A skin maps a slot index and a name to an attachment, and a skeleton looks
 * its slots up there, with the definition's default skin behind the chosen one. The tests take
 * their definition from Fixtures and compare object identity, because sharing and copying give
 * equal values and differ only in which instance comes back. The last tests compute texture
 * coordinates and blended vertices by hand and compare them with the attachment's output.
 */
using System.Numerics;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal.Tests;

public sealed class SkinTests
{
    [Fact]
    public void SetSkinSwapsAttachmentsShownByNameAndFallsBackToTheDefaultSkin()
    {
        var definition = Fixtures.Definition();
        var skeleton = new Skeleton(definition);
        var defaultBox = skeleton.FindSlot("a")!.Attachment;
        // Slot "a" keeps the name it was showing, and the lookup under that name now finds the red
        // skin's own attachment, which draws the picture "bar".
        skeleton.SetSkin("red");
        var redBox = Assert.IsType<QuadAttachment>(skeleton.FindSlot("a")!.Attachment);
        Assert.NotSame(defaultBox, redBox);
        Assert.Equal("bar", redBox.Picture!.Name);
        Assert.Same(definition.DefaultSkin!.GetAttachment(1, "bar"), skeleton.FindSlot("b")!.Attachment); // not in "red"
        // A name set by hand is resolved through the skins too: "tip" is an entry of the default
        // skin for slot 1. Null empties the slot.
        skeleton.SetAttachment("b", "tip");
        Assert.IsType<MarkerAttachment>(skeleton.FindSlot("b")!.Attachment);
        skeleton.SetAttachment("b", null);
        Assert.Null(skeleton.FindSlot("b")!.Attachment);
    }

    [Theory]
    [InlineData("nope", "box", "no slot 'nope'")]
    [InlineData("a", "sword", "slot 'a' has no attachment 'sword'")]
    public void SetAttachmentRefusesUnknownNames(string slot, string attachment, string expected)
    {
        var skeleton = new Skeleton(Fixtures.Definition());
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => skeleton.SetAttachment(slot, attachment)).Message);
        // The skin check does not depend on the row's data, so it simply runs once per row.
        Assert.Contains("no skin 'blue'", Assert.Throws<ArgumentException>(() => skeleton.SetSkin("blue")).Message);
    }

    [Fact]
    public void AddSkinSharesAttachmentsCopySkinCopiesThemAndLaterEntriesWin()
    {
        var definition = Fixtures.Definition();
        var shared = new Skin("shared");
        shared.AddFrom(definition.DefaultSkin!);
        shared.AddFrom(definition.FindSkin("red")!);
        // The default skin has three entries. The red skin's (0, "box") replaces the entry with
        // the same key, so the count stays at 3.
        Assert.Equal(3, shared.Count);
        Assert.Same(definition.FindSkin("red")!.GetAttachment(0, "box"), shared.GetAttachment(0, "box"));

        var copied = new Skin("copied");
        copied.CopyFrom(definition.DefaultSkin!);
        var original = (QuadAttachment)definition.DefaultSkin!.GetAttachment(0, "box")!;
        var copy = Assert.IsType<QuadAttachment>(copied.GetAttachment(0, "box"));
        Assert.NotSame(original, copy);
        Assert.Equal((original.Width, original.Picture), (copy.Width, copy.Picture));
        copy.Width = 99;
        // Changing the copy to 99 must not reach the definition's own attachment, which other
        // skeletons could be showing.
        Assert.Equal(8, original.Width);

        Assert.Equal([(0, "box"), (1, "bar"), (1, "tip")], copied.GetAttachments().Select(e => (e.SlotIndex, e.Name)));
        Assert.True(copied.RemoveAttachment(1, "tip"));
        // Removing an entry that is already gone reports false and does not throw.
        Assert.False(copied.RemoveAttachment(1, "tip"));
        Assert.Null(copied.GetAttachment(1, "tip"));
        copied.Clear();
        Assert.Equal(0, copied.Count);
    }

    /// <summary>
    /// With keepTemplateSize the clone stays 8 by 8 like the template; without it the clone takes
    /// the picture's 32 by 16 pixels.
    /// </summary>
    [Theory]
    [InlineData(false, 32f, 16f)]
    [InlineData(true, 8f, 8f)]
    public void RemappedQuadClonesDrawTheNewPictureWithItsUvsAndSize(bool keepTemplateSize, float width, float height)
    {
        var template = (QuadAttachment)Fixtures.Definition().DefaultSkin!.GetAttachment(0, "box")!;
        var page = new Texture2D(64, 64);
        var picture = new Sprite(page, new SpriteRect(16, 32, 32, 16), new Vector2(0.5f), 100f, "helmet");
        var material = new Material(Shader.Sprite);
        var clone = Assert.IsType<QuadAttachment>(template.CloneOntoPicture(picture, material, premultipliedAlpha: true, keepTemplateSize: keepTemplateSize));
        Span<Vector2> uvs = stackalloc Vector2[4];
        clone.ComputeTextureCoordinates(uvs);
        // The rectangle starts at (16, 32) and is 32 by 16 on a 64 by 64 page, so u runs from
        // 16/64 = 0.25 to 48/64 = 0.75 and v from 32/64 = 0.5 to 48/64 = 0.75.
        Assert.Equal([new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.75f, 0.75f), new(0.25f, 0.75f)], uvs.ToArray());
        Assert.Equal((width, height), (clone.Width, clone.Height));
        Assert.Equal((template.Name, template.X, template.Y), (clone.Name, clone.X, clone.Y));
        Assert.Same(material, clone.Material);
        Assert.True(clone.PremultipliedAlpha);
        Assert.Equal("box", template.Picture!.Name); // the template is untouched
    }

    [Fact]
    public void RemappedMeshClonesAreLinkedAndFollowTheirPicture()
    {
        var atlas = Fixtures.Atlas();
        var mesh = new MeshShapeAttachment("cape", atlas.FindRegion("bar"), [0, 0, 10, 0, 0, 10], null, [0, 0, 1, 0, 0.5f, 1], [0, 1, 2]);
        Span<Vector2> uvs = stackalloc Vector2[3];
        mesh.ComputeTextureCoordinates(uvs);
        // The mesh's own coordinates run from 0 to 1 within its region and are mapped onto the
        // page: the third vertex (0.5, 1) lands halfway across 0.25 to 0.75 and at the region's
        // far edge, 0.125.
        Assert.Equal([new(0.25f, 0f), new(0.75f, 0f), new(0.5f, 0.125f)], uvs.ToArray());

        var page = new Texture2D(100, 50);
        var clone = Assert.IsType<MeshShapeAttachment>(mesh.CloneOntoPicture(new Sprite(page, new SpriteRect(50, 0, 50, 50), new Vector2(0.5f)), null));
        clone.ComputeTextureCoordinates(uvs);
        Assert.Equal([new(0.5f, 0f), new(1f, 0f), new(0.75f, 1f)], uvs.ToArray());
        // A linked clone refers to its source and shares the same vertex array, so writing to that
        // array would change both meshes. With linkMesh false it has no source and an array of its
        // own.
        Assert.Same(mesh, clone.Source);
        Assert.Same(mesh.Vertices, clone.Vertices);
        var unlinked = (MeshShapeAttachment)mesh.CloneOntoPicture(clone.Picture!, null, linkMesh: false);
        Assert.Null(unlinked.Source);
        Assert.NotSame(mesh.Vertices, unlinked.Vertices);
    }

    [Fact]
    public void WeightedMeshVerticesBlendTheirBones()
    {
        var skeleton = new Skeleton(Fixtures.Definition());
        // One vertex half on "upper" (world (10,0), rotated 90) and half on "lower" (world (10,20), scale 2).
        var mesh = new MeshShapeAttachment("skin", null, [1, 0, 0.5f, 1, 0, 0.5f], [2, 1, 2], [0, 0], []);
        Span<Vector2> positions = stackalloc Vector2[1];
        mesh.ComputeSkeletonVertices(skeleton.FindSlot("a")!, positions);
        // upper: (10,0) + rotate90(1,0) = (10,1); lower: (10,20) + (2,0) = (12,20); halfway = (11, 10.5).
        Assert.Equal(11f, positions[0].X, 3);
        Assert.Equal(10.5f, positions[0].Y, 3);
        // The weights cover one vertex but the four texture numbers make two, and the constructor
        // refuses the mismatch.
        Assert.Contains("weights describe", Assert.Throws<ArgumentException>(() => new MeshShapeAttachment("bad", null, [1, 0, 1], [1, 0], [0, 0, 1, 1], [])).Message);
    }
}

/*
 * Tests EquipComposer, which dresses a skeletal figure by putting equipment pictures on its slots.
 * The first frame gives the figure a private working skin named "Equips", copied from a template
 * skin; Equip and RemoveEquip then change entries in that skin and keep the clones they make in a
 * cache keyed by picture. OptimizeSkin repacks what the figure wears into one texture and material
 * under a separate skin, and a later Equip goes back to the working one. FigureStage supplies the
 * hero, the knight set, the frames and the logged errors.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Skeletal;
using Pellam;

namespace Orvane.Game.Tests.Visual.Equip;

public sealed class EquipComposerTests : IDisposable
{
    /// <summary>
    /// These names serve both as slot names and as picture names in the knight set, and the tests
    /// look things up by either, so they must match the stage's data.
    /// </summary>
    private static readonly string[] KnightSlots = ["weapon", "head", "body"];

    private readonly FigureStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Returns a hero whose composer has already been set up. The frame is needed for that: before
    /// it, EquipSkin and the "Equips" skin do not exist yet.
    /// </summary>
    private (AnimatedSkeleton Figure, EquipComposer Composer) DressableHero()
    {
        var figure = _stage.Hero();
        var composer = figure.SceneObject.AddComponent<EquipComposer>();
        _stage.Frames(1);
        return (figure, composer);
    }

    private static Slot SlotOf(AnimatedSkeleton figure, string name) => figure.Skeleton!.FindSlot(name)!;

    [Fact]
    public void First_frame_sets_up_a_private_copy_of_the_template_skin()
    {
        var (figure, composer) = DressableHero();
        var defaultSkin = figure.Asset!.Definition.DefaultSkin!;

        Assert.Equal("Equips", figure.Skeleton!.Skin!.Name);
        Assert.Same(figure.Asset.Atlases[0].Material, composer.sourceMaterial);
        // Only the number of entries is compared here; the loop below shows that those on display
        // are copies, so dressing one figure cannot alter the skin its asset shares with others.
        Assert.Equal(defaultSkin.Count, composer.EquipSkin!.Count);
        foreach (var slot in figure.Skeleton.Slots.Where(s => s.Attachment is not null))
        {
            // The slots show the figure's own copies, not the template's attachments.
            Assert.Same(composer.EquipSkin.GetAttachment(slot.Index, slot.Attachment!.Name), slot.Attachment);
            Assert.NotSame(defaultSkin.GetAttachment(slot.Index, slot.Attachment.Name), slot.Attachment);
        }
    }

    [Fact]
    public void A_figure_loaded_by_address_is_set_up_once_its_skeleton_arrives()
    {
        var host = new SceneObject("hero");
        var figure = host.AddComponent<AnimatedSkeleton>();
        figure.SkeletonAddress = FigureStage.HeroAddress;
        var composer = host.AddComponent<EquipComposer>();
        // Loading by address finishes at some later frame, so frames are run until the skeleton is
        // there. The bound of 500 rounds makes a load that never ends fail the assertion below
        // instead of hanging.
        for (var i = 0; i < 500 && !figure.IsInitialized; i++)
        {
            _stage.Frames(1);
            Thread.Sleep(1);
        }
        // The skeleton may have arrived after the composer had its turn in the last frame, so it
        // gets one more to set up.
        _stage.Frames(1);

        Assert.True(figure.IsInitialized);
        Assert.Equal("Equips", figure.SkinName);
        Assert.NotNull(composer.EquipSkin);
        Assert.Empty(_stage.Errors);
    }

    [Fact]
    public void Equip_puts_every_picture_on_its_slot_as_a_clone_of_the_picture_size()
    {
        var (figure, composer) = DressableHero();
        var knight = _stage.Knight();

        composer.Equip(knight);

        Assert.Equal("Equips", figure.Skeleton!.Skin!.Name);
        foreach (var name in KnightSlots)
        {
            var picture = knight.equips.Single(p => p.Name == name);
            var shown = Assert.IsAssignableFrom<TexturedAttachment>(SlotOf(figure, name).Attachment);
            Assert.Same(picture, shown.Picture);
            Assert.Same(composer.sourceMaterial, shown.Material);
            Assert.True(shown.PremultipliedAlpha);
            Assert.Same(shown, composer.cachedAttachments[picture]);
            Assert.Same(shown, composer.EquipSkin!.GetAttachment(SlotOf(figure, name).Index, name));
            // The clone spans the picture's own pixels, not the template region's.
            var corners = new Vector2[shown.VertexCount];
            shown.ComputeSkeletonVertices(SlotOf(figure, name), corners);
            // Corners 0-1 and 1-2 are two neighbouring sides, hence width and height in some
            // order. Both pairs are sorted because a rotated attachment may give the height first.
            var sides = new[] { Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[1], corners[2]) }.Order().ToArray();
            var expected = new[] { (float)picture.Rect.Width, picture.Rect.Height }.Order().ToArray();
            Assert.Equal(expected[0], sides[0], 0.01f);
            Assert.Equal(expected[1], sides[1], 0.01f);
        }
        // The knight set has no picture for this slot, so it must still show the working skin's
        // own copy.
        Assert.Same(composer.EquipSkin!.GetAttachment(SlotOf(figure, "arm_back").Index, "arm_back"), SlotOf(figure, "arm_back").Attachment);
        Assert.Empty(_stage.Errors);
    }

    [Fact]
    public void Equipping_the_same_set_twice_remaps_each_picture_once()
    {
        var (figure, composer) = DressableHero();
        var knight = _stage.Knight();

        composer.Equip(knight);
        var first = KnightSlots.Select(n => SlotOf(figure, n).Attachment).ToArray();
        composer.Equip(knight);

        // Three pictures give three entries even after two calls, since the second finds each
        // picture in the cache.
        Assert.Equal(3, composer.cachedAttachments.Count);
        Assert.Equal(first, KnightSlots.Select(n => SlotOf(figure, n).Attachment));
    }

    [Fact]
    public void A_picture_without_a_slot_is_skipped_with_one_error_per_call_and_not_cached()
    {
        var (figure, composer) = DressableHero();
        var knight = _stage.Knight();
        var capePage = new Texture2D(8, 8) { Name = "cape" };
        var cape = Sprite.Create(capePage);
        // The cape comes first and has no slot, so the weapon behind it is only put on if the loop
        // carries on after the error.
        var set = new EquipConfigAsset { slot = "knight", equips = [cape, knight.equips.Single(p => p.Name == "weapon")] };

        composer.Equip(set);
        composer.Equip(set);

        Assert.Equal(2, _stage.Errors.Count(e => e.EndsWith("Attachment not found by name:    cape", StringComparison.Ordinal)));
        // Only the weapon is cached. Leaving the cape out is also why the second call reports it
        // again.
        Assert.Single(composer.cachedAttachments);
        Assert.False(composer.cachedAttachments.ContainsKey(cape));
        Assert.Same(set.equips[1], ((TexturedAttachment)SlotOf(figure, "weapon").Attachment!).Picture);
    }

    [Fact]
    public void RemoveEquip_takes_the_pictures_entries_out_and_Equip_reuses_the_cached_clones()
    {
        var (figure, composer) = DressableHero();
        var knight = _stage.Knight();
        var defaultSkin = figure.Asset!.Definition.DefaultSkin!;
        composer.Equip(knight);
        // Copied before the removal, to be compared with what the slots show after dressing again.
        var clones = composer.cachedAttachments.Values.ToHashSet();

        composer.RemoveEquip(knight);

        foreach (var name in KnightSlots)
        {
            var index = SlotOf(figure, name).Index;
            Assert.Null(composer.EquipSkin!.GetAttachment(index, name));
            // The slot falls back to the skeleton's default skin.
            Assert.Same(defaultSkin.GetAttachment(index, name), SlotOf(figure, name).Attachment);
        }
        Assert.Equal("Equips", figure.SkinName);

        composer.Equip(knight);
        // Compared as sets, because the order of the cache need not be that of KnightSlots.
        Assert.Equal(clones, KnightSlots.Select(n => SlotOf(figure, n).Attachment!).ToHashSet());
    }

    [Fact]
    public void Equip_with_slot_and_name_replaces_that_entry_and_shows_it()
    {
        var (figure, composer) = DressableHero();
        var head = SlotOf(figure, "head");
        var page = new Texture2D(30, 30) { Name = "hood" };
        // The clone is made by hand from the template's head, which makes this the one way in that
        // bypasses pictures and cache.
        var hood = ((TexturedAttachment)head.Attachment!).CloneOntoPicture(Sprite.Create(page), null);

        composer.Equip(head.Index, "head", hood);

        Assert.Same(hood, head.Attachment);
        Assert.Same(hood, composer.EquipSkin!.GetAttachment(head.Index, "head"));
    }

    [Fact]
    public void Without_the_template_skin_the_figure_sets_up_but_cannot_be_dressed()
    {
        var figure = _stage.Hero();
        var composer = figure.SceneObject.AddComponent<EquipComposer>();
        // Must be set before the first frame, because set-up looks the template skin up by this
        // name.
        composer.templateSkinName = "armour";
        _stage.Frames(1);

        Assert.Equal("Equips", figure.SkinName);
        // The working skin is created even without a template, but stays empty. The slots then
        // draw from the default skin, and only Equip reports the missing name.
        Assert.Equal(0, composer.EquipSkin!.Count);
        Assert.NotNull(SlotOf(figure, "head").Attachment); // from the default skin
        var error = Assert.Throws<InvalidOperationException>(() => composer.Equip(_stage.Knight()));
        Assert.Contains("'armour'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Set_up_without_a_skeletal_figure_names_the_scene_object()
    {
        var composer = new SceneObject("bare").AddComponent<EquipComposer>();
        // No frame has run, so set-up happens within this call and its error reaches the caller.
        var error = Assert.Throws<InvalidOperationException>(() => composer.Equip(new EquipConfigAsset()));
        Assert.Contains("'bare'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OptimizeSkin_repacks_the_dressed_figure_into_one_padded_texture_and_material()
    {
        var (figure, composer) = DressableHero();
        var knight = _stage.Knight();
        var atlasMaterial = figure.Asset!.Atlases[0].Material;
        // A value set on the source material before repacking, to show that the new material takes
        // over its properties as well as its shader.
        atlasMaterial.SetFloat("_Dissolution", 0.75f);
        composer.Equip(knight);

        composer.OptimizeSkin();

        var atlas = composer.RuntimeAtlas!;
        var material = composer.RuntimeMaterial!;
        Assert.Equal("Repacked skin", figure.SkinName);
        Assert.True(atlas.Width <= 1024 && atlas.Height <= 1024);
        Assert.Equal(TextureFormat.RGBA32, atlas.Format);
        Assert.Same(atlas, material.MainTexture);
        Assert.Same(atlasMaterial.Shader, material.Shader);
        Assert.Equal(0.75f, material.GetFloat("_Dissolution"));
        // Slots that are empty or hold another kind of attachment have no picture to repack and
        // drop out here.
        var shown = figure.Skeleton!.Slots.Select(s => s.Attachment).OfType<TexturedAttachment>().ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, a =>
        {
            Assert.Same(atlas, a.Picture!.Texture);
            Assert.Same(material, a.Material);
        });
        // Attachments may share a region, and comparing a region with itself would always fail the
        // distance check.
        var regions = shown.Select(a => a.Picture!.Rect).Distinct().ToList();
        foreach (var a in regions)
        {
            foreach (var b in regions.Where(r => r != a))
            {
                // Two regions are far enough apart if a gap of 2 pixels separates them on either
                // axis. With X 0 and width 10, the neighbour may start at 12 but not at 11. Closer
                // regions could bleed into each other when the texture is filtered.
                var apart = a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than 2 pixels");
            }
        }
        // The helmet's pixels made it into the new texture.
        var helmet = (TexturedAttachment)SlotOf(figure, "head").Attachment!;
        var source = (Texture2D)knight.equips.Single(p => p.Name == "head").Texture;
        // The same pixel is read in both textures, with the position of the packed region added on
        // the atlas side.
        Assert.Equal(source.GetPixel32(28, 28), atlas.GetPixel32(helmet.Picture!.Rect.X + 28, helmet.Picture.Rect.Y + 28));
        // The packer's picture cache is static, so entries left behind would outlive this figure.
        Assert.Equal(0, SkinPacker.CachedPictureCount);
        // The figure draws with an instance of the repacked material.
        Assert.Contains(figure.Materials, m => ReferenceEquals(m.MainTexture, atlas));
    }

    [Fact]
    public void OptimizeSkin_again_destroys_the_previous_texture_and_equip_returns_to_the_working_skin()
    {
        var (figure, composer) = DressableHero();
        composer.Equip(_stage.Knight());
        composer.OptimizeSkin();
        var firstAtlas = composer.RuntimeAtlas!;
        var firstMaterial = composer.RuntimeMaterial!;

        // The figure now wears the repacked skin, so this run must replace its own earlier output.
        composer.OptimizeSkin();

        // The composer owns the texture it made and has to release it when a new one takes over;
        // the old material must also let go of it, or it would point at a released texture.
        Assert.True(firstAtlas.IsReleased);
        Assert.Null(firstMaterial.MainTexture);
        Assert.NotSame(firstAtlas, composer.RuntimeAtlas);
        Assert.False(composer.RuntimeAtlas!.IsReleased);
        Assert.Equal("Repacked skin", figure.SkinName);

        composer.Equip(_stage.Knight());
        Assert.Equal("Equips", figure.SkinName);
    }

    [Fact]
    public void OptimizeSkin_before_set_up_is_refused()
    {
        var figure = _stage.Hero();
        var composer = figure.SceneObject.AddComponent<EquipComposer>();
        // No frame has run since the component was added, so there is no working skin to repack
        // yet.
        Assert.Throws<InvalidOperationException>(composer.OptimizeSkin);
    }
}

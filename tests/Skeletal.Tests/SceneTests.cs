/*
 * Runs skeleton figures inside a test engine, from loading by address to the draw calls that reach
 * a recording backend. Each test has its own engine, disposed afterwards; it puts a figure in the
 * scene, steps frames, and reads the recorded calls, which cover only the latest frame. Figures
 * get their skeleton either through an address, which needs the hero catalog and frames to finish
 * loading, or directly through Initialize. Expected positions follow from 100 skeleton pixels to a
 * scene unit and 0.02 s to a frame.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal.Tests;

public sealed class SceneTests : IDisposable
{
    private const string Hero = "role/hero-pro/hero-pro_SkeletonData";
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The last three rows fail at different stages: a bone whose parent is not defined, an atlas
    /// file that does not exist, and an address absent from the catalog. Each message must name the
    /// culprit.
    /// </summary>
    [Theory]
    [InlineData(Hero, true, "")]
    [InlineData("role/broken", false, "bone 'arm': parent 'shoulder'")]
    [InlineData("role/missing-atlas", false, "nowhere.atlas.json")]
    [InlineData("role/nobody", false, "Unknown asset address 'role/nobody'")]
    public void SkeletonDataLoadsByAddressAndBadDataFailsNamingTheProblem(string address, bool succeeds, string expected)
    {
        var role = Path.Combine(_engine.AssetsDirectory, "Content", "role");
        _engine.UseHeroCatalog(
            """{ "address": "role/broken", "file": "Content/role/broken.json", "type": "SkeletonData" }""",
            """{ "address": "role/missing-atlas", "file": "Content/role/missing.json", "type": "SkeletonData" }""");
        // The atlas reference is resolved from the skeleton file's own folder, so this one is
        // found and the bad parent is the only fault left to report.
        File.WriteAllText(Path.Combine(role, "broken.json"), """{ "atlases": ["hero-pro/hero-pro.atlas.json"], "bones": [ { "name": "arm", "parent": "shoulder" } ] }""");
        File.WriteAllText(Path.Combine(role, "missing.json"), """{ "atlases": ["nowhere.atlas.json"], "bones": [ { "name": "root" } ] }""");

        var handle = AssetSystem.LoadAssetAsync<SkeletonAsset>(address);
        var asset = handle.WaitForCompletion();
        if (succeeds)
        {
            Assert.Equal(AssetStatus.Succeeded, handle.Status);
            Assert.Equal(["default", "weapon/sword", "weapon/morningstar"], asset!.Definition.Skins.Select(s => s.Name));
            // The handle holds the only reference, so releasing it must free the asset together
            // with its atlas texture.
            Assert.Equal(1, AssetSystem.GetReferenceCount(address));
            AssetSystem.Release(handle);
            Assert.True(asset.IsReleased);
            Assert.True(asset.Atlases[0].Texture.IsReleased);
            return;
        }
        // A failed load does not throw from WaitForCompletion; it is reported through the handle's
        // status and exception.
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains(expected, handle.OperationException!.Message);
    }

    [Fact]
    public void TheComponentLoadsItsAddressPlaysAndIsDrawnByCamerasWithItsDissolve()
    {
        _engine.UseHeroCatalog();
        // Figures are drawn only through a camera here, so without one the backend would record
        // nothing.
        Camera();
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.SkeletonAddress = Hero;
        figure.InitialSkin = "weapon/morningstar";
        figure.AnimationName = "idle";
        var initialized = 0;
        figure.Initialized += _ => initialized++;
        // The load decodes on a worker: step frames until it is in (bounded).
        for (var i = 0; i < 500 && !figure.IsInitialized; i++)
        {
            _engine.Frames(1);
            Thread.Sleep(5);
        }
        Assert.Empty(_engine.Errors);
        Assert.Equal(1, initialized);
        Assert.Equal("weapon/morningstar", figure.SkinName);
        Assert.Equal("morningstar", ((TexturedAttachment)figure.Skeleton!.FindSlot("weapon")!.Attachment!).Picture!.Name);
        Assert.Equal("idle", figure.AnimationName);
        // The number of frames played since the load finished varies from run to run, so the test
        // measures the difference: 3 frames of 0.02 s are 0.06 s.
        var before = figure.Player!.CurrentOf(0)!.PlayTime;
        _engine.Frames(3);
        Assert.Equal(before + 0.06f, figure.Player.CurrentOf(0)!.PlayTime, 4);

        // All visible slots share one texture and material, so the whole figure goes out in one
        // call.
        var call = Assert.Single(_engine.Backend.Calls);
        Assert.Same(figure.Asset!.Atlases[0].Texture, call.Texture);
        Assert.Equal(8 * 4, call.Vertices.Length); // eight quads; the marker draws nothing
        Assert.Equal(8 * 6, call.Indices.Length);
        Assert.Equal(0f, call.Dissolve);
        Assert.Contains(call.Vertices, v => v.Color.R < 0.9f); // the back limbs' slot colour

        var material = Assert.Single(figure.Materials);
        Assert.NotSame(figure.Asset.Atlases[0].Material, material); // an instance of the atlas material
        material.SetFloat(Shader.DissolutionProperty, 0.25f);
        _engine.Frames(1);
        // The backend receives 1 minus the material's property: 0.25 arrives as 0.75, and the
        // untouched value of 1 gave the 0 seen earlier.
        Assert.Equal(0.75f, Assert.Single(_engine.Backend.Calls).Dissolve, 4);
        // Changing the figure's instance must leave the atlas material alone, since other figures
        // may be drawn from it.
        Assert.Equal(1f, figure.Asset.Atlases[0].Material.GetFloat(Shader.DissolutionProperty));
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void TemplatesInstantiateFiguresThatLoadTheirSkeleton()
    {
        _engine.UseHeroCatalog("""{ "address": "role/figure", "file": "Content/role/figure.json", "type": "SceneObject" }""");
        // The template sets the component's fields by their private names, so renaming one of
        // those fields breaks templates such as this.
        File.WriteAllText(Path.Combine(_engine.AssetsDirectory, "Content", "role", "figure.json"), """
            { "name": "figure", "components": [ { "type": "Orvane.Skeletal.AnimatedSkeleton, Orvane.Skeletal",
              "fields": { "_skeletonAddress": "role/hero-pro/hero-pro_SkeletonData", "_skin": "weapon/sword", "_animation": "run", "_timeScale": 2 } } ] }
            """);
        var instance = AssetSystem.InstantiateAsync("role/figure").WaitForCompletion()!;
        var figure = instance.GetComponent<AnimatedSkeleton>()!;
        for (var i = 0; i < 500 && !figure.IsInitialized; i++)
        {
            _engine.Frames(1);
            Thread.Sleep(5);
        }
        Assert.Equal(("weapon/sword", "run", 2f), (figure.SkinName, figure.AnimationName, figure.Player!.TimeScale));
        SceneObject.Destroy(instance);
        // The count is read after one more frame, by which time the destroyed figure has given
        // back its reference to the skeleton.
        _engine.Frames(1);
        Assert.Equal(0, AssetSystem.GetReferenceCount(Hero));
    }

    /// <summary>
    /// After a warm-up, 50 frames of 20 playing figures must not allocate on this thread. They
    /// bring the clip from 0.1 to 1.1 s, so the wrap at its 1 s end is measured too.
    /// </summary>
    [Fact]
    public void SteadyFramesOfPlayingFiguresAllocateNothing()
    {
        Camera();
        for (var i = 0; i < 20; i++)
        {
            var figure = new SceneObject("fixture" + i).AddComponent<AnimatedSkeleton>();
            figure.Initialize(Fixtures.Asset());
            figure.Player!.SetAnimation(0, "move", true);
        }
        _engine.Frames(5);
        // Each figure was given its own asset, hence its own texture, so no two of them can share
        // a call.
        Assert.Equal(20, _engine.Backend.Calls.Count);
        // Recording stores every call and would itself allocate, so it is off while bytes are
        // counted.
        _engine.Backend.Record = false;

        var before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void SlotsOnDifferentTexturesDrawInSeparateCallsInDrawOrder()
    {
        Camera();
        var figure = new SceneObject("fixture").AddComponent<AnimatedSkeleton>();
        figure.Initialize(Fixtures.Asset());
        var page = new Texture2D(16, 16) { Name = "equipment" };
        var original = figure.Skeleton!.FindSlot("b")!.Attachment!;
        var equipMaterial = new Material(Shader.Find(Shader.DissolveName)!) { Name = "equipment" };
        // The clone keeps the shape of slot b's attachment but takes its picture and material from
        // elsewhere, which is what forces a second call.
        var clone = ((QuadAttachment)original).CloneOntoPicture(Sprite.Create(page), equipMaterial);
        figure.Skeleton.FindSlot("b")!.Attachment = clone;
        _engine.Frames(1);
        Assert.Equal(["test", "equipment"], _engine.Backend.Calls.Select(c => ((Texture)c.Texture!).Name));
        Assert.Equal(2, figure.Materials.Count); // the atlas's and the equipment's instances
        figure.Materials[1].SetFloat(Shader.DissolutionProperty, 0.5f);
        _engine.Frames(1);
        // Dissolve is set per material, so only the equipment's call changes: 1 - 0.5 = 0.5.
        Assert.Equal([0f, 0.5f], _engine.Backend.Calls.Select(c => c.Dissolve));
        // Slot b's colour (#ff000080) reaches its vertices.
        Assert.All(_engine.Backend.Calls[1].Vertices, v => Assert.Equal((1f, 0f, 0.502f), (v.Color.R, v.Color.G, MathF.Round(v.Color.A, 3))));
        // With the first attachment back, the equipment's material instance must leave the list
        // and both slots merge into one call again.
        figure.Skeleton.FindSlot("b")!.Attachment = original;
        _engine.Frames(1);
        Assert.Single(figure.Materials);
        Assert.Single(_engine.Backend.Calls);
    }

    /// <summary>
    /// Dresses the hero with a picture from a separate page, shows that this splits the drawing,
    /// then repacks and expects a single call.
    /// </summary>
    [Fact]
    public void EquipmentClonedOntoAPictureAndRepackedDrawsWithOneTextureAndMaterial()
    {
        Camera();
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.AnimationName = "idle";
        figure.Initialize(SkeletonAsset.LoadFile(Fixtures.HeroFile));
        var skeleton = figure.Skeleton!;
        var definition = skeleton.Definition;
        // A private working skin copied from the template, dressed with a picture for the head slot.
        var equips = new Skin("Equips");
        // Work goes on in a copy, because setting the head on the default skin would change the
        // definition that skeletons share.
        equips.CopyFrom(definition.DefaultSkin!);
        var helmetPage = new Texture2D(40, 40) { Name = "helmet" };
        helmetPage.SetPixels32(Enumerable.Repeat(new Color32(200, 40, 40, 255), 1600).ToArray());
        helmetPage.Apply();
        var head = definition.FindSlotIndex("head");
        var template = (TexturedAttachment)equips.GetAttachment(head, "head")!;
        var sourceMaterial = figure.Asset!.Atlases[0].Material;
        equips.SetAttachment(head, "head", template.CloneOntoPicture(Sprite.Create(helmetPage), sourceMaterial, premultipliedAlpha: true));
        skeleton.SetSkin(equips);
        // Puts the set-up attachments back in the slots, now looked up in the new skin, so it has
        // to follow SetSkin; Refresh then rebuilds from them.
        skeleton.ResetSlotsToSetup();
        figure.Refresh();
        _engine.Frames(1);
        // The head is drawn between other slots, so the helmet cuts the atlas drawing into a part
        // before it and a part after it.
        Assert.Equal(["hero-pro_SkeletonData/hero-pro.atlas", "helmet", "hero-pro_SkeletonData/hero-pro.atlas"], _engine.Backend.Calls.Select(c => ((Texture)c.Texture!).Name));

        var collected = new Skin("Collected skin");
        collected.AddFrom(definition.DefaultSkin!);
        // The order matters: the dressed skin comes second so that its head replaces the default
        // one under the same slot and name.
        collected.AddFrom(equips);
        var repacked = SkinPacker.Repack(collected, "Repacked skin", sourceMaterial);
        // The repacked skin must stay usable once the cache is emptied, as the draw below shows.
        SkinPacker.ClearCache();
        skeleton.SetSkin(repacked.Skin);
        skeleton.ResetSlotsToSetup();
        figure.Refresh();
        _engine.Frames(1);
        var call = Assert.Single(_engine.Backend.Calls);
        Assert.Same(repacked.Texture, call.Texture);
        Assert.Equal("Repacked skin", skeleton.Skin!.Name);
        Assert.Contains(figure.Materials, m => ReferenceEquals(m.MainTexture, repacked.Texture)); // an instance of the repacked material
        // Samples the middle of the 40x40 helmet, which proves that its pixels, not the default
        // head's, were packed.
        Assert.Equal(new Color32(200, 40, 40, 255), repacked.Texture.GetPixel32(
            ((TexturedAttachment)repacked.Skin.GetAttachment(head, "head")!).Picture!.Rect.X + 20,
            ((TexturedAttachment)repacked.Skin.GetAttachment(head, "head")!).Picture!.Rect.Y + 20));
    }

    [Fact]
    public void HostsCanDrawAFigureIntoTheirOwnPixelSpace()
    {
        var figure = new SceneObject("fixture").AddComponent<AnimatedSkeleton>();
        figure.Initialize(Fixtures.Asset());
        // Slot b has a half-transparent colour of its own, which would break the check that each
        // vertex has an alpha of exactly 0.5.
        figure.Skeleton!.FindSlot("b")!.Attachment = null;
        // UI-like space: local units scaled by 100 (skeleton pixels 1:1), y down, origin at (50, 60).
        figure.DrawInto(_engine.Backend, Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(50f, 60f), alpha: 0.5f);
        var call = Assert.Single(_engine.Backend.Calls);
        Assert.All(call.Vertices, v => Assert.Equal(0.5f, v.Color.A));
        // The 8x8 box sits centred on bone "upper" at skeleton (10, 0), turned by 90 degrees.
        var xs = call.Vertices.Select(v => v.Position.X).ToArray();
        var ys = call.Vertices.Select(v => v.Position.Y).ToArray();
        // The bone lands at x = 50 + 10 = 60 and y = 60, so the box reaches 4 px to each side,
        // from 56 to 64; a quarter turn leaves a square's bounds unchanged.
        Assert.Equal((56f, 64f, 56f, 64f), (MathF.Round(xs.Min(), 3), MathF.Round(xs.Max(), 3), MathF.Round(ys.Min(), 3), MathF.Round(ys.Max(), 3)));
    }

    /// <summary>
    /// Measures only the player and the figure's refresh, with no engine frames in between, while
    /// two tracks play at once. The first ten rounds let buffers and compiled code settle before
    /// counting begins.
    /// </summary>
    [Fact]
    public void AdvancingAndPosingAFigureAllocatesNothing()
    {
        Camera();
        var figure = new SceneObject("hero").AddComponent<AnimatedSkeleton>();
        figure.AnimationName = "run";
        figure.Initialize(SkeletonAsset.LoadFile(Fixtures.HeroFile));
        var player = figure.Player!;
        player.AddAnimation(1, "attack", loop: true);
        for (var i = 0; i < 10; i++)
        {
            player.Update(0.05f);
            figure.Refresh();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            player.Update(0.05f); // crosses cycle ends and the "hit" events
            figure.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BoneAnchorsKeepTheirObjectOnTheBone()
    {
        var figure = new SceneObject("fixture").AddComponent<AnimatedSkeleton>();
        figure.Transform.Position = new Vector3(1, 2, 0);
        figure.Initialize(Fixtures.Asset());
        var follower = new SceneObject("badge");
        follower.Transform.Position = new Vector3(0, 0, -3);
        var anchor = follower.AddComponent<BoneAnchor>();
        // Follow places the object at once, before any frame: "lower" is at (10, 20) pixels, thus
        // (0.1, 0.2) units from the figure at (1, 2). The follower keeps its own depth of -3.
        anchor.Follow(figure, "lower");
        AssertNear(new Vector3(1.1f, 2.2f, -3f), follower.Transform.Position);
        Assert.Equal(new Vector3(1.1f, 2.2f, 0f), figure.GetBoneWorldPosition("lower"));
        Assert.Null(figure.GetBoneWorldPosition("nope"));

        // Set before the name, so that the clip starts without looping; a looping one would have
        // wrapped by 1.2 s and moved the root back.
        figure.Loop = false;
        figure.AnimationName = "move";
        _engine.Frames(60); // past its end: the root has moved by (100, 50) pixels and stays there
        AssertNear(new Vector3(2.1f, 2.7f, -3f), follower.Transform.Position);

        // Only the offset from the figure is mirrored: the bone was 1.1 units to the right of x =
        // 1 and is now 1.1 to the left.
        figure.Skeleton!.ScaleX = -1f; // mirrored
        _engine.Frames(1);
        AssertNear(new Vector3(1f - 1.1f, 2.7f, -3f), follower.Transform.Position);

        anchor.BoneName = "nope";
        _engine.Frames(2);
        // An unknown bone is no error: frames run on, and the anchor reports that it could not
        // place its object.
        Assert.False(anchor.UpdatePosition());
    }

    private static void Camera()
    {
        var eye = new SceneObject("eye");
        // Stands 10 units back from the z = 0 plane in which the figures are placed.
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

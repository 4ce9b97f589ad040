/*
 * Checks the life of asset handles: loading by address, completion, reference counting, release
 * and failure. A decoder runs on a worker, but the completion is delivered on the main thread,
 * either in a frame, which the tests run with Frames or RunUntil, or inside WaitForCompletion.
 * Each successful handle holds a reference to its address, and the asset is unloaded when the last
 * one is released. The constructor gives every test a catalog with a good texture, an undecodable
 * one and one whose file is gone.
 */
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Assets;

public sealed class AssetSystemTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private readonly ContentEngine _engine = new();

    public AssetSystemTests()
    {
        _engine.Add("ui/red", "Content/ui/red.png", "Texture2D", ContentEngine.Png(4, 2, Red))
            .Add("ui/broken", "Content/ui/broken.png", "Texture2D", [1, 2, 3])
            .Add("ui/missing-file", "Content/ui/none.png", "Texture2D", ContentEngine.Png(1, 1, Red));
        // Add needs content to write, so the file is deleted afterwards. The catalog entry stays
        // and points at nothing.
        File.Delete(Path.Combine(_engine.AssetsDirectory, "Content/ui/none.png"));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LoadDecodesOnAWorkerAndCompletesOnTheMainThreadDuringAFrame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? decodeThread = null;
        AssetSystem.RegisterDecoder(new AssetDecoder("Probe", typeof(TextAsset), source =>
        {
            decodeThread = Environment.CurrentManagedThreadId;
            return new TextAsset(source.Address, source.ReadBytes());
        }));
        _engine.Add("data/probe", "probe.txt", "Probe", "hello");

        var handle = AssetSystem.LoadAssetAsync<TextAsset>("data/probe");
        var calls = new List<(int Thread, int Frame)>();
        handle.Completed += h => calls.Add((Environment.CurrentManagedThreadId, Time.FrameCount));
        // This can't race with the worker: even when decoding has finished, completion waits for a
        // frame and none has run yet.
        Assert.False(handle.IsDone);
        Assert.Empty(calls);

        _engine.RunUntil(() => handle.IsDone, "the load");
        Assert.Equal(AssetStatus.Succeeded, handle.Status);
        Assert.Equal("hello", handle.Result!.Text);
        Assert.NotEqual(mainThread, decodeThread);
        var call = Assert.Single(calls);
        Assert.Equal(mainThread, call.Thread);
        Assert.True(call.Frame > 0);
    }

    [Theory]
    [InlineData("ui/nothing-here", "not in the catalog")]
    [InlineData("ui/broken", "ui/broken")]
    [InlineData("ui/missing-file", "none.png")]
    public void BadAddressesAndFilesFailTheHandleWithAClearMessage(string address, string expected)
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(address);
        var called = 0;
        handle.Completed += _ => called++;
        _engine.RunUntil(() => handle.IsDone, address);

        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.Contains(address, handle.OperationException!.Message);
        // Searched in the full text, which includes inner exceptions, because the cause may stand
        // there and not in the outer message. The address has to be in the outer message itself.
        Assert.Contains(expected, handle.OperationException.ToString());
        Assert.Equal(1, called);
        // A failed load keeps no reference, so the caller has nothing to release.
        Assert.Equal(0, AssetSystem.GetReferenceCount(address));
    }

    [Fact]
    public void WrongTypeFailsWithoutThrowing()
    {
        var handle = AssetSystem.LoadAssetAsync<AudioClip>("ui/red");
        var called = 0;
        handle.Completed += _ => called++; // subscribed right after the start: still called, in a frame
        Assert.Equal((false, 0), (handle.IsDone, called));
        _engine.Frames(1);
        Assert.Equal(1, called);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("'ui/red' is a Texture2D, not a AudioClip", handle.OperationException!.Message);
        Assert.Equal(0, AssetSystem.GetReferenceCount("ui/red"));

        // A base type the asset is is fine.
        Assert.IsType<Texture2D>(AssetSystem.LoadAssetAsync<Texture>("ui/red").WaitForCompletion());
    }

    [Fact]
    public void SubscribersBeforeAndAfterCompletionAreEachCalledOnce()
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var early = 0;
        handle.Completed += _ => early++;
        _engine.RunUntil(() => handle.IsDone, "the load");
        _engine.Frames(3);

        // Subscribing to a finished handle still leads to a call by the time the next frames have
        // run, and must not call the early subscriber again.
        var late = 0;
        handle.Completed += h =>
        {
            late++;
            Assert.Same(handle.Result, h.Result);
        };
        _engine.Frames(3);
        Assert.Equal((1, 1), (early, late));
    }

    [Fact]
    public void WaitForCompletionOnTheMainThreadRunsThePendingCompletion()
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var called = 0;
        handle.Completed += _ => called++;

        var texture = handle.WaitForCompletion();
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // (3, 1) is the far corner of the 4 by 2 image, so a wrong size or a partly filled texture
        // would show here.
        Assert.Equal(Red, texture.GetPixel32(3, 1));
        Assert.Equal(1, called);

        _engine.Frames(2); // the posted completion finds the work done and does nothing
        Assert.Equal(1, called);
    }

    [Fact]
    public async Task WaitForCompletionOnAnotherThreadWaitsForTheFrame()
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var waiter = Task.Run(handle.WaitForCompletion);
        // Off the main thread the wait can only block, so this thread has to keep running frames
        // until the waiter gets its result.
        _engine.RunUntil(() => waiter.IsCompleted, "the waiting thread");
        Assert.Same(handle.Result, await waiter);
    }

    [Fact]
    public void SharedLoadsCountReferencesAndUnloadOnTheLastRelease()
    {
        var first = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var second = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        _engine.RunUntil(() => first.IsDone && second.IsDone, "both loads");
        var third = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var thirdCalls = new List<int>();
        third.Completed += _ => thirdCalls.Add(Environment.CurrentManagedThreadId);
        Assert.False(third.IsDone); // already loaded: completes in the next frame, not inside the call
        _engine.Frames(1);
        Assert.Equal([Environment.CurrentManagedThreadId], thirdCalls);

        var texture = first.Result!;
        Assert.Same(texture, second.Result);
        Assert.Same(texture, third.Result);
        // One reference for each load call, although all three share one texture. The fourth load
        // below raises the count to 4 and its release brings it back to 3.
        Assert.Equal(3, AssetSystem.GetReferenceCount("ui/red"));
        var fourth = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        Assert.Same(texture, fourth.WaitForCompletion()); // the pending completion is delivered inside the wait
        AssetSystem.Release(fourth);

        AssetSystem.Release(first);
        AssetSystem.Release(first); // a second release of one handle is ignored
        Assert.False(first.IsValid);
        Assert.Equal(2, AssetSystem.GetReferenceCount("ui/red"));

        // Releasing by asset gives up one reference without naming a handle: 2 becomes 1 and the
        // texture lives on. Releasing the third handle makes it 0 and unloads it.
        Assert.True(AssetSystem.Release(texture));
        Assert.False(texture.IsReleased);
        AssetSystem.Release(third);
        Assert.True(texture.IsReleased);
        Assert.Equal(0, AssetSystem.GetReferenceCount("ui/red"));
        // With no reference left, releasing by asset reports false instead of counting below zero.
        Assert.False(AssetSystem.Release(texture));

        // After the unload, the address is loaded afresh into a new texture.
        var again = AssetSystem.LoadAssetAsync<Texture2D>("ui/red").WaitForCompletion();
        Assert.NotSame(texture, again);
    }

    [Fact]
    public void ReleasingBeforeCompletionAbandonsTheLoad()
    {
        var handle = AssetSystem.LoadAssetAsync<Texture2D>("ui/red");
        var called = 0;
        handle.Completed += _ => called++;
        // The waiter may begin before or after the release below; in both cases it has to return
        // null and not hang.
        var waiter = Task.Run(handle.WaitForCompletion);
        AssetSystem.Release(handle);
        Assert.Equal(0, AssetSystem.GetReferenceCount("ui/red"));
#pragma warning disable xUnit1031 // blocking on purpose: the test is that a blocked waiter gets released
        Assert.True(waiter.Wait(TimeSpan.FromSeconds(10)), "a waiting thread stays blocked on a released handle");
        Assert.Null(waiter.Result);
#pragma warning restore xUnit1031
        // Leaves the worker time to finish decoding and post its completion. The frames on either
        // side of the sleep would deliver it, and it must neither call the subscriber nor bring
        // the reference back.
        _engine.Frames(5);
        Thread.Sleep(50);
        _engine.Frames(5);
        Assert.Equal(0, called);
        Assert.Equal(0, AssetSystem.GetReferenceCount("ui/red"));
    }

    [Fact]
    public void MaterialHoldsItsTextureUntilReleased()
    {
        _engine.Add("fx/dissolve", "fx/dissolve.json", "Material",
            """{ "shader": "Orvane/Dissolve", "texture": "ui/red", "floats": { "_Dissolution": 0.25 } }""")
            .Add("fx/bad-shader", "fx/bad.json", "Material", """{ "shader": "No/Such" }""");
        var handle = AssetSystem.LoadAssetAsync<Material>("fx/dissolve");
        _engine.RunUntil(() => handle.IsDone, "the material");

        var material = handle.Result!;
        Assert.Equal(Shader.DissolveName, material.Shader.Name);
        Assert.Equal(0.25f, material.GetFloat(Shader.DissolutionProperty));
        // The JSON sets no edge width, so this value is the shader's own default.
        Assert.Equal(0.06f, material.GetFloat(Shader.EdgeWidthProperty));
        // The material names its texture by address and holds a reference to it, though the test
        // never loaded "ui/red". Releasing the material gives that reference back and unloads the
        // texture.
        Assert.Equal(1, AssetSystem.GetReferenceCount("ui/red"));

        AssetSystem.Release(handle);
        Assert.Equal(0, AssetSystem.GetReferenceCount("ui/red"));
        Assert.True(((Texture2D)material.MainTexture!).IsReleased);

        var bad = AssetSystem.LoadAssetAsync<Material>("fx/bad-shader");
        bad.WaitForCompletion();
        Assert.Contains("unknown shader 'No/Such'", bad.OperationException!.Message);
    }

    [Fact]
    public void InstancesOfATemplateAreIndependentCopies()
    {
        // In this raw string only double braces insert a value, so the single braces of the JSON
        // stay as they are. The component is named by its full type name.
        _engine.Add("role/probe", "role/probe.json", "SceneObject", $$"""
            { "name": "probe", "position": [1, 2, 0],
              "components": [ { "type": "{{typeof(TemplateProbe).FullName}}", "fields": { "hitPoints": 30, "label": "slime" } } ],
              "children": [ { "name": "shadow" } ] }
            """);
        var a = AssetSystem.InstantiateAsync("role/probe");
        var b = AssetSystem.InstantiateAsync("role/probe");
        _engine.RunUntil(() => a.IsDone && b.IsDone, "two instances");

        var first = a.Result!;
        var second = b.Result!;
        Assert.NotSame(first, second);
        // Each instance holds its own reference to the template's address.
        Assert.Equal(2, AssetSystem.GetReferenceCount("role/probe"));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), first.Transform.LocalPosition);
        Assert.NotNull(first.Transform.Find("shadow"));
        // Changes one copy only; the second instance and the template, loaded below, must still
        // hold 30.
        first.GetComponent<TemplateProbe>()!.hitPoints = 5;
        Assert.Equal(30, second.GetComponent<TemplateProbe>()!.hitPoints);
        Assert.Equal("slime", second.GetComponent<TemplateProbe>()!.label);
        Assert.True(first.ActiveInHierarchy);

        var template = AssetSystem.LoadAssetAsync<SceneObject>("role/probe").WaitForCompletion()!;
        Assert.Equal(30, template.GetComponent<TemplateProbe>()!.hitPoints);
        Assert.Null(SceneObject.Find("probe")); // the template is not in the scene

        // An instance can be released through its object or through its handle. Both are checked
        // as destroyed after the next frame. Two instances and the loaded template made three
        // references, so the template's own is left.
        Assert.True(AssetSystem.Release(first));
        AssetSystem.Release(b);
        _engine.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, AssetSystem.GetReferenceCount("role/probe"));
    }

    [Fact]
    public void ABrokenTemplateFailsItsInstantiation()
    {
        _engine.Add("role/broken", "role/broken.json", "SceneObject", """{ "name": "x", "components": [ { "type": "No.Such.Component" } ] }""");
        var handle = AssetSystem.InstantiateAsync("role/broken");
        handle.WaitForCompletion();
        Assert.Equal(AssetStatus.Failed, handle.Status);
        // The message has to name both the unknown component and the address, so that the faulty
        // file can be found.
        Assert.Contains("No.Such.Component", handle.OperationException!.Message);
        Assert.Contains("role/broken", handle.OperationException.Message);
    }

    [Fact]
    public void PackagedResourcesLoadAsContentTypes()
    {
        // Resources are loaded by their path below this directory, without the extension.
        var directory = Directory.CreateDirectory(Path.Combine(_engine.AssetsDirectory, "Resources", "pics")).FullName;
        File.WriteAllBytes(Path.Combine(directory, "logo.png"), ContentEngine.Png(2, 3, Red));
        File.WriteAllBytes(Path.Combine(directory, "beep.wav"), Audio.AudioTests.Wave(1, 8000, 16, 800));
        File.WriteAllBytes(Path.Combine(directory, "bad.png"), [1, 2, 3]);

        // The same file can be loaded as a texture or as a sprite, depending on the type asked
        // for.
        Assert.Equal((2, 3), (Resources.Load<Texture2D>("pics/logo")!.Width, Resources.Load<Sprite>("pics/logo")!.Rect.Height));
        // 800 samples at 8000 per second last 0.1 s; the comparison is to three decimals.
        Assert.Equal(0.1f, Resources.Load<AudioClip>("pics/beep")!.Length, 3);
        // Asking for the wrong type and loading undecodable bytes both give null and don't throw,
        // unlike a handle, which keeps the exception.
        Assert.Null(Resources.Load<Texture2D>("pics/beep"));
        Assert.Null(Resources.Load<Texture2D>("pics/bad"));
    }

    [Fact]
    public void WithoutInitializeTheCatalogOfTheEnginesAssetsDirectoryIsRead()
    {
        // Drops the catalog in use, so the next access has to read the one in the engine's assets
        // directory.
        AssetSystem.Reset();
        Assert.Equal(Path.GetFullPath(_engine.AssetsDirectory), AssetSystem.Catalog.RootDirectory);
        Assert.NotNull(AssetSystem.LoadAssetAsync<Texture2D>("ui/red").WaitForCompletion());
    }
}

/*
 * Checks how an animator controller is built from JSON and how an Animator plays it on a
 * SpriteRenderer. The first two tests pass FromJson a lookup that returns a hand-made atlas
 * whatever name is asked for; the last one loads the same JSON through the asset catalog, so that
 * its atlas is found by address. Playback is moved mostly with explicit Advance calls, which makes
 * the clip times exact.
 */
using System.Numerics;
using Orvane.Engine.Animation;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// "idle" shows two frames over 1 s, so 0.5 s each. "hop" has a frame rate instead of a length:
    /// one frame at 4 per second lasts 0.25 s. The "*" transition can start from any clip, the
    /// other one only from "hop".
    /// </summary>
    private const string Controller = """
        { "atlas": "demo/sheet", "parameters": { "state": 0 },
          "clips": [ { "name": "idle", "frames": ["a", "b"], "length": 1.0 },
                     { "name": "hop", "frames": ["c"], "frameRate": 4, "loop": false } ],
          "transitions": [ { "from": "*", "to": "hop", "parameter": "state", "equals": 1 },
                           { "from": "hop", "to": "idle", "parameter": "state", "equals": 0 } ] }
        """;

    private readonly ContentEngine _engine = new();
    private readonly SpriteAtlas _atlas;

    public AnimatorTests()
    {
        var texture = new Texture2D(30, 10);
        // Cuts the 30 by 10 texture into three 10 by 10 sprites at x = 0, 10 and 20.
        _atlas = new SpriteAtlas("sheet", texture,
            new[] { "a", "b", "c" }.Select((n, i) => new Sprite(texture, new SpriteRect(i * 10, 0, 10, 10), new Vector2(0.5f, 0.5f), 100f, n)));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ClipsAdvanceAndFollowIntegerParameters()
    {
        var controller = AnimatorController.FromJson(Controller, "slime", _ => _atlas);
        Assert.Equal(0.25f, controller.FindClip("hop")!.Length);
        var obj = new SceneObject("slime");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        Assert.Equal("idle", animator.CurrentClip!.Name);
        Assert.Equal("a", sprite.Sprite!.Name);

        // 0.6 s lies in the second half of the 1 s clip, hence "b". Another 0.5 s makes 1.1 s,
        // which wraps to 0.1 s.
        animator.Advance(0.6f);
        Assert.Equal("b", sprite.Sprite!.Name);
        animator.Advance(0.5f); // loops back to the first frame
        Assert.Equal("a", sprite.Sprite!.Name);

        animator.SetInteger("state", 1);
        animator.Advance(0.1f);
        Assert.Equal("hop", animator.CurrentClip.Name);
        Assert.Equal("c", sprite.Sprite!.Name);
        Assert.False(animator.IsFinished);
        // "hop" doesn't loop: 0.1 s was short of its 0.25 s, and 0.3 s in total is past the end.
        animator.Advance(0.2f);
        Assert.True(animator.IsFinished);

        animator.SetInteger("state", 0);
        // Here an engine frame, not a direct Advance, makes the animator take the transition back.
        _engine.Frames(1);
        Assert.Equal("idle", animator.CurrentClip.Name);

        animator.SetInteger("missing", 3); // a warning, nothing else
        Assert.Equal(0, animator.GetInteger("missing"));
        animator.Play("nope");
        Assert.Equal("idle", animator.CurrentClip.Name);
    }

    /// <summary>
    /// Each case has one fault: a frame the atlas lacks, a clip with neither length nor frame rate,
    /// and a transition to a clip that isn't defined.
    /// </summary>
    [Theory]
    [InlineData("""{ "atlas": "s", "clips": [ { "name": "x", "frames": ["zz"], "length": 1 } ] }""", "frame 'zz'")]
    [InlineData("""{ "atlas": "s", "clips": [ { "name": "x", "frames": ["a"] } ] }""", "neither \"length\"")]
    [InlineData("""{ "atlas": "s", "clips": [ { "name": "x", "frames": ["a"], "length": 1 } ], "transitions": [ { "to": "y", "parameter": "p", "equals": 1 } ] }""", "unknown clip 'y'")]
    public void MalformedControllersNameTheirFault(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(json, "bad", _ => _atlas));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void ControllerLoadsThroughTheCatalogWithItsAtlas()
    {
        _engine.Add("demo/sheet", "demo/sheet.json", "SpriteAtlas",
                """{ "texture": "sheet.png", "regions": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "b", "rect": [1, 0, 1, 1] }, { "name": "c", "rect": [0, 0, 2, 1] } ] }""")
            .Add("demo/sheet-png", "demo/sheet.png", "Texture2D", ContentEngine.Png(2, 1, Color32.White))
            .Add("demo/slime", "demo/slime.json", "AnimatorController", Controller);
        var controller = Orvane.Engine.Assets.AssetSystem.LoadAssetAsync<AnimatorController>("demo/slime").WaitForCompletion()!;
        Assert.Equal(["idle", "hop"], controller.Clips.Select(c => c.Name));
        // The loaded controller itself holds this one reference to its atlas; the test never loads
        // the atlas directly.
        Assert.Equal(1, Orvane.Engine.Assets.AssetSystem.GetReferenceCount("demo/sheet"));
    }
}

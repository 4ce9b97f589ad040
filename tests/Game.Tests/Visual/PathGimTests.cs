/*
 * Drives a PathGim through whole engine frames and checks the walker's position, its mirroring and
 * the "Move" value of its animator. The constructor builds one walker; Walk then attaches a
 * PathGim, hands it the path with SetData and starts it with SetAni, in that order. Time passes
 * only through Frames and FramesUntil, at 60 frames per second of game time, so expected positions
 * follow from frame counts. The walker is a separate object from the one that carries the PathGim,
 * which lets tests deactivate or destroy the path while the walker lives on.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Animation;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Services;

namespace Orvane.Game.Tests.Visual;

public sealed class PathGimTests : IDisposable
{
    // Equal segments along x: with one second per pass B is passed at 0.5 s, C reached at 1 s.
    private static readonly Vector3[] Abc = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)];

    /// <summary>
    /// xUnit builds a new instance for each test case, so engine and walker start fresh. This
    /// initializer runs before the constructor body, so the engine exists before the first scene
    /// object does.
    /// </summary>
    private readonly HeadlessEngine _engine = new();
    private readonly SceneObject _walker;
    private readonly SpriteRenderer _picture;
    private readonly Animator _animator;

    public PathGimTests()
    {
        _walker = new SceneObject("soldier");
        _picture = _walker.AddComponent<SpriteRenderer>();
        _picture.Sprite = Sprite.Create(new Texture2D(4, 4));
        _animator = _walker.AddComponent<Animator>();
        var clip = new AnimationClip("walk", [_picture.Sprite], 1f);
        _animator.Controller = new AnimatorController("soldier", [clip], new Dictionary<string, int> { ["Move"] = 0 }, []);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Mirroring and "Move" are compared as one pair, so a failure shows both values.
    /// </summary>
    private (bool Mirrored, int Move) Look => (_picture.FlipX, _animator.GetInteger("Move"));

    /// <summary>
    /// The time is for a whole pass, not for a segment: Abc is 2 units long, so by default the
    /// walker covers 1/30 unit per frame and reaches C after 60 frames.
    /// </summary>
    private PathGim Walk(MoveType moveType, AniType[] directions, Vector3[]? points = null, float moveTime = 1f, SceneObject? owner = null)
    {
        var gim = (owner ?? new SceneObject("path")).AddComponent<PathGim>();
        // The path has to be set first, because SetAni checks it and starts the walk; until then
        // gim.tween is null.
        gim.SetData(false, points ?? Abc, moveTime, moveType, directions);
        gim.SetAni(_walker);
        return gim;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _engine.Frame();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames it took.</summary>
    private int FramesUntil(Func<bool> done, int limit)
    {
        // The condition is tested after each frame, so one that already holds still costs a frame
        // and returns 1.
        for (var frames = 1; frames <= limit; frames++)
        {
            _engine.Frame();
            if (done())
            {
                return frames;
            }
        }
        // Throwing at the limit makes a walk that never pauses or resumes fail the test instead of
        // hanging it.
        throw new TimeoutException($"Condition not met within {limit} frames.");
    }

    [Fact]
    public void Turning_back_at_once_picks_each_segments_animation_and_mirroring()
    {
        // B-C takes entry 1 of the directions and A-B entry 0, in both passes; walking back swaps
        // "Move" between 0 and 1 but keeps the mirroring.
        var gim = Walk(MoveType.Back, [AniType.RightDown, AniType.RightUp, AniType.RightUp]);

        // (frames from the start, x, mirrored, "Move", testType, reverse): A-B, B-C, C-B, B-A, A-B again.
        (int Frame, float X, bool Mirrored, int Move, int TestType, bool Reverse)[] expected =
        [
            (15, 0.5f, true, 0, 2, false),
            (45, 1.5f, false, 1, 3, false),
            (75, 1.5f, false, 0, 0, true),
            (105, 0.5f, true, 1, 1, true),
            (135, 0.5f, true, 0, 2, false),
        ];
        var frame = 0;
        foreach (var step in expected)
        {
            // The table holds frames counted from the start, so only the difference is stepped: 45
            // - 15 = 30. Each sample falls in the middle of a 30-frame segment, away from the
            // switch at its ends.
            Frames(step.Frame - frame);
            frame = step.Frame;
            Assert.Equal(step.X, _walker.Transform.LocalPosition.X, 3);
            Assert.Equal((step.Mirrored, step.Move), Look);
            Assert.Equal(step.TestType, gim.testType);
            Assert.Equal(step.Reverse, gim.reverse);
        }
        Assert.False(gim.isStart);
        // MoveType.Back turns without a pause, so the tween is still running after two turns.
        Assert.False(gim.tween!.IsPaused);
    }

    /// <summary>
    /// Each row follows one pattern: walking back swaps "Move" 0 and 1, standing adds 2 to the
    /// walking value that led there, and the two testType values add up to 3. LeftDown walks with 0
    /// and stands with 2, then walks back with 1 and stands with 3.
    /// </summary>
    public static TheoryData<AniType, bool, int, int, int, int, int, int> Directions => new()
    {
        // direction, mirrored, Move walking / walking back, Move standing at the far / near end, testType walking / back
        { AniType.LeftDown, false, 0, 1, 2, 3, 0, 3 },
        { AniType.LeftUp, true, 1, 0, 3, 2, 1, 2 },
        { AniType.RightDown, true, 0, 1, 2, 3, 2, 1 },
        { AniType.RightUp, false, 1, 0, 3, 2, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Each_direction_sets_its_walking_and_standing_animation(AniType direction, bool mirrored, int walk, int walkBack, int standFar, int standNear, int testType, int testTypeBack)
    {
        // Both entries hold the same direction, so the result does not depend on which entry is
        // used for walking and which for standing.
        var gim = Walk(MoveType.Wait, [direction, direction], [new(0f, 0f, 0f), new(1f, 0f, 0f)]);

        Frames(30);
        Assert.Equal((mirrored, walk), Look);
        Assert.Equal(testType, gim.testType);

        FramesUntil(() => gim.tween!.IsPaused, 60);
        Assert.Equal((mirrored, standFar), Look);

        // The longest wait is 4 s, or 240 frames, so 300 leaves a margin.
        FramesUntil(() => !gim.tween!.IsPaused, 300);
        Frames(30);
        Assert.Equal((mirrored, walkBack), Look);
        Assert.Equal(testTypeBack, gim.testType);

        FramesUntil(() => gim.tween!.IsPaused, 60);
        Assert.Equal((mirrored, standNear), Look);
        Assert.Equal(Vector3.Zero, _walker.Transform.LocalPosition);
    }

    [Fact]
    public void An_unknown_direction_selects_move_zero_and_leaves_mirroring_and_test_type_alone()
    {
        // Mirroring starts as true and testType is set to 42, so a write to either would show.
        _picture.FlipX = true;
        var unknown = (AniType)7;
        var gim = Walk(MoveType.Wait, [unknown, unknown], [new(0f, 0f, 0f), new(1f, 0f, 0f)]);
        gim.testType = 42;
        // "Move" is moved off zero, so the 0 expected below can only come from the component
        // writing it.
        _animator.SetInteger("Move", 3);

        Frames(30);
        Assert.Equal((true, 0), Look);
        // Set to 3 again before the stop, to prove that standing writes 0 too and does not just
        // keep the walking value.
        _animator.SetInteger("Move", 3);
        FramesUntil(() => gim.tween!.IsPaused, 60);
        Assert.Equal((true, 0), Look);
        Assert.Equal(42, gim.testType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Waiting_stands_three_or_four_seconds_as_the_engine_random_says(int seed)
    {
        // The test draws the wait itself and then sets the same seed again, so the component's
        // draw gives the same number. This holds only while nothing else draws from EngineRandom
        // before the walker stops.
        EngineRandom.SetSeed(seed);
        var seconds = EngineRandom.Range(3, 5);
        EngineRandom.SetSeed(seed);
        var gim = Walk(MoveType.Wait, [AniType.RightDown, AniType.RightUp, AniType.RightUp]);

        // A pass takes 60 frames; the extra one allows for rounding in the summed frame times.
        FramesUntil(() => gim.tween!.IsPaused, 61);
        Assert.Equal(Abc[2], _walker.Transform.LocalPosition);
        Assert.Equal((false, 3), Look); // standing at C faces up with entry 2 of the table
        Assert.True(gim.reverse);

        var standing = FramesUntil(() => !gim.tween!.IsPaused, 300);
        // A wait of 3 s may take 179 to 181 frames, one of 4 s 239 to 241.
        Assert.InRange(standing, (seconds * 60) - 1, (seconds * 60) + 1);
        Assert.Equal(2f - (2f / 60f), _walker.Transform.LocalPosition.X, 4); // walks on in the frame the wait ends

        Frames(15);
        Assert.Equal((false, 0), Look); // RightUp walked back
        Assert.True(_walker.Transform.LocalPosition.X < 2f);
    }

    [Fact]
    public void The_engine_random_gives_both_three_and_four_second_waits()
    {
        // The upper bound of Range is exclusive, so 5 must not turn up. Twenty seeds are enough to
        // see both other values, which shows that the wait really varies.
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 20; seed++)
        {
            EngineRandom.SetSeed(seed);
            seen.Add(EngineRandom.Range(3, 5));
        }
        Assert.Equal([3, 4], seen.Order());
    }

    [Fact]
    public void Resume_while_standing_walks_on_at_once_and_cancels_the_timed_resume()
    {
        var gim = Walk(MoveType.Wait, [AniType.RightDown, AniType.RightUp, AniType.RightUp], moveTime: 10f);
        // The pass lasts 10 s here, so reaching C takes about 600 frames.
        FramesUntil(() => gim.tween!.IsPaused, 601);
        // Half a second into a wait of at least 3 s, the timed resume is still pending when Resume
        // is called.
        Frames(30);

        gim.Resume();
        // Checked before another frame runs: Resume itself must switch to the walking animation.
        Assert.Equal((false, 0), Look);
        Frames(1);
        Assert.True(_walker.Transform.LocalPosition.X < 2f);

        // Someone else holds the walker: the cancelled timed resume (due within 4 s) must not release it.
        gim.tween!.Pause();
        // 300 frames outlast the longest wait of 240, so a timed resume left pending would have
        // fired by now.
        Frames(5 * 60);
        Assert.True(gim.tween.IsPaused);
    }

    [Fact]
    public void A_wait_asked_for_while_the_components_object_is_inactive_does_not_stop_the_walker()
    {
        var owner = new SceneObject("path");
        // Deactivated before the component is added, so the wait is asked for on an inactive
        // object. The walker itself stays active and keeps moving.
        owner.SetActive(false);
        var gim = Walk(MoveType.Wait, [AniType.RightDown, AniType.RightUp, AniType.RightUp], owner: owner);

        // 60 frames reach C and 15 more lead back half a unit, from x 2 to 1.5; a walker that had
        // stopped would still be at 2.
        Frames(60 + 15);

        Assert.False(gim.tween!.IsPaused);
        Assert.True(gim.reverse);
        Assert.Equal(1.5f, _walker.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_wait_running_when_the_object_is_deactivated_ends_once_it_is_active_again()
    {
        EngineRandom.SetSeed(1);
        var owner = new SceneObject("path");
        var gim = Walk(MoveType.Wait, [AniType.RightDown, AniType.RightUp, AniType.RightUp], owner: owner);
        FramesUntil(() => gim.tween!.IsPaused, 61);

        owner.SetActive(false);
        // Six seconds are longer than any wait, yet the walker stays paused while the path object
        // is inactive.
        Frames(6 * 60);
        Assert.True(gim.tween!.IsPaused);

        owner.SetActive(true);
        // One active frame is enough, so the wait does not start over on activation.
        Frames(1);
        Assert.False(gim.tween.IsPaused);
    }

    /// <summary>
    /// A path needs more than one point and a direction for each point: the first row breaks the
    /// former rule, the second has two directions for three points. The message must name the
    /// member at fault.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "WayPoint")]
    [InlineData(3, 2, "aniTypeArry")]
    public void Starting_refuses_a_path_it_cannot_walk(int points, int directions, string named)
    {
        var gim = new SceneObject("path").AddComponent<PathGim>();
        gim.SetData(false, Abc[..points], 1f, MoveType.Back, new AniType[directions]);

        var error = Assert.Throws<InvalidOperationException>(() => gim.SetAni(_walker));

        Assert.Contains(named, error.Message);
        // The check comes before the tween is created, so a refused start leaves nothing running.
        Assert.Null(gim.tween);
    }

    [Fact]
    public void Destroying_the_component_stops_its_walker()
    {
        var owner = new SceneObject("path");
        var gim = Walk(MoveType.Back, [AniType.RightDown, AniType.RightUp, AniType.RightUp], owner: owner);
        Frames(15);

        SceneObject.Destroy(owner);
        Frames(15);
        // The reference position is taken some frames after Destroy, so the test does not depend
        // on the exact frame in which the walk ends.
        var x = _walker.Transform.LocalPosition.X;
        Frames(15);

        Assert.True(gim.tween!.IsKilled);
        Assert.Equal(x, _walker.Transform.LocalPosition.X);
    }

    [Fact]
    public void Starting_again_replaces_the_running_walk()
    {
        var gim = Walk(MoveType.Wait, [AniType.RightDown, AniType.RightUp, AniType.RightUp]);
        // The second start comes while the first walk stands waiting, so there is both a paused
        // tween and a pending resume to get rid of.
        FramesUntil(() => gim.tween!.IsPaused, 61);
        var first = gim.tween!;

        gim.SetData(false, [new(5f, 0f, 0f), new(5f, 1f, 0f)], 1f, MoveType.Back, [AniType.LeftUp, AniType.LeftUp]);
        gim.SetAni(_walker);
        Frames(15);

        Assert.True(first.IsKilled);
        // The new path is 1 unit long, so 15 of 60 frames give y 0.25; x 5 shows that the walker
        // left the old path at once.
        Assert.Equal(new Vector3(5f, 0.25f, 0f), _walker.Transform.LocalPosition);
        Assert.Equal((true, 1), Look); // the new path's first segment, walked up
        Frames(6 * 60);
        Assert.False(gim.tween!.IsPaused); // the old wait no longer resumes or pauses anything
    }
}

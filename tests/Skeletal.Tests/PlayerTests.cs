/*
 * Checks when the animation player raises its events, how it moves between entries on a track, and
 * what it writes to a skeleton. xUnit builds the class anew for each test, so each starts with an
 * empty log and a player whose four events append to it. Tests then advance time by hand through
 * Update and compare the whole log, which pins the order of events as well as their number.
 */
namespace Orvane.Skeletal.Tests;

public sealed class PlayerTests
{
    private readonly AnimationPlayer _player = new(Fixtures.Definition());
    private readonly List<string> _log = [];

    public PlayerTests()
    {
        _player.Started += e => _log.Add($"start {e.Clip.Name}");
        _player.EventFired += (e, ev) => _log.Add($"event {e.Clip.Name} {ev.Name} {ev.Int}");
        _player.Completed += e => _log.Add($"complete {e.Clip.Name}");
        _player.Ended += e => _log.Add($"end {e.Clip.Name}");
    }

    /// <summary>
    /// The clip lasts 2 s with its event at 0.5 s. Play time runs 1, 2.2, 2.7 and 6.7 s, so cycles
    /// end at 2, 4 and 6 s and the event passes at 0.5, 2.5, 4.5 and 6.5 s.
    /// </summary>
    [Fact]
    public void LoopingEntryCompletesEveryCycleAndFiresItsEventsEachTime()
    {
        _player.SetAnimation(0, "swing", loop: true);
        _player.Update(1f);
        _player.Update(1.2f);
        _player.Update(0.5f);
        _player.Update(4f); // from 2.7 s to 6.7 s: two cycles end, and the third's event passes
        Assert.Equal(["start swing", "event swing hit 3", "complete swing", "event swing hit 3", "complete swing", "event swing hit 3", "complete swing", "event swing hit 3"], _log);
        Assert.Equal(3, _player.CurrentOf(0)!.CompletedCount);
    }

    [Fact]
    public void NonLoopingEntryStartsFiresCompletesAndEndsThenLeavesTheTrack()
    {
        var entry = _player.SetAnimation(0, "swing", loop: false);
        var own = new List<string>();
        entry.Completed += _ => own.Add("own complete");
        entry.Ended += _ => own.Add("own end");
        _player.Update(0.4f);
        // One step from 0.4 to 3.4 s crosses both the event and the end at 2 s; the update after
        // it finds the track empty and must log nothing.
        _player.Update(3f);
        _player.Update(1f);
        Assert.Equal(["start swing", "event swing hit 3", "complete swing", "end swing"], _log);
        Assert.Equal(["own complete", "own end"], own);
        Assert.Null(_player.CurrentOf(0));
        Assert.True(entry.IsEnded);
        // The ended entry's last pose is still applied until the track is cleared.
        var skeleton = new Skeleton(_player.Definition);
        _player.Apply(skeleton);
        Assert.Equal(90f, skeleton.FindBone("upper")!.Rotation, 3);
        _player.SetAnimation(0, "move", true);
        _player.ClearTrack(0);
        // "move" keys only the root, so a value of 5 that survives Apply shows that the ended
        // swing no longer poses this bone.
        skeleton.FindBone("upper")!.Rotation = 5f;
        _player.Apply(skeleton);
        Assert.Equal(5f, skeleton.FindBone("upper")!.Rotation);
    }

    [Fact]
    public void ReplacingEndsTheCurrentEntryAndQueuedEntriesFollowTheirDelay()
    {
        _player.SetAnimation(0, "move", loop: true);
        _player.SetAnimation(0, "swing", loop: false);
        var queued = _player.AddAnimation(0, "move", loop: false, delay: 0f);
        // A delay of 0 is resolved to the 2 s length of the clip in front, so the queued entry
        // starts when that one ends.
        Assert.Equal(2f, queued.Delay);
        _player.Update(2.5f);
        Assert.Equal(["start move", "end move", "start swing", "event swing hit 3", "complete swing", "end swing", "start move"], _log);
        Assert.Same(queued, _player.CurrentOf(0));
        // The step overshoots the end by 0.5 s, and the next entry receives that remainder instead
        // of starting at 0.
        Assert.Equal(0.5f, queued.PlayTime, 4);
        // An explicit delay is not stretched to the clip's end: "move" is only at 0.75 of its 1 s
        // when it is replaced.
        var next = _player.AddAnimation(0, "swing", loop: true, delay: 0.25f);
        _player.Update(0.25f);
        Assert.Same(next, _player.CurrentOf(0));
    }

    [Fact]
    public void HandlersMayPlayAnotherClipWhenAnEntryEnds()
    {
        void BackToMove(PlaybackEntry ended)
        {
            // Unsubscribing before the new clip is set keeps a further end from calling the
            // handler again.
            _player.Ended -= BackToMove;
            _player.SetAnimation(0, "move", loop: true);
        }
        _player.SetAnimation(0, "swing", loop: false);
        _player.Ended += BackToMove;
        // Exactly the clip's length: reaching the end counts as completing it.
        _player.Update(2f);
        Assert.Equal("move", _player.CurrentOf(0)!.Clip.Name);
        Assert.Equal(["start swing", "event swing hit 3", "complete swing", "end swing", "start move"], _log);
    }

    [Theory]
    [InlineData(1f, 1f, 0.3f)]
    [InlineData(0.5f, 2f, 0.3f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2f, 0.25f, 0.15f)]
    public void PlayerAndEntryTimeScalesMultiply(float playerScale, float entryScale, float expectedTime)
    {
        var entry = _player.SetAnimation(0, "swing", loop: true);
        entry.TimeScale = entryScale;
        _player.TimeScale = playerScale;
        // The step is multiplied by both scales, as in 0.3 * 2 * 0.25 = 0.15; a player scale of 0
        // holds the entry still.
        _player.Update(0.3f);
        Assert.Equal(expectedTime, entry.PlayTime, 4);
    }

    [Fact]
    public void CrossFadesBlendFromThePreviousClip()
    {
        var definition = Fixtures.Definition();
        var player = new AnimationPlayer(new CrossFadeTable(definition) { DefaultFade = 0.5f });
        var skeleton = new Skeleton(definition);
        player.SetAnimation(0, "move", loop: true);
        player.Update(0.5f);
        player.SetAnimation(0, "swing", loop: true);
        // Half of the 0.5 s fade has passed. Swing is at 0.25 s of a linear 0 to 90 degree key,
        // thus 22.5 degrees, of which half counts.
        player.Update(0.25f);
        skeleton.ResetBonesToSetup();
        player.Apply(skeleton);
        // swing does not key the root, so the fading-out move (now at 0.75 s of its eased key) still
        // poses it; the upper bone is half way from its set-up angle to swing's.
        Assert.Equal(81.764f, skeleton.RootBone!.X, 2);
        Assert.Equal(90f + 22.5f * 0.5f, skeleton.FindBone("upper")!.Rotation, 2);
        // The fade is now 0.75 s old, past its 0.5 s, so the player must have let go of the old
        // entry.
        player.Update(0.5f);
        Assert.Null(player.CurrentOf(0)!.FadingFrom);
    }

    [Fact]
    public void UnknownClipsAreRefusedByName()
    {
        var error = Assert.Throws<ArgumentException>(() => _player.SetAnimation(0, "dance", true));
        Assert.Contains("'dance'", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => _player.TimeScale = -1f);
    }
}

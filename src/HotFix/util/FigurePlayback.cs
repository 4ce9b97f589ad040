using Orvane.Skeletal;

namespace HotFix_Orvane;

/// <summary>Clip changes shared by the figures of the interface and of the battle.</summary>
internal static class FigurePlayback
{
    /// <summary>
    /// Plays <paramref name="animationName"/> on track 0 of <paramref name="figure"/> unless nothing
    /// is loaded or it is already current (it is not restarted). A clip played without loop calls
    /// <paramref name="playDefault"/> when it runs out; one replaced before that does not.
    /// </summary>
    public static void Play(AnimatedSkeleton? figure, string animationName, bool isLoop, Action playDefault)
    {
        if (figure is not { Player: { } player } || figure.AnimationName == animationName)
        {
            return;
        }
        figure.Loop = isLoop;
        figure.AnimationName = animationName;
        if (isLoop || player.CurrentOf(0) is not { } played)
        {
            return;
        }
        Action<PlaybackEntry>? onEnd = null;
        onEnd = ended =>
        {
            if (!ReferenceEquals(ended, played))
            {
                return;
            }
            player.Ended -= onEnd;
            // Replaced by another clip: that clip stands, the default is not forced over it.
            if (player.CurrentOf(ended.TrackIndex) is null)
            {
                playDefault();
            }
        };
        player.Ended += onEnd;
    }
}

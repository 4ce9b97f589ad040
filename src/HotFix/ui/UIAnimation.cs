using System.Numerics;
using Orvane.Skeletal;

namespace HotFix_Orvane;

/// <summary>
/// A component that shows a skeletal animation through an <see cref="AnimationLoader"/> child.
/// Subclasses say which clip is the resting one in <see cref="PlayDefaultAnimation"/>; a clip
/// played once returns to it when it ends.
/// </summary>
public abstract class UIAnimation : UIComponent
{
    public const int defaultWidth = 100;
    public const int defaultHeight = 100;

    // Skeleton units are a hundredth of a skeleton pixel; this brings them back to UI pixels.
    private const float UnitsToPixels = 100f;

    private float _animationScale = 1f;
    private SkeletonAsset? _asset;
    private AnimationLoader? _animationLoader;
    private AnimationPlayer? _listenedPlayer;

    /// <summary>The figure shown, or null when no loader was created.</summary>
    public AnimatedSkeleton? animation => _animationLoader?.Animation;

    /// <summary>The skeleton data shown, or null.</summary>
    public SkeletonAsset? asset => _asset;

    /// <summary>The factor on the figure's size; sets the figure's local scale to (value × 100, value × 100, 1).</summary>
    public float animationScale
    {
        get => _animationScale;
        set
        {
            _animationScale = value;
            if (animation is { } figure)
            {
                figure.Transform.LocalScale = new Vector3(value * UnitsToPixels, value * UnitsToPixels, 1f);
            }
        }
    }

    /// <summary>The skeleton's current skin, or null.</summary>
    public Skin? skin => animation?.Skeleton?.Skin;

    /// <summary>The name of the skeleton's current skin, or null.</summary>
    public string? skinName => animation?.SkinName;

    /// <summary>Makes the named skin current.</summary>
    /// <exception cref="InvalidOperationException">No animation was created.</exception>
    /// <exception cref="ArgumentException">The skeleton has no such skin.</exception>
    public void SetSkin(string name) => RequireAnimation().SetSkin(name);

    /// <summary>
    /// Plays a clip on track 0 unless it is already current (it is not restarted). A clip played
    /// without loop returns to <see cref="PlayDefaultAnimation"/> when it runs out; one replaced
    /// before that does not.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no clip of that name.</exception>
    public void Play(string animationName, bool isLoop = false) =>
        FigurePlayback.Play(animation, animationName, isLoop, PlayDefaultAnimation);

    /// <summary>Plays the resting clip.</summary>
    public abstract void PlayDefaultAnimation();

    protected override void OnInit()
    {
        base.OnInit();
        name = "AnimationComponent";
        width = defaultWidth;
        height = defaultHeight;
    }

    /// <summary>Adds a loader showing <paramref name="asset"/> over the wrapper, the skeleton's origin at the bottom centre.</summary>
    protected virtual void CreateAnimationLoader(SkeletonAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _asset = asset;
        var loader = new AnimationLoader { AutoSize = true };
        loader.SetPivot(0.5f, 0.5f, true);
        var w = width;
        var h = height;
        loader.SetAnimation(asset, (int)w, (int)h, new Vector2(w * 0.5f, h));
        // A loader replaced while on stage hands its notifications over to the new figure.
        var listening = _listenedPlayer is not null;
        Unlisten();
        _animationLoader?.Dispose();
        _animationLoader = loader;
        AddChild(loader);
        loader.Center(true);
        animationScale = 1f;
        if (listening)
        {
            Listen();
        }
    }

    protected override void OnEnter() => Listen();

    protected override void OnExit() => Unlisten();

    protected virtual void OnAnimationStart(PlaybackEntry trackEntry)
    {
    }

    protected virtual void OnAnimationEnd(PlaybackEntry trackEntry)
    {
    }

    protected virtual void OnAnimationCompleted(PlaybackEntry trackEntry)
    {
    }

    protected virtual void OnAnimationDefinedEvent(PlaybackEntry trackEntry, SkeletonEvent e)
    {
    }

    private void Listen()
    {
        if (_listenedPlayer is not null || animation?.Player is not { } player)
        {
            return;
        }
        player.Started += OnAnimationStart;
        player.Ended += OnAnimationEnd;
        player.Completed += OnAnimationCompleted;
        player.EventFired += OnAnimationDefinedEvent;
        _listenedPlayer = player;
    }

    private void Unlisten()
    {
        if (_listenedPlayer is not { } player)
        {
            return;
        }
        player.Started -= OnAnimationStart;
        player.Ended -= OnAnimationEnd;
        player.Completed -= OnAnimationCompleted;
        player.EventFired -= OnAnimationDefinedEvent;
        _listenedPlayer = null;
    }

    private AnimatedSkeleton RequireAnimation() => animation
        ?? throw new InvalidOperationException($"{this}: no animation was created (call CreateAnimationLoader first).");
}

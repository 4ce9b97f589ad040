using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Physics;
using Orvane.Skeletal;
using Pellam;

namespace HotFix_Orvane.Battle;

/// <summary>
/// A figure in the scene: owns a scene object, loads an animation object by address under it and
/// hooks the engine's per-object moments of that object to its own virtual steps.
/// </summary>
public class BaseAnimation
{
    /// <summary>
    /// Loads and instantiates the scene object at an address; the callback receives it, or null when
    /// the load failed. The host's loader by default.
    /// </summary>
    public static Action<string, Action<SceneObject?>> SceneObjectLoader = LoadThroughHost;

    public SceneObject sceneObject;
    protected float _animationScale;
    protected SkeletonAsset? _asset;
    public AnimatedSkeleton? animation;
    public Collider2D? collider;
    public Rigidbody2D? rigidBody;
    public BaseComponent? baseComponent;

    private AnimationPlayer? _listenedPlayer;
    private bool _waitingForSkeleton;
    private Action<BaseAnimation>? _whenLoaded;

    public BaseAnimation(string? name = null)
    {
        _animationScale = 1f;
        sceneObject = name is null ? new SceneObject("SceneObject") : new SceneObject(name);
    }

    public Transform transform => sceneObject.Transform;

    public CollisionBehavior? collision => baseComponent as CollisionBehavior;

    /// <summary>Whether the animation object has arrived and carries the hook component.</summary>
    public bool isLoaded => baseComponent is not null;

    public float animationScale
    {
        get => _animationScale;
        set
        {
            _animationScale = value;
            if (animation is not null)
            {
                animation.Transform.LocalScale = new Vector3(value * 100f, value * 100f, 1f);
            }
        }
    }

    public string? skinName => animation?.SkinName;

    public Skin? skin => animation?.Skeleton?.Skin;

    public void SetSkin(string name)
    {
        if (animation is null)
        {
            return;
        }
        if (animation.IsInitialized)
        {
            animation.SetSkin(name);
        }
        else
        {
            animation.InitialSkin = name;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> once the animation object has loaded (at once when it has);
    /// never when the load fails.
    /// </summary>
    public void WhenLoaded(Action<BaseAnimation> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (isLoaded)
        {
            action(this);
        }
        else
        {
            _whenLoaded += action;
        }
    }

    /// <summary>Loads and instantiates the scene object at <paramref name="res"/>; set-up continues when it arrives.</summary>
    public void LoadAnimation(string res)
    {
        ArgumentException.ThrowIfNullOrEmpty(res);
        SceneObjectLoader(res, loaded => OnAnimationLoaded(res, loaded));
    }

    /// <summary>
    /// Plays a clip on track 0 unless nothing is loaded or it is already playing; a clip played
    /// without loop returns to <see cref="PlayDefaultAnimation"/> when it ends.
    /// </summary>
    public void Play(string animationName, bool isLoop = false) =>
        FigurePlayback.Play(animation, animationName, isLoop, PlayDefaultAnimation);

    public virtual void PlayDefaultAnimation()
    {
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>Subscribes the animation handlers to the skeleton's player (once it is set up).</summary>
    protected virtual void OnActivated()
    {
        if (animation is null || _listenedPlayer is not null)
        {
            return;
        }
        if (animation.Player is { } player)
        {
            player.Started += OnAnimationStart;
            player.Ended += OnAnimationEnd;
            player.Completed += OnAnimationCompleted;
            player.EventFired += OnAnimationDefinedEvent;
            _listenedPlayer = player;
        }
        else if (!_waitingForSkeleton)
        {
            // A skeleton loaded by address gets its player a few frames after the object runs.
            _waitingForSkeleton = true;
            animation.Initialized += OnSkeletonInitialized;
        }
    }

    protected virtual void OnDeactivated()
    {
        if (_waitingForSkeleton && animation is not null)
        {
            _waitingForSkeleton = false;
            animation.Initialized -= OnSkeletonInitialized;
        }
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

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnAnimationStart(PlaybackEntry trackEntry) => Log.Debug("OnAnimationStart...");

    protected virtual void OnAnimationEnd(PlaybackEntry trackEntry) => Log.Debug("OnAnimationEnd...");

    protected virtual void OnAnimationCompleted(PlaybackEntry trackEntry)
    {
    }

    protected virtual void OnAnimationDefinedEvent(PlaybackEntry trackEntry, SkeletonEvent e) => Log.Debug("OnAnimationDefinedEvent:", e);

    private static void LoadThroughHost(string res, Action<SceneObject?> callback)
    {
        var host = Game.Instance ?? throw new InvalidOperationException("Loading the animation object '" + res + "' needs the host Game, which is not attached yet.");
        host.LoadSceneObject(res, true, callback);
    }

    private void OnSkeletonInitialized(AnimatedSkeleton figure)
    {
        figure.Initialized -= OnSkeletonInitialized;
        _waitingForSkeleton = false;
        if (baseComponent is { IsActiveAndEnabled: true })
        {
            OnActivated();
        }
    }

    private void OnAnimationLoaded(string res, SceneObject? loaded)
    {
        if (loaded is null)
        {
            Log.Error("Load animation failed:", res);
            _whenLoaded = null;
            return;
        }
        if (sceneObject.IsDestroyed)
        {
            Log.Error("Animation arrived after its unit was destroyed:", res);
            SceneObject.Destroy(loaded);
            _whenLoaded = null;
            return;
        }
        loaded.Transform.SetParent(sceneObject.Transform, keepWorldPosition: false);
        animation = loaded.GetComponent<AnimatedSkeleton>();
        collider = loaded.GetComponent<Collider2D>();
        rigidBody = loaded.GetComponent<Rigidbody2D>();
        BaseComponent hook = collider is not null
            ? CollisionBehavior.AddIfNotExists(loaded)
            : loaded.GetOrAddComponent<BaseComponent>();
        hook.onStart = OnStart;
        hook.onEnable = OnActivated;
        hook.onDisable = OnDeactivated;
        hook.onDestroy = OnDestroyed;
        baseComponent = hook;
        // The object was already running when the hook arrived, so its enable moment has passed.
        if (hook.IsActiveAndEnabled)
        {
            OnActivated();
        }
        var waiting = _whenLoaded;
        _whenLoaded = null;
        waiting?.Invoke(this);
    }
}

using Orvane.Engine.Rendering;

namespace Orvane.Engine.Animation;

/// <summary>
/// Plays the sprite-frame clips of a controller on the object's <see cref="SpriteRenderer"/>.
/// Every frame it first follows the controller's transitions (the first whose parameter matches),
/// then advances the current clip by the scaled frame time times <see cref="Speed"/>. Unknown
/// parameter or clip names log a warning and change nothing.
/// </summary>
public sealed class Animator : Behaviour
{
    [TemplateField] private AnimatorController? _controller;
    [TemplateField] private float _speed = 1f;
    private Dictionary<string, int>? _parameters;
    private SpriteRenderer? _target;

    /// <summary>The controller; setting one resets the parameters and starts its default clip.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _parameters = null;
            CurrentClip = null;
            Restart();
        }
    }

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Seconds since the current clip started.</summary>
    public float CurrentTime { get; private set; }

    /// <summary>True when the current clip does not loop and has reached its end.</summary>
    public bool IsFinished => CurrentClip is { Loop: false } clip && CurrentTime >= clip.Length;

    public void SetInteger(string name, int value)
    {
        var parameters = Parameters();
        if (parameters is null || !parameters.ContainsKey(name))
        {
            EngineLog.Warning($"{this}: no integer parameter '{name}'.");
            return;
        }
        parameters[name] = value;
    }

    /// <summary>The parameter's value; 0 (with a warning) for an unknown name.</summary>
    public int GetInteger(string name)
    {
        if (Parameters() is { } parameters && parameters.TryGetValue(name, out var value))
        {
            return value;
        }
        EngineLog.Warning($"{this}: no integer parameter '{name}'.");
        return 0;
    }

    /// <summary>Starts the named clip from its beginning.</summary>
    public void Play(string clipName)
    {
        var clip = _controller?.FindClip(clipName);
        if (clip is null)
        {
            EngineLog.Warning($"{this}: no clip '{clipName}' in controller '{_controller?.Name}'.");
            return;
        }
        CurrentClip = clip;
        CurrentTime = 0f;
        ShowFrame();
    }

    /// <summary>Advances by a time step now (the engine calls it every frame with the scaled delta).</summary>
    public void Advance(float seconds)
    {
        if (_controller is null)
        {
            return;
        }
        if (CurrentClip is null)
        {
            Restart();
        }
        var parameters = Parameters()!;
        // Indexed: enumerating the read-only list would allocate an enumerator every frame.
        var transitions = _controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if ((transition.From == "*" || transition.From == CurrentClip?.Name) && transition.To != CurrentClip?.Name
                && parameters.TryGetValue(transition.Parameter, out var value) && value == transition.EqualsValue)
            {
                Play(transition.To);
                break;
            }
        }
        CurrentTime += seconds * _speed;
        ShowFrame();
    }

    protected override void OnFirstFrame()
    {
        if (CurrentClip is null)
        {
            Restart();
        }
    }

    protected override void OnFrame() => Advance(Time.DeltaTime);

    private Dictionary<string, int>? Parameters()
        => _controller is null ? null : _parameters ??= new Dictionary<string, int>(_controller.Parameters, StringComparer.Ordinal);

    private void Restart()
    {
        if (_controller?.DefaultClip is { } name && _controller.FindClip(name) is { } clip)
        {
            CurrentClip = clip;
            CurrentTime = 0f;
            ShowFrame();
        }
    }

    private void ShowFrame()
    {
        if (CurrentClip?.FrameAt(CurrentTime) is not { } frame)
        {
            return;
        }
        _target ??= SceneObject.GetComponent<SpriteRenderer>();
        if (_target is { IsDestroyed: false })
        {
            _target.Sprite = frame;
        }
    }
}

using Orvane.Engine;

namespace Pellam;

/// <summary>
/// Hands the engine's per-object moments (created, first frame, every frame, enabled, disabled,
/// destroyed) to plain callbacks; an unset callback is skipped.
/// </summary>
public class BaseComponent : Behaviour
{
    public Action? onAwake;
    public Action? onStart;
    public Action? onUpdate;
    public Action? onEnable;
    public Action? onDisable;
    public Action? onDestroy;

    protected override void OnCreated() => onAwake?.Invoke();

    protected override void OnFirstFrame() => onStart?.Invoke();

    protected override void OnFrame() => onUpdate?.Invoke();

    protected override void OnEnabled() => onEnable?.Invoke();

    protected override void OnDisabled() => onDisable?.Invoke();

    protected override void OnDestroyed() => onDestroy?.Invoke();
}

using System.Collections;

namespace Orvane.Engine;

/// <summary>
/// A component with a lifecycle. Order for one behaviour: <see cref="OnCreated"/> (inside the add
/// on an active object, otherwise when the object first becomes active), <see cref="OnEnabled"/>,
/// <see cref="OnFirstFrame"/> (before its first <see cref="OnFrame"/> or <see cref="OnFixedStep"/>),
/// then every frame <see cref="OnFixedStep"/> (per fixed step), <see cref="OnFrame"/>,
/// <see cref="OnLateFrame"/>; <see cref="OnDisabled"/> when disabled or deactivated; on destroy,
/// at the end of the frame, <see cref="OnDisabled"/> (if enabled) and then <see cref="OnDestroyed"/>.
/// Only types that override OnFrame/OnLateFrame/OnFixedStep are called in those phases.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _live;
    private bool _firstFramePending;
    private List<Routine>? _routines;
    private BehaviourTypeInfo? _typeInfo;

    /// <summary>Whether the behaviour wants its callbacks; it gets them while also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsAttached || IsDestroyed || DestroyPending)
            {
                return;
            }

            if (value)
            {
                if (_created && SceneObject.ActiveInHierarchy)
                {
                    GoLive();
                }
            }
            else if (_live)
            {
                GoDormant();
            }
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy, and no destroy was asked for.</summary>
    public bool IsActiveAndEnabled => _live && !DestroyPending;

    private int _frameSlot = -1;
    private int _lateSlot = -1;
    private int _fixedSlot = -1;

    internal bool HasStarted { get; private set; }

    /// <summary>This behaviour's index in a phase list (-1 when not in it); owned by <see cref="PhaseList"/>.</summary>
    internal ref int SlotIn(PhaseKind kind)
    {
        switch (kind)
        {
            case PhaseKind.Frame:
                return ref _frameSlot;
            case PhaseKind.LateFrame:
                return ref _lateSlot;
            default:
                return ref _fixedSlot;
        }
    }

    internal bool HasFrame => TypeInfo.HasFrame;

    private BehaviourTypeInfo TypeInfo => _typeInfo ??= BehaviourTypeInfo.Of(GetType());

    /// <summary>Starts a routine; its first step runs before this returns. Refused on a behaviour that is not active and enabled.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException(
                $"Cannot start a routine on {this}: the behaviour is not active and enabled.");
        }

        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        RoutineScheduler.Start(r);
        return r;
    }

    /// <summary>Stops a routine of this behaviour; a finished or null routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }

        routine.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        // Stop removes the routine from the list, so walk from the end.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count)
            {
                _routines[i].Stop();
            }
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Adds this behaviour's developer markers with <see cref="Rendering.Gizmos"/>; called every
    /// frame while <see cref="Rendering.Gizmos.Enabled"/> and the behaviour is active and enabled.</summary>
    protected internal virtual void OnDrawGizmos()
    {
    }

    protected virtual void OnPause(bool paused)
    {
    }

    protected virtual void OnFocus(bool focused)
    {
    }

    /// <summary>A solid collider of this object started touching another one (delivered after the fixed-step calls).</summary>
    protected virtual void OnContactBegin(Physics.Contact2D contact)
    {
    }

    /// <summary>A solid contact of this object continues (once per fixed step after the one it began in).</summary>
    protected virtual void OnContactStay(Physics.Contact2D contact)
    {
    }

    /// <summary>A solid contact of this object ended; the other collider may already be destroyed.</summary>
    protected virtual void OnContactEnd(Physics.Contact2D contact)
    {
    }

    /// <summary>A trigger collider started overlapping another collider (either one is this object's).</summary>
    protected virtual void OnTriggerBegin(Physics.Collider2D other)
    {
    }

    /// <summary>A trigger overlap continues (once per fixed step after the one it began in).</summary>
    protected virtual void OnTriggerStay(Physics.Collider2D other)
    {
    }

    /// <summary>A trigger overlap ended; <paramref name="other"/> may already be destroyed.</summary>
    protected virtual void OnTriggerEnd(Physics.Collider2D other)
    {
    }

    internal void InvokeContact(Physics.ContactPhase phase, bool trigger, in Physics.Contact2D contact, Physics.Collider2D other)
    {
        try
        {
            switch (phase)
            {
                case Physics.ContactPhase.Begin when trigger:
                    OnTriggerBegin(other);
                    break;
                case Physics.ContactPhase.Stay when trigger:
                    OnTriggerStay(other);
                    break;
                case Physics.ContactPhase.End when trigger:
                    OnTriggerEnd(other);
                    break;
                case Physics.ContactPhase.Begin:
                    OnContactBegin(contact);
                    break;
                case Physics.ContactPhase.Stay:
                    OnContactStay(contact);
                    break;
                default:
                    OnContactEnd(contact);
                    break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    internal void InvokeFrame() => OnFrame();

    internal void InvokeLateFrame() => OnLateFrame();

    internal void InvokeFixedStep() => OnFixedStep();

    internal void InvokePause(bool paused) => Guard(this, paused, static (b, p) => b.OnPause(p));

    internal void InvokeFocus(bool focused) => Guard(this, focused, static (b, f) => b.OnFocus(f));

    /// <summary>Runs the first-frame call if it is still due; false when the behaviour is no longer waiting for it.</summary>
    internal bool RunFirstFrame()
    {
        if (!_firstFramePending)
        {
            return false;
        }

        if (!_live || DestroyPending)
        {
            // Stays due until the behaviour goes live again (never, once a destroy was asked for).
            return false;
        }

        _firstFramePending = false;
        HasStarted = true;
        try
        {
            OnFirstFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }

        return true;
    }

    internal override void HandleActivated()
    {
        if (IsDestroyed || DestroyPending)
        {
            return;
        }

        if (!_created)
        {
            _created = true;
            try
            {
                OnCreated();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        if (_enabled && !_live && SceneObject.ActiveInHierarchy && !IsDestroyed && !DestroyPending)
        {
            GoLive();
        }
    }

    internal override void HandleDeactivated()
    {
        if (_live)
        {
            GoDormant();
        }
    }

    internal override void HandleDestroyRequested()
    {
        // Leaves every phase list now; OnDisabled follows with OnDestroyed at the end of the frame.
        if (_live)
        {
            Unregister();
            StopAllRoutines();
        }
    }

    internal override void HandleDestroyed()
    {
        if (_live)
        {
            GoDormant();
        }

        StopAllRoutines();
        if (_created)
        {
            try
            {
                OnDestroyed();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    internal override void CopyFrom(Component source, Func<object?, object?> remap)
    {
        base.CopyFrom(source, remap);
        _enabled = ((Behaviour)source)._enabled;
    }

    private void GoLive()
    {
        _live = true;
        Register();
        if (!HasStarted)
        {
            _firstFramePending = true;
            BehaviourRegistry.QueueFirstFrame(this);
        }

        try
        {
            OnEnabled();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void GoDormant()
    {
        var wasRegistered = _registered;
        _live = false;
        if (wasRegistered)
        {
            Unregister();
        }

        StopAllRoutines();
        try
        {
            OnDisabled();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private bool _registered;

    private void Register()
    {
        if (DestroyPending)
        {
            return;
        }

        _registered = true;
        var info = TypeInfo;
        if (info.HasFrame)
        {
            BehaviourRegistry.Frame.Add(this);
        }

        if (info.HasLateFrame)
        {
            BehaviourRegistry.LateFrame.Add(this);
        }

        if (info.HasFixedStep)
        {
            BehaviourRegistry.FixedStep.Add(this);
        }
    }

    private void Unregister()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        BehaviourRegistry.Frame.Remove(this);
        BehaviourRegistry.LateFrame.Remove(this);
        BehaviourRegistry.FixedStep.Remove(this);
    }

    private static void Guard<T>(Behaviour b, T arg, Action<Behaviour, T> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}

using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Animation;
using Orvane.Engine.Rendering;
using Orvane.Tweening;

/// <summary>
/// Walks a scene decoration back and forth along way-points with an endless back-and-forth path
/// tween, choosing the walker's walking or standing animation (integer parameter "Move": 0 walking
/// down, 1 walking up, 2 standing facing down, 3 standing facing up) and its mirroring from a
/// direction per way-point. At each end of the path it turns straight back or stands for 3 or 4
/// seconds of game time first.
/// </summary>
public class PathGim : Behaviour
{
    private const string MoveParameter = "Move";

    public PathTween? tween;
    public Transform? soldier;
    public SpriteRenderer? spRender;
    public Animator? animator;
    public bool reverse;
    public Vector3[] WayPoint = [];
    public float MoveTime;
    public MoveType moveType;
    public AniType[] aniTypeArry = [];
    public bool isStart = true;
    public int nowIndex;
    public int testType;

    private bool _resumePending;
    private float _resumeAt;

    /// <summary>Stores the path; nothing moves until <see cref="SetAni"/>.</summary>
    public void SetData(bool _reverse, Vector3[] _WayPoint, float _MoveTime, MoveType _moveType, AniType[] _aniTypeArry)
    {
        reverse = _reverse;
        WayPoint = _WayPoint;
        MoveTime = _MoveTime;
        moveType = _moveType;
        aniTypeArry = _aniTypeArry;
    }

    /// <summary>
    /// Takes <paramref name="obj"/> as the walker and starts walking it along <see cref="WayPoint"/>
    /// (in its parent's space), <see cref="MoveTime"/> seconds per pass. Refuses a missing walker,
    /// fewer than two way-points and fewer directions than way-points. A walker already walking
    /// is stopped first.
    /// </summary>
    public void SetAni(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (WayPoint is null || WayPoint.Length < 2)
        {
            throw new InvalidOperationException($"{this}: a path needs at least two way-points; WayPoint has {WayPoint?.Length ?? 0}.");
        }
        if (aniTypeArry is null || aniTypeArry.Length < WayPoint.Length)
        {
            throw new InvalidOperationException(
                $"{this}: aniTypeArry needs one direction per way-point; it has {aniTypeArry?.Length ?? 0} for {WayPoint.Length} way-points.");
        }

        if (tween is not null)
        {
            tween.Kill();
            CancelTimedResume();
            isStart = true;
        }

        soldier = obj.Transform;
        spRender = obj.GetComponent<SpriteRenderer>();
        animator = obj.GetComponent<Animator>();
        if (spRender is null || animator is null)
        {
            EngineLog.Warning($"{this}: walker '{obj.Name}' has no {(spRender is null ? "SpriteRenderer" : "Animator")}; it moves without changing its picture.");
        }

        var path = Tweens.LocalPositionPath(soldier, WayPoint, MoveTime, PathShape.Linear);
        path.Easing = Easing.Linear;
        path.Repeat = -1;
        path.Yoyo = true;
        path.WaypointReached += OnWaypointReached;
        path.LoopCompleted += OnPassCompleted;
        tween = path;
    }

    /// <summary>
    /// Cancels a pending timed resume, selects the walking animation for the current segment and
    /// direction of travel and plays the tween on. Does nothing before <see cref="SetAni"/>.
    /// </summary>
    public void Resume()
    {
        CancelTimedResume();
        if (tween is null)
        {
            return;
        }

        if (reverse)
        {
            if (nowIndex >= 1 && nowIndex - 1 < aniTypeArry.Length)
            {
                SetMoveAni(aniTypeArry[nowIndex - 1], true);
            }
        }
        else if (nowIndex >= 0 && nowIndex < aniTypeArry.Length)
        {
            SetMoveAni(aniTypeArry[nowIndex], false);
        }

        tween.Play();
    }

    /// <summary>The size of the editor markers.</summary>
    public virtual float GetHandleSize(Vector3 pos) => 1f;

    /// <summary>
    /// Marks the path laid out by the object's children (not <see cref="WayPoint"/>): red lines
    /// between consecutive children, a yellow circle at the first and green ones at the others;
    /// nothing with fewer than two children.
    /// </summary>
    protected override void OnDrawGizmos()
    {
        var transform = Transform;
        if (transform.ChildCount < 2)
        {
            return;
        }
        var previous = transform.GetChild(0).Position;
        Gizmos.DrawWireCircle(previous, 0.6f * GetHandleSize(previous), Color.Yellow);
        for (var i = 1; i < transform.ChildCount; i++)
        {
            var point = transform.GetChild(i).Position;
            Gizmos.DrawLine(previous, point, Color.Red);
            Gizmos.DrawWireCircle(point, 0.3f * GetHandleSize(point), Color.Green);
            previous = point;
        }
    }

    protected override void OnFrame()
    {
        if (_resumePending && Time.ScaledTime >= _resumeAt)
        {
            Resume();
        }
    }

    protected override void OnDestroyed()
    {
        CancelTimedResume();
        tween?.Kill();
    }

    private void Pause(float seconds = 0)
    {
        CancelTimedResume();
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        tween?.Pause();
        if (seconds > 0)
        {
            _resumeAt = Time.ScaledTime + seconds;
            _resumePending = true;
        }
    }

    private void CancelTimedResume() => _resumePending = false;

    private void OnWaypointReached(int index)
    {
        nowIndex = index;
        if (isStart)
        {
            isStart = false;
            SetMoveAni(aniTypeArry[index], false);
            return;
        }

        // The ends of the path are handled when the pass completes.
        var last = (tween?.Waypoints.Count ?? WayPoint.Length) - 1;
        if (index > 0 && index < last)
        {
            if (reverse)
            {
                SetMoveAni(aniTypeArry[index - 1], true);
            }
            else
            {
                SetMoveAni(aniTypeArry[index], false);
            }
        }
    }

    private void OnPassCompleted()
    {
        if (moveType == MoveType.Wait)
        {
            SetIdleState(aniTypeArry[nowIndex], reverse);
            Pause(EngineRandom.Range(3, 5));
        }
        else if (moveType == MoveType.Back)
        {
            if (!reverse)
            {
                SetMoveAni(aniTypeArry[nowIndex - 1], true);
            }
            else
            {
                SetMoveAni(aniTypeArry[nowIndex], false);
            }
        }

        reverse = !reverse;
    }

    private void SetMoveAni(AniType type, bool back = false)
    {
        switch (type)
        {
            case AniType.LeftDown:
                Show(mirrored: false, back ? 1 : 0);
                testType = back ? 3 : 0;
                break;
            case AniType.LeftUp:
                Show(mirrored: true, back ? 0 : 1);
                testType = back ? 2 : 1;
                break;
            case AniType.RightDown:
                Show(mirrored: true, back ? 1 : 0);
                testType = back ? 1 : 2;
                break;
            case AniType.RightUp:
                Show(mirrored: false, back ? 0 : 1);
                testType = back ? 0 : 3;
                break;
            default:
                animator?.SetInteger(MoveParameter, 0);
                break;
        }
    }

    private void SetIdleState(AniType type, bool back = false)
    {
        switch (type)
        {
            case AniType.LeftDown:
                Show(mirrored: false, back ? 3 : 2);
                break;
            case AniType.LeftUp:
                Show(mirrored: true, back ? 2 : 3);
                break;
            case AniType.RightDown:
                Show(mirrored: true, back ? 3 : 2);
                break;
            case AniType.RightUp:
                Show(mirrored: false, back ? 2 : 3);
                break;
            default:
                animator?.SetInteger(MoveParameter, 0);
                break;
        }
    }

    private void Show(bool mirrored, int move)
    {
        if (spRender is not null)
        {
            spRender.FlipX = mirrored;
        }
        animator?.SetInteger(MoveParameter, move);
    }
}

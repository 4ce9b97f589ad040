using System.Numerics;
using Orvane.Engine;

namespace Orvane.Skeletal;

/// <summary>
/// Keeps its scene object on a bone of an <see cref="AnimatedSkeleton"/>: every late frame
/// (after the skeleton was posed) it moves the object to the bone's world position, keeping
/// the object's own z, and optionally turns it with the bone. A missing target or bone leaves
/// the object where it is (warned once per bone name).
/// </summary>
public sealed class BoneAnchor : Behaviour
{
    [TemplateField] private string? _boneName;
    [TemplateField] private bool _followRotation;
    private string? _warnedFor;

    public AnimatedSkeleton? Target { get; set; }

    public string? BoneName
    {
        get => _boneName;
        set => _boneName = value;
    }

    /// <summary>Also turn the object with the bone's world rotation (z axis).</summary>
    public bool FollowRotation
    {
        get => _followRotation;
        set => _followRotation = value;
    }

    /// <summary>Points the anchor at a bone of a skeleton and moves the object there now.</summary>
    public void Follow(AnimatedSkeleton target, string boneName)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        _boneName = boneName ?? throw new ArgumentNullException(nameof(boneName));
        UpdatePosition();
    }

    /// <summary>Moves the object to the bone now; false when there is no target or bone to follow.</summary>
    public bool UpdatePosition()
    {
        if (Target is not { Skeleton: { } skeleton } target || _boneName is null || target.SceneObject.IsDestroyed)
        {
            return false;
        }
        if (skeleton.FindBone(_boneName) is not { } bone)
        {
            if (_warnedFor != _boneName)
            {
                _warnedFor = _boneName;
                EngineLog.Warning($"{Name}: skeleton '{skeleton.Definition.Name}' has no bone '{_boneName}' to follow.");
            }
            return false;
        }
        var world = target.SkeletonToWorld(bone.WorldPosition);
        Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
        if (_followRotation)
        {
            var degrees = bone.WorldAngle;
            var targetRotation = target.Transform.Rotation;
            Transform.Rotation = targetRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
        return true;
    }

    protected override void OnLateFrame() => UpdatePosition();
}

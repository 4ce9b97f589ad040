using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Skeletal;
using Orvane.Tweening;

/// <summary>The melt effect on skeletal figures: freeze the pose and dissolve it through "_Dissolution".</summary>
public sealed class BattleUtils
{
    internal const string DISSOLUTION = "_Dissolution";

    /// <summary>Seconds the melt takes.</summary>
    public static float duration = 0.8f;

    /// <summary>Freezes the figure's animation and dissolves each of its materials from 1 to 0 over <see cref="duration"/> seconds, linearly.</summary>
    public static void MeltSkeleton(AnimatedSkeleton animation)
    {
        if (!IsReady(animation, nameof(MeltSkeleton)))
        {
            return;
        }
        animation.Player!.TimeScale = 0f;
        foreach (var material in animation.Materials)
        {
            // A melt started again, or reset, must not be overtaken by an earlier tween.
            Tweens.KillTarget(material);
            material.SetFloat(DISSOLUTION, 1f);
            Tweens.MaterialFloatTo(material, DISSOLUTION, 0f, duration).Easing = Easing.Linear;
        }
    }

    /// <summary>Undoes a melt: the animation runs again and every material is whole.</summary>
    public static void ResetSkeleton(AnimatedSkeleton animation)
    {
        if (!IsReady(animation, nameof(ResetSkeleton)))
        {
            return;
        }
        animation.Player!.TimeScale = 1f;
        foreach (var material in animation.Materials)
        {
            Tweens.KillTarget(material);
            material.SetFloat(DISSOLUTION, 1f);
        }
    }

    private static bool IsReady(AnimatedSkeleton? animation, string operation)
    {
        if (animation is null)
        {
            EngineLog.Error($"BattleUtils.{operation}: the skeleton is missing.");
            return false;
        }
        if (animation.Player is null)
        {
            EngineLog.Error($"BattleUtils.{operation}: the skeleton of '{animation.SceneObject.Name}' is missing (not loaded yet).");
            return false;
        }
        return true;
    }
}

namespace HotFix_Orvane;

/// <summary>Names of the clips the battle figures play.</summary>
public static class AnimationConstant
{
    public const string ANIMATION_IDLE = "idle";
    public const string ANIMATION_WALK = "walk";
    public const string ANIMATION_RUN = "run";
    public const string ANIMATION_ATTACK = "attack";
}

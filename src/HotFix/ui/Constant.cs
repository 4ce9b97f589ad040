namespace HotFix_Orvane;

/// <summary>Fixed names and ids shared across the hot-fix module.</summary>
public static class Constant
{
    public const string UI_BASIC = "Basic";
    public const string UI_COMMON = "Common";
    public const string UI_BATTLE = "Battle";

    public const int CURRENCY_GOLD = 11;
    public const int CURRENCY_CRYSTAL = 12;

    public const int ATTACK_TYPE_MELEE = 1;
    public const int ATTACK_TYPE_REMOTE = 2;
}

using HotFix_Orvane.Manager;

namespace HotFix_Orvane;

/// <summary>
/// The host of a battle as its units reach it. Drawn units are typed <see cref="object"/> here
/// until the display's unit type exists.
/// </summary>
public interface IBattleManager
{
    /// <summary>The host's own timer manager, which holds the units' attack timers.</summary>
    TimerMgr timerMgr { get; }

    /// <summary>The drawn unit that shows <paramref name="unitData"/>, or null.</summary>
    object? GetBattleUnit(UnitData unitData);

    /// <summary>Makes the drawn unit of <paramref name="attacker"/> perform one attack.</summary>
    void StartAttack(UnitData attacker);

    /// <summary>Shows <paramref name="num"/> floating over the drawn unit <paramref name="unit"/>.</summary>
    void PopupNumber(object unit, int num);
}

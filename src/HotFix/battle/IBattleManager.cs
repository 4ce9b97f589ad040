using HotFix_Orvane.Manager;

namespace HotFix_Orvane;

/// <summary>The host of a battle as its drawn units reach it.</summary>
public interface IBattleManager
{
    /// <summary>The host's own timer manager, which holds the units' attack timers.</summary>
    TimerMgr timerMgr { get; }

    /// <summary>The drawn unit that shows <paramref name="unitData"/>, or null.</summary>
    BattleUnit? GetBattleUnit(UnitData unitData);

    /// <summary>Makes the drawn unit of <paramref name="attacker"/> perform one attack.</summary>
    void StartAttack(UnitData attacker);

    /// <summary>Shows <paramref name="num"/> floating over the drawn unit <paramref name="unit"/>.</summary>
    void PopupNumber(BattleUnit unit, int num);
}

using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Battle;

/// <summary>Empties the process-wide battle bus for the duration of a test.</summary>
public class BattleBusScope : IDisposable
{
    public BattleBusScope() => Clear();

    public static BattleDataBus Bus => BattleDataBus.Instance;

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }

    private static void Clear()
    {
        Bus.towers.Clear();
        Bus.enemies.Clear();
        Bus.bullets.Clear();
    }
}

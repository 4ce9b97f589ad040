namespace HotFix_Orvane;

/// <summary>The current player.</summary>
public static class GameData
{
    private static Player? _actorPlayer;

    /// <summary>The current player; throws until <see cref="UpdatePlayer"/> has set one.</summary>
    public static Player actorPlayer =>
        _actorPlayer ?? throw new InvalidOperationException("还没有 Player 数据，请先调用 GameData.UpdatePlayer(player) 设置数据。");

    public static void UpdatePlayer(Player player) => _actorPlayer = player;

    /// <summary>Forgets the current player, as before the first login.</summary>
    internal static void ClearPlayer() => _actorPlayer = null;
}

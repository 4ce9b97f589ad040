using Pellam;

namespace HotFix_Orvane;

/// <summary>The mock game service behind the loading view's login.</summary>
public static class GameService
{
    private const int LoginDelayMilliseconds = 300;

    private const string PlayerResponse =
        """{"ok":true,"error":null,"message":{"id":1001,"name":"Tarnwell","level":3,"money":{"11":{"currencyId":11,"amount":1000},"12":{"currencyId":12,"amount":200}}}}""";

    /// <summary>After 300 ms, the fixed login reply; both arguments are ignored.</summary>
    public static async Task<ServiceResponse<Player>> Login(string userName, string password)
    {
        await Task.Delay(LoginDelayMilliseconds);
        return JsonUtil.Decode<ServiceResponse<Player>>(PlayerResponse);
    }

    /// <summary>The JSON text of the login reply, built from records.</summary>
    public static string MockPlayerResponse()
    {
        var player = new Player { id = 1001, name = "Tarnwell", level = 3 };
        player.money[Constant.CURRENCY_GOLD] = Money.Create(Constant.CURRENCY_GOLD, 1000);
        player.money[Constant.CURRENCY_CRYSTAL] = Money.Create(Constant.CURRENCY_CRYSTAL, 200);
        return JsonUtil.Encode(new ServiceResponse<Player> { ok = true, error = null, message = player });
    }
}

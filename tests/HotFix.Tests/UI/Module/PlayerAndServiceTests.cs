/*
 * Checks the player data and the mock login behind it: the guarded GameData.actorPlayer, Money's
 * default amount, and GameService.Login with its fixed JSON reply. Login is tested twice because
 * its continuation depends on the calling thread: awaited without an engine, it finishes by
 * itself, while under a ModuleStage it finishes only as frames run. GameData keeps its player
 * statically, so the first test needs no player to be set when it starts.
 */
using HotFix_Orvane;
using Orvane.Engine;
using Pellam;

namespace Orvane.HotFix.Tests.UI.Module;

public class PlayerAndServiceTests
{
    [Fact]
    public void actorPlayer_raises_until_a_player_is_set()
    {
        var error = Assert.Throws<InvalidOperationException>(() => GameData.actorPlayer);
        Assert.Equal("还没有 Player 数据，请先调用 GameData.UpdatePlayer(player) 设置数据。", error.Message);

        var player = new Player { id = 7 };
        GameData.UpdatePlayer(player);

        Assert.Same(player, GameData.actorPlayer);
    }

    [Fact]
    public void Money_Create_defaults_the_amount_to_zero()
    {
        var money = Money.Create(Constant.CURRENCY_CRYSTAL);
        // The id is the value of CURRENCY_CRYSTAL itself, 12, and the amount was not passed, so it
        // must come out as 0.
        Assert.Equal((12, 0), (money.currencyId, money.amount));
    }

    [Fact]
    public async Task Login_answers_after_300_ms_with_the_mock_player()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var login = GameService.Login("ignored", "ignored");
        Assert.False(login.IsCompleted);

        var response = await login.WaitAsync(TimeSpan.FromSeconds(10));

        // The bound is 10 ms under the 300 ms delay, so coarse timer rounding does not fail the
        // test.
        Assert.True(clock.ElapsedMilliseconds >= 290);
        Assert.True(response.ok);
        Assert.Null(response.error);
        var player = response.message!;
        Assert.Equal((1001, "Tarnwell", 3), (player.id, player.name, player.level));
        Assert.Equal(1000, player.money[Constant.CURRENCY_GOLD].amount);
        Assert.Equal(11, player.money[Constant.CURRENCY_GOLD].currencyId);
        Assert.Equal(200, player.money[Constant.CURRENCY_CRYSTAL].amount);
        Assert.Equal(12, player.money[Constant.CURRENCY_CRYSTAL].currencyId);
    }

    [Fact]
    public async Task Login_resumes_through_the_engine_frame_when_awaited_on_the_main_thread()
    {
        using var stage = new ModuleStage();
        var login = GameService.Login("", "");
        // By now the 300 ms delay has passed in real time, yet the login must still be pending:
        // its continuation is queued for the engine frame, and none has run since the call.
        Thread.Sleep(400);
        Assert.False(login.IsCompleted);
        for (var i = 0; i < 500 && !login.IsCompleted; i++)
        {
            stage.Frames(1);
            Thread.Sleep(5);
        }

        Assert.True(login.IsCompletedSuccessfully);
        // The task is already complete here, so this await returns at once and needs no further
        // frame.
        Assert.Equal(1001, (await login).message!.id);
    }

    [Fact]
    public void MockPlayerResponse_is_the_fixed_reply_with_keys_in_order()
    {
        // Compared as a whole string, so a changed key order, a missing null or extra white space
        // fails as well as a wrong value.
        Assert.Equal(
            """{"ok":true,"error":null,"message":{"id":1001,"name":"Tarnwell","level":3,"money":{"11":{"currencyId":11,"amount":1000},"12":{"currencyId":12,"amount":200}}}}""",
            GameService.MockPlayerResponse());
        // The JSON keys "11" and "12" are strings, and decoding has to turn them into the integer
        // keys of money.
        var decoded = JsonUtil.Decode<ServiceResponse<Player>>(GameService.MockPlayerResponse());
        Assert.Equal(200, decoded.message!.money[12].amount);
    }
}

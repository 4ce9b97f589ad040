using System.Diagnostics;

namespace Orvane.EndToEnd.Tests.Battle;

/// <summary>
/// The game played through its window: taps from the X server lead from the loading view through
/// the main city into the battle and back, and the screen is checked at each step.
/// </summary>
public sealed class BattleWindowTests : IDisposable
{
    // The window shows the 1080 × 1920 design at half size; points below are window pixels.
    private const int Scale = 2;
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-e2e-battle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool MainCityBackground((byte R, byte G, byte B) c) => c.R > 220 && c.G > 215 && c.B > 195 && c.R - c.B < 40;

    private static bool Meadow((byte R, byte G, byte B) c) => c.G > 120 && c.G > c.R + 35 && c.G > c.B + 45;

    // Monster colours that the meadow, the tracks and the plaza do not have: the orc's red, the
    // bat's violet, the beetle's blue and the ghost's pale blue.
    private static bool Monster((byte R, byte G, byte B) c) =>
        (c.R > 140 && c.G < 110 && c.B < 90 && c.R > c.G + 60)
        || (c.B > 140 && c.R > 100 && c.G < 110 && c.B > c.G + 50)
        || (c.B > 120 && c.R < 80 && c.G < 140 && c.B > c.R + 60)
        || (c.B > 225 && c.G > 205 && c.R > 175 && c.B > c.R + 20);

    [VirtualScreenFact]
    public void A_player_goes_from_the_main_city_into_the_battle_sees_enemies_come_and_die_and_goes_back()
    {
        using var screen = new VirtualScreen();
        using Process game = StartGame(screen.Display);
        try
        {
            string window = screen.Tool("search", "--sync", "--name", "Orvane").Split('\n')[0].Trim();
            var (left, top) = Position(screen, window);
            Picture Shot() => screen.Capture(left, top, 540, 960);
            Picture WaitFor(string what, Func<Picture, bool> done, int seconds = 40)
            {
                var deadline = DateTime.UtcNow.AddSeconds(seconds);
                Picture shot;
                do
                {
                    Thread.Sleep(150);
                    shot = Shot();
                    if (done(shot))
                    {
                        shot.SavePng(Path.Combine(_dir, what + ".png"));
                        return shot;
                    }
                }
                while (DateTime.UtcNow < deadline && !game.HasExited);
                string failed = Path.Combine(Path.GetTempPath(), "orvane-battle-" + what + ".png");
                shot.SavePng(failed);
                throw new Xunit.Sdk.XunitException($"the screen did not show {what} (last picture: {failed}); game exited: {game.HasExited}");
            }

            // The loading view offers its gold start button once logged in.
            WaitFor("start button", p => p.CountIn(160, 690, 220, 50, c => c.R > 200 && c.G > 140 && c.G < 190 && c.B < 100) > 8000);
            screen.Tap(window, 540 / Scale, 1430 / Scale);
            WaitFor("main city", p => p.CountIn(0, 200, 540, 500, MainCityBackground) > 60000);

            screen.Tap(window, 540 / Scale, 1630 / Scale);
            Picture battle = WaitFor("battle", p => p.CountIn(20, 105, 500, 750, Meadow) > 200000);
            // The tower stands on its plaza with its bar; the six test buttons line the bottom.
            Assert.True(battle.CountIn(200, 330, 100, 100, c => c.R > 120 && Math.Abs(c.R - c.G) < 25 && Math.Abs(c.G - c.B) < 25) > 2000, "no stone plaza under the tower");
            Assert.True(battle.CountIn(0, 860, 540, 100, c => c.G > 120 && c.B > 100 && c.R < 70) > 20000, "no test buttons");
            int idle = battle.CountIn(45, 130, 450, 700, Monster);

            screen.Tap(window, 190 / Scale, 1776 / Scale);
            WaitFor("enemies", p => p.CountIn(45, 130, 450, 700, Monster) > idle + 1500, 15);
            // Spawning off again and three times the tower's rate of fire: the ones on the field walk in and die.
            screen.Tap(window, 190 / Scale, 1776 / Scale);
            for (int i = 0; i < 3; i++)
                screen.Tap(window, 540 / Scale, 1776 / Scale);
            int popups = 0;
            WaitFor("every enemy dead", p =>
            {
                popups = Math.Max(popups, p.CountIn(45, 130, 450, 700, c => c.R > 240 && c.G > 205 && c.G < 240 && c.B < 110));
                return p.CountIn(45, 130, 450, 700, Monster) < idle + 150;
            }, 45);
            Assert.True(popups > 150, $"no damage numbers seen ({popups} pixels)");

            screen.Tap(window, 890 / Scale, 95 / Scale);
            WaitFor("main city again", p => p.CountIn(0, 200, 540, 500, MainCityBackground) > 60000);
            Assert.False(game.HasExited, "the game ended during the run");
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
    }

    private Process StartGame(string display)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (string a in new[] { "exec", DesktopApp.AppPath, "--data-dir", Path.Combine(_dir, "data") })
            start.ArgumentList.Add(a);
        Process game = Process.Start(start)!;
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        return game;
    }

    private static (int Left, int Top) Position(VirtualScreen screen, string window)
    {
        // "X=370\nY=32\n..." for the window's place on the screen.
        var values = screen.Tool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(values["X"]), int.Parse(values["Y"]));
    }
}

namespace Orvane.EndToEnd.Tests.Content;

/// <summary>The main city's walker and its canvas name plate, as the game's window draws them.</summary>
public sealed class MainCityWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orvane-e2e-city-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void The_walker_shows_under_the_name_plate_between_the_test_buttons_and_the_battle_buttons()
    {
        string shot = Path.Combine(_dir, "city.png");

        DesktopApp.Result run = DesktopApp.Run(window: true, "--frames", "240", "--open-view", "MainCityView", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Picture picture = Picture.Load(shot);
        // The band from below the six test buttons to the physics battle button (window pixels 536–640).
        int Band(Func<(byte R, byte G, byte B), bool> test) => picture.CountIn(0, 536, 540, 104, test);
        int plate = Band(c => c.R is > 50 and < 100 && c.G < 110 && c.B > c.R + 15);
        int gold = Band(c => c.R > 200 && c.G is > 150 and < 225 && c.B < 130);
        int name = Band(c => c.R > 240 && c.G > 240 && c.B > 240);
        int slime = Band(c => c.G > 150 && c.R < 120 && c.B < 120);
        Assert.True(plate > 2000, $"{plate} pixels of the plate");
        Assert.True(gold > 250, $"{gold} pixels of the plate's rim, crest and level");
        Assert.True(name > 40, $"{name} pixels of the player's name");
        Assert.True(slime > 300, $"{slime} pixels of the walker");
    }
}

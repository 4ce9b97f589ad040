using System.Diagnostics;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>The client's widget gallery driven through the X server like a user: quick clicks and Chinese typing.</summary>
public sealed class GalleryInputTests
{
    [InputFact]
    public void QuickClicksAndChineseTypingReachTheGallerysWidgets()
    {
        var data = Directory.CreateTempSubdirectory("orvane-gallery-");
        // The gallery speaks the player's language from the language table, as the game does.
        File.WriteAllText(Path.Combine(data.FullName, "settings.json"), """{ "user_selected_language": { "string": "zh-CN" } }""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "exec", DesktopApp.AppPath, "--gallery", "--frames", "480", "--data-dir", data.FullName })
            start.ArgumentList.Add(a);
        using var client = Process.Start(start)!;
        Task<string> output = client.StandardOutput.ReadToEndAsync();
        Task<string> errors = client.StandardError.ReadToEndAsync();
        try
        {
            string window = Xdotool("search", "--sync", "--name", "^Orvane").Split('\n')[0].Trim();
            Thread.Sleep(1500);
            // The 540 x 960 window shows the 1080 x 1920 design at half size. Each click's press
            // and release reach the window back to back.
            Xdotool("mousemove", "--window", window, "140", "170", "click", "1");
            Thread.Sleep(200);
            Xdotool("mousemove", "--window", window, "400", "280", "click", "1");
            Thread.Sleep(200);
            Xdotool("type", "--delay", "60", "玩家 Li");
            Thread.Sleep(200);
            Xdotool("key", "Return");
            Thread.Sleep(300);
        }
        finally
        {
            if (!client.WaitForExit(60_000))
                client.Kill(entireProcessTree: true);
            data.Delete(recursive: true);
        }
        string log = output.Result + errors.Result;
        Assert.Contains("Gallery: 已选 1 行", log);
        Assert.Contains("Gallery: 你好，玩家 Li", log);
    }

    private static string Xdotool(params string[] args) => XdoTool.Run(null, args);
}

/*
 * Checks how colour and style tags in log text are removed or turned into terminal codes, and that
 * a running engine writes its messages to a file.
 */
namespace Orvane.Engine.Tests;

public sealed class LogTests
{
    /// <summary>
    /// Only known tags go: a lone "&lt;" and unknown tags stay. With an unreadable colour the
    /// opening tag stays as text, while its closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ff0000>red</color> text", "red text")]
    [InlineData("<b>bold</b> <i>it</i> <color=yellow>y</color>", "bold it y")]
    [InlineData("a < b and <unknown>tag</unknown>", "a < b and <unknown>tag</unknown>")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad")]
    public void Markup_is_stripped_for_files_and_redirected_consoles(string input, string expected)
    {
        Assert.Equal(expected, LogMarkup.Strip(input));
    }

    [Fact]
    public void Markup_becomes_ansi_colour_for_a_terminal()
    {
        var ansi = LogMarkup.ToAnsi("<color=#102030>x</color>y");
        // The hex pairs become decimal: 10, 20, 30 give 16, 32, 48.
        Assert.Equal("\u001b[0m\u001b[38;2;16;32;48mx\u001b[0my", ansi);
    }

    [Fact]
    public void Runtime_writes_a_log_file_in_the_persistent_directory()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvane-log-tests", Guid.NewGuid().ToString("N"));
        var runtime = EngineRuntime.Start(new EngineOptions { PersistentDataDirectory = root, AssetsDirectory = root });
        var seen = new List<(LogLevel, string)>();
        // Subscribed after the start, so start-up messages don't shift the indexes: the info text
        // is seen[0], the warning seen[1].
        EngineLog.MessageLogged += (level, text) => seen.Add((level, text));
        try
        {
            EngineLog.Info("<color=#00ff00>hello</color> file");
            EngineLog.Warning("careful");
            EngineLog.Exception(new InvalidOperationException("broken thing"));
        }
        finally
        {
            // Shut down before the file is read and its directory deleted.
            runtime.Shutdown();
        }

        var text = File.ReadAllText(Path.Combine(root, "logs", "orvane.log"));
        Assert.Contains("INFO hello file", text);
        Assert.Contains("WARN careful", text);
        Assert.Contains("EXCEPTION System.InvalidOperationException: broken thing", text);
        Assert.Equal(LogLevel.Warning, seen[1].Item1);
        Directory.Delete(root, recursive: true);
    }
}

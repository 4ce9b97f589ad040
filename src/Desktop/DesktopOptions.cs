/*
 * Turns the command line into a DesktopOptions object that only Parse can fill, since the setters
 * are private. Parse walks the arguments once, splits off an inline "=value", and lets a switch
 * store each option through small helpers that check the text. The first bad option ends parsing
 * with an OptionsException, which Program reports to the user. Rules that involve the finished set
 * of options are checked after the loop, because options may come in any order. An option given
 * twice keeps its last value.
 */
using System.Globalization;

namespace Orvane.Desktop;

/// <summary>The command line of the desktop client.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Printed by Main for --help. The text is kept by hand, so an option added to the switch in
    /// Parse appears here only when it is written here too.
    /// </summary>
    public const string Usage = """
        Usage: Orvane [options]

          --assets DIR        packaged assets (default: the assets beside the executable)
          --data-dir DIR      persistent-data directory (default: $XDG_DATA_HOME/Orvane or ~/.local/share/Orvane)
          --frames N          run N frames, then exit with code 0
          --headless          run without a window, sound or input (null backend)
          --window-size WxH   window client size in pixels (default 540x960)
          --screenshot FILE   write a PNG of the last frame to FILE when the run ends (needs a window)
          --debug             debug mode (also shows the window library's own messages)
          --debug-port N      port of the script debugger on 127.0.0.1 (0-65535; below 0: none)
          --seed N            seed the game's random helpers with N (a whole number), so runs repeat
          --open-view NAME    open the view NAME (a class name, e.g. MainCityView) right after the login
          --msaa 0|4          multisampling of the window (default: the settings store's "msaa", else
                              0 under a virtual screen and 4 on a real display)
          --stats             log frame time, draw calls and managed bytes per frame when the run ends
          --update-server URL update server (its root or its version.json) to update the content from first
          --accept-update     download an update without asking; give up on update errors instead of asking to retry
          --gallery           show the widget gallery instead of the game
          --looks             show the text, filter, mask and relation gallery instead of the game
          --canvas            show the canvas gallery (scene scenes/canvas_gallery) instead of the game
          --watch             reload content as it changes on disk: a changed UI package is reloaded and
                              the open views rebuilt; a changed script module restarts the scripts
          --help              show this text
        """;

    /// <summary>
    /// Null when not given; Main then takes the engine's default directory. The path is kept as
    /// typed, and Main makes it absolute and checks it.
    /// </summary>
    public string? AssetsDirectory { get; private set; }

    public string? DataDirectory { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Window client size; null keeps the window's default.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>
    /// Null when not given. After Parse it ends in .png in any letter case, and Headless is then
    /// false.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    public bool Debug { get; private set; }

    /// <summary>Debugger port; null when not given.</summary>
    public int? DebugPort { get; private set; }

    /// <summary>
    /// Parsing goes on after --help, so a bad option elsewhere on the line still throws and the
    /// help is not shown.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Seed of the game's random helpers; null: seeded from the cryptographic source.</summary>
    public int? Seed { get; private set; }

    /// <summary>The view opened right after the login; null: the start button as usual.</summary>
    public string? OpenView { get; private set; }
    /// <summary>Samples per pixel asked for on the command line (0 or 4); null when not given.</summary>
    public int? Multisampling { get; private set; }

    /// <summary>Log frame statistics at the end of the run.</summary>
    public bool Stats { get; private set; }
    /// <summary>The update server given on the command line, or null.</summary>
    public string? UpdateServer { get; private set; }

    public bool AcceptUpdate { get; private set; }
    /// <summary>True to show the widget gallery instead of starting the game.</summary>
    public bool Gallery { get; private set; }

    /// <summary>True to show the text and looks gallery instead of starting the game.</summary>
    public bool Looks { get; private set; }

    /// <summary>True to show the canvas gallery scene instead of starting the game.</summary>
    public bool Canvas { get; private set; }

    /// <summary>Reload content (UI packages, script modules) as its files change.</summary>
    public bool Watch { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> naming the bad option.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // A local copy, because the part after '=' may be cut off below while args[i] keeps
            // the full text for the unknown-option message.
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits "--frames=10" into "--frames" and "10" at the first '=', so a value may
            // itself contain '='. The test eq > 2 asks for at least one character of name: "--=5"
            // stays whole and ends up as an unknown option. Single-dash arguments are not split
            // either.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Gives the option's value, from the inline part or from the next argument. The second
            // way advances i, so the loop does not read the value as an option; call it at most
            // once per option.
            string Value()
            {
                if (inline != null)
                    return inline;
                // A following "--" argument counts as the next option, so "--screenshot --debug"
                // reports a missing value. A single dash passes, which lets "--seed -5" work. The
                // inline form skips this test.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"Option {arg} needs a value.");
                return args[++i];
            }

            // Switches call this before setting their flag, so "--stats=1" is refused instead of
            // the value being silently dropped.
            void NoValue()
            {
                if (inline != null)
                    throw new OptionsException($"Option {arg} takes no value.");
            }

            switch (arg)
            {
                case "--assets":
                    options.AssetsDirectory = NonEmpty(arg, Value());
                    break;
                case "--data-dir":
                    options.DataDirectory = NonEmpty(arg, Value());
                    break;
                case "--frames":
                    // Zero is refused: a counted run has at least one frame, and null already
                    // means no limit.
                    options.Frames = Integer(arg, Value(), 1, int.MaxValue);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = NonEmpty(arg, Value());
                    break;
                case "--debug-port":
                    // The lower bound is open because a negative port is a valid request for no
                    // debugger; 65536 and above are refused.
                    options.DebugPort = Integer(arg, Value(), int.MinValue, 65535);
                    break;
                case "--window-size":
                    options.WindowSize = Size(arg, Value());
                    break;
                case "--headless":
                    NoValue();
                    options.Headless = true;
                    break;
                case "--debug":
                    NoValue();
                    options.Debug = true;
                    break;
                case "--seed":
                    options.Seed = Integer(arg, Value(), int.MinValue, int.MaxValue);
                    break;
                case "--open-view":
                    options.OpenView = NonEmpty(arg, Value());
                    break;
                case "--msaa":
                    // Compared as text, so only exactly "0" or "4" pass; "04" or "+4" throw.
                    options.Multisampling = Value() switch
                    {
                        "0" => 0,
                        "4" => 4,
                        var other => throw new OptionsException($"Option --msaa needs 0 or 4, got '{other}'."),
                    };
                    break;
                case "--stats":
                    NoValue();
                    options.Stats = true;
                    break;
                case "--update-server":
                    string server = NonEmpty(arg, Value());
                    // The converted URL serves only as a test here, null meaning the address is
                    // not usable. The option keeps the address as it was typed.
                    options.UpdateServer = Orlux.UpdateSettings.ToVersionRecordUrl(server) is not null
                        ? server
                        : throw new OptionsException($"Option {arg} needs an http or https address, got '{server}'.");
                    break;
                case "--accept-update":
                    NoValue();
                    options.AcceptUpdate = true;
                    break;
                case "--gallery":
                    NoValue();
                    options.Gallery = true;
                    break;
                case "--looks":
                    NoValue();
                    options.Looks = true;
                    break;
                case "--canvas":
                    NoValue();
                    options.Canvas = true;
                    break;
                case "--watch":
                    NoValue();
                    options.Watch = true;
                    break;
                case "--help" or "-h":
                    NoValue();
                    options.ShowHelp = true;
                    break;
                default:
                    // No value has been taken for an unknown option, so i still points at it and
                    // the message shows it as typed, including any "=value".
                    throw new OptionsException($"Unknown option {args[i]}.");
            }
        }
        // Checked after the loop so that both orders of --headless and --screenshot are caught.
        if (options.Headless && options.ScreenshotPath != null)
            throw new OptionsException("Option --screenshot needs a window; it cannot be combined with --headless.");
        if (options.ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"Option --screenshot writes PNG pictures only; give a file name ending in .png, not '{shot}'.");
        return options;
    }

    /// <summary>
    /// Catches an empty value such as "--assets=" or a quoted empty argument, which Value lets
    /// through.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        value.Length > 0 ? value : throw new OptionsException($"Option {option} needs a non-empty value.");

    /// <summary>
    /// Splits at the first x or X: "540x960" gives x = 3, then 540 and 960. NumberStyles.None
    /// admits digits only, so signs and spaces fail, as do "540x" with its empty height and
    /// "800x600x2", whose second part is "600x2". Both sides must lie within 64 to 8192 inclusive.
    /// </summary>
    private static (int, int) Size(string option, string value)
    {
        int x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new OptionsException($"Option {option} needs WIDTHxHEIGHT with each from 64 to 8192, got '{value}'.");
    }

    /// <summary>
    /// Parses a whole number within min and max, both inclusive. A number too large for int fails
    /// in TryParse and gets the same message as one out of range.
    /// </summary>
    private static int Integer(string option, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            // The message names only the bounds that limit anything: none for --seed, " at most
            // 65535" for --debug-port, " from 1 to 2147483647" for --frames. The full-range case
            // must stay first, since the second pattern would match it as well.
            string range = (min, max) switch
            {
                (int.MinValue, int.MaxValue) => "",
                (int.MinValue, _) => $" at most {max}",
                _ => $" from {min} to {max}",
            };
            throw new OptionsException($"Option {option} needs a whole number{range}, got '{value}'.");
        }
        return n;
    }
}

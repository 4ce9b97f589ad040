namespace Orvane.Engine.Raylib;

/// <summary>
/// Tells whether the X display the window would open on is served by a virtual frame-buffer
/// server (as under xvfb-run), where drawing is rasterised in software and multisampling is the
/// largest cost of a frame.
/// </summary>
public static class VirtualScreen
{
    /// <summary>True when a process named "Xvfb" serves <paramref name="display"/> (such as ":99" or
    /// "localhost:99.0"); false for no display, an unreadable process table or any other server.</summary>
    public static bool Serves(string? display, string processRoot = "/proc")
    {
        if (DisplayNumber(display) is not { } number)
        {
            return false;
        }
        string wanted = ":" + number;
        try
        {
            foreach (string dir in Directory.EnumerateDirectories(processRoot))
            {
                if (!int.TryParse(Path.GetFileName(dir), out _))
                {
                    continue;
                }
                string[] argv;
                try
                {
                    argv = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue; // the process ended or is not ours to read
                }
                if (argv.Length > 1 && Path.GetFileName(argv[0]) == "Xvfb" && Array.IndexOf(argv, wanted, 1) > 0)
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    // ":99", ":99.0", "host:99" -> 99; anything else (a Wayland socket name, empty) -> null.
    private static int? DisplayNumber(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return null;
        }
        int colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }
        ReadOnlySpan<char> rest = display.AsSpan(colon + 1);
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}

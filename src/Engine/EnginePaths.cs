namespace Orvane.Engine;

/// <summary>Default locations of the engine's directories.</summary>
public static class EnginePaths
{
    /// <summary>$XDG_DATA_HOME/Orvane when XDG_DATA_HOME is an absolute path, otherwise ~/.local/share/Orvane.</summary>
    public static string DefaultPersistentDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "Orvane");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Orvane");
    }

    /// <summary>"assets" beside the executable.</summary>
    public static string DefaultAssetsDirectory() => Path.Combine(AppContext.BaseDirectory, "assets");
}

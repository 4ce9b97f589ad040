using Orvane.Engine;

namespace Pellam;

/// <summary>The boot: runs once after the first scene has loaded and creates the host.</summary>
public static class Main
{
    /// <summary>Name of the scene object that carries the host.</summary>
    public const string API_GAME_NAME = "APIGame";

    public const string VERSION_FILE = "v";
    public const string FIXED_RESOURCE_FILE = "fixedResource";

    /// <summary>The channel record of the running build; set once during boot.</summary>
    public static GameChannel channel = null!;

    /// <summary>Registers <see cref="InitializeOnLoad"/> to run once after the first scene load.</summary>
    public static void Register()
    {
        if (!SceneManager.AfterFirstSceneLoad.Contains(InitializeOnLoad))
        {
            SceneManager.AfterFirstSceneLoad.Add(InitializeOnLoad);
        }
    }

    /// <summary>
    /// The boot entry. A failure (an unknown channel among them) is written to the engine's error
    /// log and ends the boot without a host.
    /// </summary>
    public static void InitializeOnLoad()
    {
        EngineLog.Info("Main - InitializeOnLoad");
        Input.MultiTouchEnabled = false;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        var channelName = GameChannel.currentChannelName;
        Log.Debug("Package Info:", channelName, Application.Identifier);
        try
        {
            UpdatePersistentData(channelName);
        }
        catch (Exception e)
        {
            BootReport.Fail("checking the downloaded data in " + Application.PersistentDataPath, e);
            return;
        }
        try
        {
            channel = CsvLoader.LoadGameChannel(channelName);
        }
        catch (Exception e)
        {
            // "Channel not found: " and table errors end the boot here: no host is created.
            EngineLog.Error(e.Message);
            BootReport.Fail("loading the channel '" + channelName + "'", e.Message, logged: true);
            return;
        }
        try
        {
            InitializeAPIGame();
        }
        catch (Exception e)
        {
            BootReport.Fail("creating the host on \"" + API_GAME_NAME + "\"", e);
        }
    }

    /// <summary>
    /// Drops the channel's downloaded data and "fixedResource" when the installed version is newer
    /// than the one in "v", then records the installed version. An empty channel name has no
    /// channel directory, so only the marker file goes.
    /// </summary>
    public static void UpdatePersistentData(string resourceDirName)
    {
        var persistent = Application.PersistentDataPath;
        var channelDir = Path.Combine(persistent, resourceDirName);
        Log.Debug("UpdatePersistentData...", channelDir);

        var stored = ReadStoredVersion(Path.Combine(persistent, VERSION_FILE));
        var installedText = Application.Version.Trim();
        var installed = Version.Parse(installedText);
        if (installed.CompareTo(stored) <= 0)
        {
            return;
        }

        if (IsStrictlyInside(persistent, channelDir))
        {
            if (Directory.Exists(channelDir))
            {
                Directory.Delete(channelDir, recursive: true);
            }
        }
        else
        {
            Log.Warn("UpdatePersistentData: no channel directory to reset for channel", resourceDirName);
        }
        var fixedResource = Path.Combine(persistent, FIXED_RESOURCE_FILE);
        if (File.Exists(fixedResource))
        {
            File.Delete(fixedResource);
        }
        WriteAtomically(Path.Combine(persistent, VERSION_FILE), installed.ToString());
    }

    /// <summary>Finds or creates "APIGame", attaches the host and keeps the object across scene loads.</summary>
    public static void InitializeAPIGame()
    {
        var host = SceneObject.Find(API_GAME_NAME) ?? new SceneObject(API_GAME_NAME);
        Game.Init(host);
        SceneObject.KeepAcrossSceneLoad(host);
    }

    // A "v" that cannot be read (a directory, no permission, not a version) counts as damaged:
    // version 0, so the downloaded data goes and the file is written again. One warning line.
    private static Version ReadStoredVersion(string path)
    {
        if (Directory.Exists(path))
        {
            Log.Warn("Read version file failed!", path + " is a directory; it is treated as damaged and replaced.");
            return new Version(0, 0);
        }
        if (!File.Exists(path))
        {
            return new Version(0, 0);
        }
        try
        {
            return Version.Parse(File.ReadAllText(path).Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
        {
            Log.Warn("Read version file failed!", path + ": " + e.Message);
            return new Version(0, 0);
        }
    }

    // The channel directory must be a real sub-directory: an empty or "." name would otherwise
    // make the reset delete the whole persistent-data directory.
    private static bool IsStrictlyInside(string root, string path)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var fullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return fullPath.Length > fullRoot.Length + 1
            && fullPath.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static void WriteAtomically(string path, string text)
    {
        // A "v" that is a directory (read as damaged) gives way to the file.
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        AtomicFile.WriteAllText(path, text);
    }
}

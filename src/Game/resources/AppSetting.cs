using Orvane.Engine;
using Pellam;

namespace Orlux;

/// <summary>
/// Settings of the resource update and hot-fix build: switches, fixed directory and file names,
/// update state, and the per-platform paths of persistent and packaged data. Only the path
/// properties compute anything. Platforms without a folder name (the desktop) leave nothing
/// between the two "/" of the derived paths.
/// </summary>
public static class AppSetting
{
    /// <summary>The asset-bundle file extension.</summary>
    public const string ExtName = ".orvbndl";
    public const string UIAtlasDir = "UIAtlas/";

    /// <summary>The directory of skeletal animation data assets.</summary>
    public const string SkeletonDataAssetDir = "SkeletonData/";
    public const string SkeletonDataExtName = ".asset";
    public const string SkeletonDataName = "_SkeletonData";
    public const string HotFixName = "HotFix_Orvane";
    public const string HotFixName1 = "Orvane/Assets/Script/HotFix";
    public const string ProjectName = "Orvane";
    public const string ConfigName = "Config";
    public const int HotFixUnbound = -1;
    public const string ConfigBundleDir = "Data/Json/";
    public const string HoxFixBundleDir = "Data/HotFix/";
    public const string ABFiles = "ABFiles.txt";
    public const string MapDataDir = "Data/MapData/";
    public const string BundleResDir = "Assets/GameRes/BundleRes/";
    public const string BundleArtResDir = "Assets/GameRes/ArtRes/";

    public static bool IsRelease;
    public static bool IsVersionCheck;
    public static bool IsLocalResServer;
    public static bool LoaddelayTest;
    public static bool ILRNotABTest;
    public static bool EditorVerCheckt;
    public static bool IsEncryptHotFix;
    public static bool IsOnekeyLogin;
    public static string[] CopyAssetBundlesDirs;
    public static bool IsForcedUpdate;
    public static bool IsAPPDownLoad;
    public static int ApkState;
    public static bool IsCDN;
    public static GameChannel? channel;
    public static string? _HTTPServerURL;
    public static string? HTTPLoginURL;
    public static int ServState;
    public static string[] BundleArtResFolders;

    static AppSetting()
    {
        IsRelease = false;
        IsVersionCheck = true;
        IsLocalResServer = false;
        LoaddelayTest = false;
        ILRNotABTest = false;
        EditorVerCheckt = false;
        IsEncryptHotFix = false;
        IsOnekeyLogin = false;
        CopyAssetBundlesDirs = ["ui", "textures", "font", "effect", "sound"];
        IsForcedUpdate = false;
        IsAPPDownLoad = false;
        ApkState = 0;
        IsCDN = false;
        channel = null;
        _HTTPServerURL = null;
        HTTPLoginURL = null;
        ServState = 0;
        BundleArtResFolders = ["Textures", "Prefabs", "Materials"];
    }

    /// <summary>Does nothing; touching the class runs its static initialiser.</summary>
    public static void Init()
    {
    }

    public static string? HTTPServerURL => _HTTPServerURL;

    /// <summary>The folder name of a platform: "Android" for Android, none for every other platform here.</summary>
    public static string? GetPlatformName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        _ => null,
    };

    public static string? PlatformName => GetPlatformName(Application.Platform);

    /// <summary>The full path of "../Product/ILR/" from the current directory, with "/" separators.</summary>
    public static string ILRCodeDir => Path.GetFullPath("../Product/ILR/").Replace('\\', '/');

    /// <summary>The full path of "../Product/AssetBundles/" from the current directory, with "/" separators.</summary>
    public static string ExportResBaseDir => Path.GetFullPath("../Product/AssetBundles/").Replace('\\', '/');

    public static string PersistentDataPath => Application.PersistentDataPath + "/" + PlatformName + "/";

    public static string PersistentDataURL => "file:///" + PersistentDataPath;

    public static string StreamingAssetsPath => Application.PackagedDataPath + "/" + PlatformName + "/";

    /// <summary>The same text as <see cref="StreamingAssetsPath"/>; no scheme is added.</summary>
    public static string StreamingAssetsURL => StreamingAssetsPath;

    public static string StreamingAssetsDir => Application.PackagedDataPath;
}

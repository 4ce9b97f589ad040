/*
 * Derives the release name from the API level, which is looked up again on each access: 33 gives
 * "13", 31 and 32 share "12", and 27 or lower falls to "8.1".
 */
namespace Orvane.Engine.Android.Simulated;

/// <summary>Simulated "android.os.Build$VERSION": "SDK_INT" comes from the setting
/// <see cref="AndroidEnvironment.SdkIntSettingKey"/> (default 33).</summary>
[AndroidClass("android.os.Build$VERSION")]
public static class BuildVersion
{
    public static int SDK_INT
        => AndroidRuntime.Environment.ReadIntSetting(AndroidEnvironment.SdkIntSettingKey, AndroidEnvironment.DefaultSdkInt);

    public static string RELEASE => SDK_INT switch
    {
        >= 34 => "14",
        33 => "13",
        32 or 31 => "12",
        30 => "11",
        29 => "10",
        28 => "9",
        _ => "8.1",
    };
}

using System.Numerics;
using System.Text;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Animation;
using Orvane.Engine.Rendering;

namespace Pellam;

/// <summary>
/// Device facts, application paths, a native toast, screen cut-outs, a few scene and UI
/// conversions, clip lengths, material creation and camera snapshots for the boot and the scripts.
/// </summary>
public class DeviceUtils
{
    /// <summary>True when running inside the engine's editor.</summary>
    public static bool isEditor => Application.IsEditor;

    /// <summary>The engine's unique identifier of this device.</summary>
    public static string deviceIdentifier => SystemInfo.DeviceUniqueIdentifier;

    /// <summary>The engine's description of the operating system.</summary>
    public static string systemVersion => SystemInfo.OperatingSystem;

    /// <summary>The Android secure setting "android_id", read through the host's activity.</summary>
    public static string ADID
    {
        get
        {
            using AndroidObject resolver = Activity().Call<AndroidObject>("getContentResolver");
            using var secure = new AndroidClass("android.provider.Settings$Secure");
            return secure.CallStatic<string>("getString", resolver, "android_id");
        }
    }

    private static AndroidObject Activity() =>
        Game.AndroidActivity ?? throw new InvalidOperationException("There is no Android activity yet: the host has not been created.");

    /// <summary>Always "android".</summary>
    public static string GetPlatformName() => "android";

    /// <summary>
    /// The data directory joined with <paramref name="assetPath"/> minus its first seven characters
    /// (the length of "Assets/"; the prefix is cut, not compared). Refuses a shorter path.
    /// </summary>
    public static string AbsoluteAssetPath(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        return Path.Combine(Application.DataPath, assetPath.Substring("Assets/".Length));
    }

    /// <summary>The persistent-data directory joined with <paramref name="filename"/>.</summary>
    public static string PersistentFileFullName(string filename) => Path.Combine(Application.PersistentDataPath, filename);

    /// <summary>The streaming-assets directory joined with <paramref name="filename"/>.</summary>
    public static string StreamingFileFullName(string filename) => Path.Combine(Application.PackagedDataPath, filename);

    /// <summary>
    /// Writes the bytes of the packaged text resource <paramref name="src"/> to the persistent file
    /// <paramref name="dest"/>, replacing it. Refuses a missing resource with a file-not-found error.
    /// </summary>
    public static void CopyTextAssetResourceToPersistentPath(string src, string dest)
    {
        TextAsset asset = Resources.Load<TextAsset>(src)
            ?? throw new FileNotFoundException("Asset not found in Resources: " + src, src);
        string target = PersistentFileFullName(dest);
        FileUtils.SaveFile(asset.Bytes, Path.GetDirectoryName(Path.GetFullPath(target))!, Path.GetFileName(target));
    }

    /// <summary>Shows a short native toast with <paramref name="toastText"/>.</summary>
    public static void ShowNativeToast(string toastText)
    {
        using AndroidObject context = Activity().Call<AndroidObject>("getApplicationContext");
        using var toastClass = new AndroidClass("android.widget.Toast");
        int duration = toastClass.GetStatic<int>("LENGTH_SHORT");
        using AndroidObject toast = toastClass.CallStatic<AndroidObject>("makeText", context, toastText, duration);
        toast.Call("show");
    }

    /// <summary>
    /// The screen's cut-out rectangles in window pixels (origin top left): the engine's when it has
    /// any, otherwise the display cut-out of the current activity's window on Android 9 (API 28) and later.
    /// </summary>
    public static RectF[] GetCutouts()
    {
        RectF[] engineCutOuts = Screen.CutOuts;
        if (engineCutOuts.Length > 0)
            return engineCutOuts;
        using (var version = new AndroidClass("android.os.Build$VERSION"))
        {
            if (version.GetStatic<int>("SDK_INT") <= 27)
                return engineCutOuts;
        }

        var rects = new List<RectF>();
        var held = new List<AndroidObject>();
        try
        {
            AndroidObject? Step(AndroidObject? from, string method)
            {
                if (from == null)
                    return null;
                AndroidObject? next = from.Call<AndroidObject?>(method);
                if (next != null)
                    held.Add(next);
                return next;
            }

            AndroidObject? activity;
            using (var player = new AndroidClass(AndroidRuntime.PlayerClassName))
                activity = player.GetStatic<AndroidObject?>("currentActivity");
            if (activity != null)
                held.Add(activity);
            AndroidObject? list = Step(Step(Step(Step(Step(activity, "getWindow"), "getDecorView"), "getRootWindowInsets"), "getDisplayCutout"), "getBoundingRects");
            if (list == null)
                return rects.ToArray();
            int count = list.Call<int>("size");
            for (int i = 0; i < count; i++)
            {
                using AndroidObject rect = list.Call<AndroidObject>("get", i);
                int width = rect.Call<int>("width");
                int height = rect.Call<int>("height");
                int left = rect.Get<int>("left");
                int top = rect.Get<int>("top");
                rects.Add(new RectF(left, top, width, height));
            }
            return rects.ToArray();
        }
        finally
        {
            foreach (AndroidObject reference in held)
                reference.Dispose();
        }
    }

    /// <summary>
    /// The local point of <paramref name="rt"/>'s plane under the screen point, seen by
    /// <paramref name="camera"/> (none: the screen overlay). A failed conversion gives (0, 0).
    /// </summary>
    public static Vector2 MouseScreenPointToLocalPoint(RectTransform rt, Vector2 mousePosition, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.ScreenPointToLocalPoint(mousePosition, camera, out Vector2 local);
        return local;
    }

    /// <summary>The screen point of <paramref name="worldPoint"/> for <paramref name="cam"/>; without a camera (the screen overlay) its x and y.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        Vector3 screen = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The rectangle transform of the component's object, or null when it has none.</summary>
    public static RectTransform? rectTransform(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component as RectTransform ?? component.SceneObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// The depth-first search in child order that starts with <paramref name="parent"/> itself:
    /// the first transform whose object is named exactly <paramref name="childName"/>, or null.
    /// </summary>
    public static Transform? FindChild(Transform parent, string childName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.SceneObject.Name == childName)
            return parent;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform? found = FindChild(parent.GetChild(i), childName);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The unit vector from <paramref name="a"/>'s world position to <paramref name="b"/>'s; the zero
    /// vector when both are at the same place (there is no direction to give).
    /// </summary>
    public static Vector3 Direction(Transform a, Transform b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Vector3 offset = b.Position - a.Position;
        float length = offset.Length();
        return length == 0f ? Vector3.Zero : offset / length;
    }

    /// <summary>The whole file read as UTF-8 text.</summary>
    public static string ReadAllFile(string path) => File.ReadAllText(path, Encoding.UTF8);

    /// <summary>The length in seconds of the first clip of <paramref name="ac"/> named <paramref name="clipName"/>, or 0.</summary>
    public static float GetAnimationClipLength(AnimatorController ac, string clipName)
    {
        ArgumentNullException.ThrowIfNull(ac);
        return ac.Clips.FirstOrDefault(c => c.Name == clipName)?.Length ?? 0f;
    }

    /// <summary>The length in seconds of the first clip of <paramref name="ac"/>, or 0 when it has none.</summary>
    public static float GetFirstAnimationClipLength(AnimatorController ac)
    {
        ArgumentNullException.ThrowIfNull(ac);
        return ac.Clips.Count > 0 ? ac.Clips[0].Length : 0f;
    }

    /// <summary>A new material with the shader named <paramref name="shaderName"/>, named <paramref name="materialName"/>, with <paramref name="texture"/> as main texture when given. Refuses an unknown shader.</summary>
    public static Material GenerateMaterial(string shaderName, string materialName, Texture? texture)
    {
        Shader shader = Shader.Find(shaderName) ?? throw new ArgumentException("Shader not found: " + shaderName, nameof(shaderName));
        var material = new Material(shader) { Name = materialName };
        if (texture != null)
            material.MainTexture = texture;
        return material;
    }

    /// <summary>
    /// Renders each camera of <paramref name="cameras"/> once into <paramref name="renderTexture"/>
    /// with the map's culling mask, in map order, restoring each camera's target and mask after,
    /// and returns a new texture of the render texture's pixels in <paramref name="format"/>.
    /// </summary>
    public static Texture2D SnapshotTexture2D(RenderTexture renderTexture, TextureFormat format, Dictionary<Camera, int> cameras)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        ArgumentNullException.ThrowIfNull(cameras);
        foreach (KeyValuePair<Camera, int> entry in cameras)
        {
            Camera camera = entry.Key;
            RenderTexture? target = camera.TargetTexture;
            int mask = camera.CullingMask;
            camera.TargetTexture = renderTexture;
            camera.CullingMask = entry.Value;
            try
            {
                camera.Render();
            }
            finally
            {
                camera.TargetTexture = target;
                camera.CullingMask = mask;
            }
        }

        RenderTexture? previous = RenderTexture.Active;
        RenderTexture.Active = renderTexture;
        try
        {
            var texture = new Texture2D(renderTexture.Width, renderTexture.Height, format);
            renderTexture.ReadPixels(0, 0, renderTexture.Width, renderTexture.Height, texture, 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            RenderTexture.Active = previous;
        }
    }

    /// <summary>
    /// Renders <paramref name="camera"/> with <paramref name="cullingMask"/> into a temporary render
    /// texture of the screen's size and returns a new texture of its pixels.
    /// </summary>
    public static Texture2D SnapshotTexture2D(Camera camera, int cullingMask, TextureFormat textureFormat)
    {
        ArgumentNullException.ThrowIfNull(camera);
        RenderTexture temporary = RenderTexture.GetTemporary(Screen.Width, Screen.Height);
        try
        {
            return SnapshotTexture2D(temporary, textureFormat, new Dictionary<Camera, int> { [camera] = cullingMask });
        }
        finally
        {
            RenderTexture.ReleaseTemporary(temporary);
        }
    }
}

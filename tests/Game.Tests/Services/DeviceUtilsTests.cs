/*
 * Exercises the DeviceUtils helpers against a simulated Android environment and a host engine:
 * paths, resources, Android calls, scene lookups, geometry, animation and materials. The first
 * class replaces the static AndroidRuntime.Environment before it starts the engine and game, and
 * puts the old one back on disposal. The second class needs no game; it uses a headless engine
 * with a backend that reports when rendering to a target starts, so snapshots can be observed
 * midway as well as by their result.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Animation;
using Orvane.Engine.Rendering;
using Orvane.Game.Tests.Host;
using Pellam;

namespace Orvane.Game.Tests.Services;

public sealed class DeviceUtilsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the environment that
    /// was active before the replacement.
    /// </summary>
    private readonly AndroidEnvironment _previous = AndroidRuntime.Environment;
    private readonly HostEngine _engine;
    /// <summary>
    /// The environment's setting callback reads this field on every call, so a test can change the
    /// API level after the engine has started.
    /// </summary>
    private int _sdkInt = AndroidEnvironment.DefaultSdkInt;

    public DeviceUtilsTests()
    {
        // A random directory name keeps persistent files of one test apart from those of another.
        AndroidRuntime.Environment = new AndroidEnvironment
        {
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "orvane-tests-" + Guid.NewGuid().ToString("N")),
            ReadIntSetting = (key, fallback) => key == AndroidEnvironment.SdkIntSettingKey ? _sdkInt : fallback,
        };
        // The accented letter makes the later copy test sensitive to a wrong text encoding.
        _engine = new HostEngine(prepareResources: resources => File.WriteAllText(Path.Combine(resources, "data", "greeting.txt"), "héllo"));
        Pellam.Game.Init(new SceneObject(Main.API_GAME_NAME));
    }

    public void Dispose()
    {
        // The path has to be read before the previous environment returns, or the deletion below
        // would target that one's directory.
        string android = AndroidRuntime.Environment.PersistentDataPath;
        AndroidRuntime.Environment = _previous;
        _engine.Dispose();
        if (Directory.Exists(android))
            Directory.Delete(android, recursive: true);
    }

    [Fact]
    public void Paths_join_the_engine_directories()
    {
        // Seven characters are removed, the length of "Assets/", leaving "UI/a.png"; "Others/" is
        // equally long and is cut the same way.
        Assert.Equal(Path.Combine(Application.DataPath, "UI/a.png"), DeviceUtils.AbsoluteAssetPath("Assets/UI/a.png"));
        // The prefix is cut, not compared.
        Assert.Equal(Path.Combine(Application.DataPath, "x.png"), DeviceUtils.AbsoluteAssetPath("Others/x.png"));
        // Five characters are too few to cut seven from, so the call throws instead of returning a
        // shortened path.
        Assert.Throws<ArgumentOutOfRangeException>(() => DeviceUtils.AbsoluteAssetPath("a.png"));
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "v"), DeviceUtils.PersistentFileFullName("v"));
        Assert.Equal(Path.Combine(Application.PackagedDataPath, "s.bin"), DeviceUtils.StreamingFileFullName("s.bin"));
        Assert.Equal("android", DeviceUtils.GetPlatformName());
        Assert.False(DeviceUtils.isEditor);
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, DeviceUtils.deviceIdentifier);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, DeviceUtils.systemVersion);
    }

    [Fact]
    public void Text_resources_are_copied_to_persistent_files_and_a_missing_one_is_named()
    {
        // An existing file with other content shows that the copy overwrites its destination.
        File.WriteAllText(DeviceUtils.PersistentFileFullName("greeting.txt"), "an older copy");
        DeviceUtils.CopyTextAssetResourceToPersistentPath("data/greeting", "greeting.txt");
        Assert.Equal("héllo", DeviceUtils.ReadAllFile(DeviceUtils.PersistentFileFullName("greeting.txt")));

        var error = Assert.Throws<FileNotFoundException>(() => DeviceUtils.CopyTextAssetResourceToPersistentPath("data/nothing", "n.txt"));
        Assert.Equal("Asset not found in Resources: data/nothing", error.Message);
        // The failed lookup must not leave an empty destination file behind.
        Assert.False(File.Exists(DeviceUtils.PersistentFileFullName("n.txt")));
    }

    [Fact]
    public void Toast_and_android_id_go_through_the_android_classes()
    {
        var shown = new List<string>();
        AndroidRuntime.Environment.Toasts.Shown += shown.Add;

        DeviceUtils.ShowNativeToast("saved");
        string adid = DeviceUtils.ADID;

        Assert.Equal(["saved"], shown);
        Assert.Matches("^[0-9a-f]{16}$", adid);
        // A second read gives the same identifier, so it is not generated anew for each call.
        Assert.Equal(adid, DeviceUtils.ADID);
    }

    /// <summary>
    /// The API 27 row supplies a cutout and still expects none, which pins the threshold at 28. The
    /// last row expects an empty array, not null, for a display without cutouts.
    /// </summary>
    public static TheoryData<int, (int, int, int, int)[], RectF[]> CutoutCases => new()
    {
        { 27, [(10, 0, 100, 50)], [] },
        { 28, [(10, 0, 100, 50), (0, 900, 40, 20)], [new RectF(10, 0, 100, 50), new RectF(0, 900, 40, 20)] },
        { 33, [], [] },
    };

    [Theory]
    [MemberData(nameof(CutoutCases))]
    public void Cutouts_come_from_the_window_insets_from_api_28(int sdkInt, (int, int, int, int)[] display, RectF[] expected)
    {
        _sdkInt = sdkInt;
        AndroidRuntime.Environment.CutOuts = display;
        Assert.Equal(expected, DeviceUtils.GetCutouts());
    }

    [Fact]
    public void FindChild_searches_depth_first_from_the_parent_itself()
    {
        // The tree is root with children a and c, each holding a "b". Both lie at the same depth,
        // so the one under a wins because its branch is visited first.
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var deep = Child(a, "b");
        Child(Child(root, "c"), "b");

        Assert.Same(deep.Transform, DeviceUtils.FindChild(root.Transform, "b"));
        Assert.Same(root.Transform, DeviceUtils.FindChild(root.Transform, "root"));
        // Names are compared with case, so "B" matches neither "b".
        Assert.Null(DeviceUtils.FindChild(root.Transform, "B"));
    }

    [Fact]
    public void RectTransform_is_found_only_on_objects_that_have_one()
    {
        var panel = new SceneObject("panel");
        RectTransform rect = panel.AddComponent<RectTransform>();
        var plain = new SceneObject("plain");

        Assert.Same(rect, DeviceUtils.rectTransform(panel.Transform));
        // An object without the component gives null and no exception.
        Assert.Null(DeviceUtils.rectTransform(plain.Transform));
    }

    /// <summary>
    /// From the origin to (3, 4, 0) the distance is 5, giving (0.6, 0.8, 0). In the second row the
    /// difference (0, 0, -2) is divided by 2. Equal positions have length zero, and the result must
    /// be the zero vector instead of NaN from a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 3, 4, 0, 0.6f, 0.8f, 0)]
    [InlineData(1, 1, 1, 1, 1, -1, 0, 0, -1)]
    [InlineData(2, 2, 2, 2, 2, 2, 0, 0, 0)]
    public void Direction_is_the_unit_vector_between_objects_or_zero_at_the_same_place(
        float ax, float ay, float az, float bx, float by, float bz, float x, float y, float z)
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.Position = new Vector3(ax, ay, az);
        b.Transform.Position = new Vector3(bx, by, bz);

        Vector3 direction = DeviceUtils.Direction(a.Transform, b.Transform);

        Assert.Equal(new Vector3(x, y, z), direction, (p, q) => Vector3.Distance(p, q) < 1e-5f);
    }

    [Fact]
    public void Clip_lengths_come_from_the_controller()
    {
        // Two clips share the name "run"; the first one's 1.25 is expected, so the later 9 is
        // ignored.
        var controller = new AnimatorController("hero",
            [new AnimationClip("idle", [], 0.5f), new AnimationClip("run", [], 1.25f), new AnimationClip("run", [], 9f)],
            new Dictionary<string, int>(), []);
        var empty = new AnimatorController("none", [], new Dictionary<string, int>(), []);

        Assert.Equal(1.25f, DeviceUtils.GetAnimationClipLength(controller, "run"));
        // An unknown clip name, like a controller without clips, gives length 0 and no exception.
        Assert.Equal(0f, DeviceUtils.GetAnimationClipLength(controller, "jump"));
        Assert.Equal(0.5f, DeviceUtils.GetFirstAnimationClipLength(controller));
        Assert.Equal(0f, DeviceUtils.GetFirstAnimationClipLength(empty));
    }

    [Fact]
    public void GenerateMaterial_uses_the_named_shader_and_refuses_an_unknown_one()
    {
        var texture = new Texture2D(2, 2);
        Material withTexture = DeviceUtils.GenerateMaterial(Shader.DissolveName, "burn", texture);
        // A null texture is allowed and leaves the main texture unset.
        Material plain = DeviceUtils.GenerateMaterial(Shader.SpriteName, "plain", null);

        Assert.Equal((Shader.DissolveName, "burn"), (withTexture.Shader.Name, withTexture.Name));
        Assert.Same(texture, withTexture.MainTexture);
        Assert.Null(plain.MainTexture);
        var error = Assert.Throws<ArgumentException>(() => DeviceUtils.GenerateMaterial("No/Such", "x", null));
        Assert.Contains("No/Such", error.Message);
    }

    [Fact]
    public void Screen_and_local_points_convert_through_the_camera()
    {
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 0, 10);
        Camera camera = eye.AddComponent<Camera>();
        var panel = new SceneObject("panel");
        panel.Transform.Position = new Vector3(1, 2, 0);
        RectTransform rect = panel.AddComponent<RectTransform>();

        // The two conversions undo each other up to the panel's position: world (1.5, 2) comes
        // back relative to the panel at (1, 2) as (0.5, 0).
        Vector2 screen = DeviceUtils.WorldToScreenPoint(camera, new Vector3(1.5f, 2, 0));
        Vector2 local = DeviceUtils.MouseScreenPointToLocalPoint(rect, screen, camera);

        Assert.Equal(new Vector2(0.5f, 0), local, (p, q) => Vector2.Distance(p, q) < 1e-4f);
        // Without a camera, world x and y pass through as screen coordinates and z is dropped. By
        // the same rule, (-6, 3) minus the panel's (1, 2) gives (-7, 1).
        Assert.Equal(new Vector2(3, 4), DeviceUtils.WorldToScreenPoint(null, new Vector3(3, 4, 5)));
        Assert.Equal(new Vector2(-7, 1), DeviceUtils.MouseScreenPointToLocalPoint(rect, new Vector2(-6, 3), null));

        // Seen edge-on the conversion fails and gives (0, 0).
        panel.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(Vector2.Zero, DeviceUtils.MouseScreenPointToLocalPoint(rect, screen, camera));
    }

    /// <summary>
    /// Returns the new child so that calls can be nested to build a deeper branch, as in the
    /// FindChild test.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}

/// <summary>
/// Checks that taking a snapshot changes camera masks, camera targets and the active render texture
/// only for its duration. Each test gives those a known starting state, records the masks through
/// the backend's TargetStarted callback while rendering is under way, and compares the state again
/// afterwards.
/// </summary>
public sealed class DeviceUtilsSnapshotTests : IDisposable
{
    private readonly ReadableTargetBackend _backend = new();
    private readonly HeadlessEngine _engine;

    public DeviceUtilsSnapshotTests() => _engine = new HeadlessEngine(_backend);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Snapshot_renders_each_camera_with_its_mask_into_the_target_and_restores_it()
    {
        Camera first = NewCamera("first", Color.Red, mask: 1);
        Camera second = NewCamera("second", Color.Blue, mask: 2);
        // One camera starts with a target and the other with none, so restoring has to cope with
        // both a texture and null.
        var previousTarget = new RenderTexture(4, 4);
        second.TargetTexture = previousTarget;
        var target = new RenderTexture(3, 2);
        var outsideTarget = new RenderTexture(1, 1);
        RenderTexture.Active = outsideTarget;
        var seen = new List<string>();
        // Runs at the start of each render, the only moment when the temporary masks can be seen.
        _backend.TargetStarted = t => seen.Add((ReferenceEquals(t, target) ? "target" : "other") + " " + first.CullingMask + " " + second.CullingMask);

        Texture2D shot = DeviceUtils.SnapshotTexture2D(target, TextureFormat.RGB24,
            new Dictionary<Camera, int> { [first] = 8, [second] = 16 });

        // While the first camera renders with 8, the second still has its own 2; when the second
        // renders with 16, the first is back at 1. Each camera is thus changed, rendered and
        // restored before the next is touched.
        Assert.Equal(["target 8 2", "target 1 16"], seen);
        Assert.Equal((3, 2, TextureFormat.RGB24), (shot.Width, shot.Height, shot.Format));
        // Every pixel is blue because the second camera renders last and its background covers the
        // first one's red. This depends on the dictionary yielding the cameras in the order they
        // were added.
        Assert.All(shot.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 255, 255), p));
        Assert.Equal((1, 2), (first.CullingMask, second.CullingMask));
        Assert.Null(first.TargetTexture);
        Assert.Same(previousTarget, second.TargetTexture);
        Assert.Same(outsideTarget, RenderTexture.Active);
    }

    [Fact]
    public void Camera_snapshot_has_the_screens_size()
    {
        // A mask of -1 has all bits set; the snapshot must narrow it to 4 and then bring it back.
        Camera camera = NewCamera("only", Color.Green, mask: -1);
        var masks = new List<int>();
        _backend.TargetStarted = _ => masks.Add(camera.CullingMask);

        Texture2D shot = DeviceUtils.SnapshotTexture2D(camera, 4, TextureFormat.RGBA32);

        Assert.Equal((Screen.Width, Screen.Height), (shot.Width, shot.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel32(0, 0));
        // A single entry also shows that the camera rendered exactly once.
        Assert.Equal([4], masks);
        Assert.Equal(-1, camera.CullingMask);
        Assert.Null(camera.TargetTexture);
    }

    private static Camera NewCamera(string name, Color background, int mask)
    {
        Camera camera = new SceneObject(name).AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.CullingMask = mask;
        return camera;
    }
}

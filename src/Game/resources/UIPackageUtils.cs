using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Assets.Script.Core.Utils;
using Orvane.Engine;
using Orvane.Engine.Assets;
using Orvane.Engine.Audio;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Orvane.Gui;
using Orvane.Gui.Packages;
using Orvane.Tweening;

/// <summary>
/// Connects the Gui package runtime to the address-based asset system: package files are loaded
/// by address and released through the runtime's custom-destroy hooks. Also places scene content
/// inside Gui graphs, converts Gui positions into scene positions and flies scene objects along a
/// bent curve.
/// </summary>
public class UIPackageUtils
{
    private const string AlphaChannelMark = "!a.";
    private const int CurveSegments = 10;
    private const int PathResolution = 10;
    private const float MinDirectionLength = 0.00001f;

    private static readonly Type[] types = new Type[1];
    private static readonly object?[] objects = new object?[1];
    internal static readonly Dictionary<string, MethodInfo> methods = new(StringComparer.Ordinal);
    private static readonly Type selfType = typeof(UIPackageUtils);
#pragma warning disable IDE0052 // set by the static initialiser; nothing reads them
    private static readonly Dictionary<string, object> dependency;
    private static readonly Type ExcludeType;
#pragma warning restore IDE0052

    static UIPackageUtils()
    {
        dependency = new Dictionary<string, object>(StringComparer.Ordinal);
        ExcludeType = typeof(Sprite);
    }

    /// <summary>Hooks the release of custom-destroyed package textures and sounds into the asset system.</summary>
    public static void Initialize()
    {
        // Removing first keeps a second call from releasing every texture and sound twice.
        GuiPackage.CustomDestroyTexture -= TextureDestroyHook;
        GuiPackage.CustomDestroyTexture += TextureDestroyHook;
        GuiPackage.CustomDestroySound -= AudioClipDestroyHook;
        GuiPackage.CustomDestroySound += AudioClipDestroyHook;
    }

    /// <summary>Adds the package at <paramref name="path"/>, its files loaded by address.</summary>
    public static GuiPackage AddPackage(string path) => GuiPackage.AddPackage(path, LoadResource);

    /// <summary>
    /// A package loader over the packaged resources that takes a file from the release in force
    /// when the release lists it with a matching MD5 ("fui/Basic.json", "fui/Battle_atlas0.png").
    /// </summary>
    public static object? LoadDownloadedOrPackaged(string name, string extension, Type type, out GuiDestroyMode destroyMode)
    {
        var bytes = new Orlux.InstalledRelease().ReadReleaseFile(name + extension);
        if (bytes is null)
        {
            return GuiPackage.LoadFromResources(name, extension, type, out destroyMode);
        }
        destroyMode = GuiDestroyMode.Destroy;
        return GuiPackage.DecodeResource(name, extension, type, bytes);
    }

    /// <summary>Calls <paramref name="callback"/> with each child of <paramref name="component"/>, by index.</summary>
    public static void ForeachChild(GuiComponent component, Action<GuiObject>? callback)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (callback is null)
        {
            return;
        }
        var count = component.NumChildren;
        // A callback that removes children ends the walk instead of running past the last child.
        for (var i = 0; i < count && i < component.NumChildren; i++)
        {
            callback(component.GetChildAt(i));
        }
    }

    /// <summary>Loads nothing; the result is already complete.</summary>
    public static Task Preload(string packageName) => Task.CompletedTask;

    /// <summary>Does nothing: text input needs no extra component here.</summary>
    public static void AddCustomInputComponent(GuiTextField input)
    {
    }

    /// <summary>Shows the scene template at <paramref name="path"/> inside <paramref name="graph"/>.</summary>
    public static void AddSceneUiObject(GuiGraph graph, string path, Vector2 anchor) => AddSceneUiObject(graph, path, anchor, null);

    /// <summary>
    /// Loads the scene template at <paramref name="path"/> and, unless the graph already carries
    /// scene content, wraps a holder named like the graph (a world-space canvas seen by the Gui
    /// stage camera) with an instance of the template in it as the graph's content; then calls <paramref name="callback"/>. The template stays loaded
    /// in the asset manager.
    /// </summary>
    public static void AddSceneUiObject(GuiGraph graph, string path, Vector2 anchor, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentNullException.ThrowIfNull(path);
        // Listed under group 0, sub group 0 and never given back: the template stays for later calls.
        ResourceManager.Instance.LoadAssetAsync<SceneObject>(path, template =>
        {
            if (template is null)
            {
                EngineLog.Error($"AddSceneUiObject: the scene template '{path}' for graph '{graph.Name}' did not load.");
                return;
            }
            if (graph.IsDisposed)
            {
                EngineLog.Warning($"AddSceneUiObject: graph '{graph.Name}' was disposed before '{path}' loaded; nothing is shown.");
                return;
            }
            if (graph.NativeObject is { IsDestroyed: false })
            {
                return;
            }
            var holder = new SceneObject(graph.Name);
            var holderRect = holder.AddComponent<RectTransform>();
            var canvas = holder.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.WorldCamera = GuiStage.Camera;
            SetAnchor(holderRect, anchor);
            var instance = SceneObject.Instantiate(template, holder.Transform);
            instance.Name = graph.Name;
            SetAnchor(instance.GetOrAddComponent<RectTransform>(), anchor);
            // Wrapped after the instance is in place, so the whole tree joins the stage camera's layer.
            graph.SetNativeObject(holder);
            callback?.Invoke();
        }, 0, 0);
    }

    /// <summary>
    /// Sets the float property <paramref name="name"/> of the material of the <see cref="Picture"/>
    /// of the graph's scene content (the child named like the graph); nothing when the graph
    /// carries no scene content. Refuses content without that child or without a picture with a
    /// material.
    /// </summary>
    public static void ModifyMaterailFloat(GuiGraph graph, string name, float value)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (graph.NativeObject is not { IsDestroyed: false } holder)
        {
            return;
        }
        var content = FindChild(holder.Transform, graph.Name)
                      ?? throw new InvalidOperationException($"ModifyMaterailFloat: the scene content of graph '{graph.Name}' has no child named '{graph.Name}'.");
        var material = content.SceneObject.GetComponent<Picture>()?.Material
                       ?? throw new InvalidOperationException($"ModifyMaterailFloat: '{graph.Name}' in the scene content of graph '{graph.Name}' has no Picture with a material.");
        material.SetFloat(name, value);
    }

    /// <summary>
    /// Converts a position of the Gui root's space into the local space of the scene object behind
    /// <paramref name="target"/>: the scene content of a graph, otherwise the frame the root would
    /// give scene content at the target (its screen position, its scale, y up). Refuses to work
    /// without an attached root.
    /// </summary>
    public static Vector2 TransformConditionToScene(Vector2 pos, GuiObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = GuiRoot.Instance ?? throw new InvalidOperationException("TransformConditionToScene: no Gui root is attached.");
        var global = root.LocalToGlobal(pos);
        // The stage camera's screen points count y downwards like the root's global space, so the
        // global position is the screen point as it stands.
        var world = root.StageCamera.ScreenToWorldPoint(new Vector3(global, 0f));
        if (target is GuiGraph { NativeObject: { IsDestroyed: false } native })
        {
            var local = native.Transform.InverseTransformPoint(world);
            return new Vector2(local.X, local.Y);
        }
        var m = target.GlobalMatrix;
        var origin = Vector2.Transform(Vector2.Zero, m);
        var scaleX = new Vector2(m.M11, m.M12).Length();
        var scaleY = new Vector2(m.M21, m.M22).Length();
        return new Vector2(
            scaleX == 0f ? 0f : (world.X - origin.X) / scaleX,
            scaleY == 0f ? 0f : (world.Y + origin.Y) / scaleY);
    }

    /// <summary>
    /// Flies <paramref name="obj"/> in <paramref name="time"/> seconds along a quadratic curve from
    /// <paramref name="start"/> to <paramref name="end"/> (Gui positions, converted into the space of
    /// the scene object behind <paramref name="target"/>), bent sideways by a random whole number
    /// of units from <paramref name="sr"/> (inclusive) to <paramref name="se"/> (exclusive). The path
    /// is relative to the start; the object's right axis points along it. Calls
    /// <paramref name="callback"/> when the flight ends.
    /// </summary>
    public static void DoBezier(SceneObject obj, GuiObject target, Vector2 start, Vector2 end, int time, int sr, int se, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var s = TransformConditionToScene(start, target);
        var e = TransformConditionToScene(end, target);
        var m = CalcMiddlePoint(s, e, sr, se);
        var curve = BezierUtil.GetBeizerList(new Vector3(s, 0f), new Vector3(m, 0f), new Vector3(e, 0f), CurveSegments);
        // The sampled curve leaves out its start; the path runs from where the object is, as a
        // path through way-points does.
        var waypoints = new Vector3[curve.Length + 1];
        waypoints[0] = obj.Transform.LocalPosition;
        for (var i = 0; i < curve.Length; i++)
        {
            waypoints[i + 1] = curve[i] with { X = curve[i].X - s.X, Y = curve[i].Y - s.Y };
        }
        var tween = Tweens.LocalPositionPath(obj.Transform, waypoints, time, PathShape.Linear);
        tween.Space = PathSpace.Full3D;
        tween.Resolution = PathResolution;
        tween.ForwardAxis = Vector3.UnitX;
        tween.UpAxis = Vector3.UnitZ;
        tween.LookAhead = 0f;
        tween.LookAlongPath = true;
        tween.Easing = Easing.QuadIn;
        if (callback is not null)
        {
            tween.Completed += callback;
        }
    }

    // The curve's control point: the middle of s and e pushed sideways by r units, to the left of
    // the direction of travel for a positive r.
    internal static Vector2 CalcMiddlePoint(Vector2 s, Vector2 e, int sr, int se)
    {
        var r = RandomRange(sr, se);
        var d = e - s;
        var length = d.Length();
        var u = length > MinDirectionLength ? d / length : Vector2.Zero;
        return s + (u * length * 0.5f) + (r * new Vector2(-u.Y, u.X));
    }

    // A whole number from min (inclusive) to max (exclusive); min itself when they are equal, and
    // one from above max to min when they come the other way round.
    private static int RandomRange(int min, int max)
    {
        if (min == max)
        {
            return min;
        }
        return min < max ? EngineRandom.Range(min, max) : max + 1 + EngineRandom.Range(0, min - max);
    }

    internal static object? LoadResource(string name, string extension, Type type, out GuiDestroyMode destroyMethod)
    {
        destroyMethod = GuiDestroyMode.Custom;
        return LoadBridge(name + extension, type);
    }

    internal static object? LoadBridge(string path, Type T)
    {
        if (path.Contains(AlphaChannelMark, StringComparison.Ordinal))
        {
            return null;
        }
        var key = path + T.Name;
        if (!methods.TryGetValue(key, out var loader))
        {
            types[0] = T;
            loader = selfType.GetMethod(nameof(LoadAssetByAddress), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);
            methods[key] = loader;
        }
        objects[0] = path;
        try
        {
            return loader.Invoke(null, objects);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
        finally
        {
            objects[0] = null;
        }
    }

    private static T? LoadAssetByAddress<T>(string path) where T : class
    {
        objects[0] = null;
        return AssetSystem.LoadAssetAsync<T>(path).WaitForCompletion();
    }

    private static void TextureDestroyHook(Texture tex)
    {
        if (!AssetSystem.Release(tex))
        {
            EngineLog.Warning($"UIPackageUtils: texture '{tex.Name}' of a Gui package is not held by the asset system; nothing was released.");
        }
    }

    private static void AudioClipDestroyHook(AudioClip audioClip)
    {
        if (!AssetSystem.Release(audioClip))
        {
            EngineLog.Warning($"UIPackageUtils: sound '{audioClip.Name}' of a Gui package is not held by the asset system; nothing was released.");
        }
    }

    private static void SetAnchor(RectTransform rect, Vector2 anchor)
    {
        rect.AnchoredPosition = anchor;
        rect.Pivot = anchor;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }
}

using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Android;
using Orvane.Engine.Animation;
using Orvane.Engine.Assets;
using Orvane.Engine.Rendering;

namespace Orvane.Desktop;

/// <summary>
/// A small showcase of the engine's content on the title screen: the crest from the asset
/// catalog drawn by a sprite renderer with the dissolve material fading out and back every
/// <see cref="period"/> seconds (of frames at 60 per second), a slime animated by its controller, and a native toast shown
/// through the Android stand-in again whenever the last one has gone. Laid out in design pixels (1080 x 1920,
/// 100 per world unit) under the title screen's button.
/// </summary>
public sealed class EngineContentDemo : Behaviour
{
    /// <summary>Seconds for the crest to dissolve and come back.</summary>
    public float period = 4f;

    /// <summary>The toast's text.</summary>
    public string toastText = "资源加载完成";

    private readonly List<object> _loaded = [];
    private Camera? _camera;
    private Material? _dissolve;

    protected override void OnCreated()
    {
        var eye = new SceneObject("DemoCamera");
        eye.Transform.SetParent(Transform, keepWorldPosition: false);
        eye.Transform.LocalPosition = new Vector3(0, 0, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.OrthographicSize = TitleScreen.DesignHeight / 200f;

        var crest = Child("Crest", new Vector3(0f, -4.45f, 0f), 1.2f);
        var crestRenderer = crest.AddComponent<SpriteRenderer>();
        Load<Sprite>("demo/emblem-sprite", sprite => crestRenderer.Sprite = sprite);
        Load<Material>("demo/dissolve", material =>
        {
            // A copy, so the shared material of the address keeps its own value.
            _dissolve = new Material(material);
            crestRenderer.Material = _dissolve;
        });

        var slime = Child("Slime", new Vector3(3.3f, -5.6f, 0f), 2f);
        slime.AddComponent<SpriteRenderer>().FlipX = true;
        var animator = slime.AddComponent<Animator>();
        Load<AnimatorController>("demo/hero", controller => animator.Controller = controller);
    }

    protected override void OnFrame()
    {
        // Counted in frames at 60 per second so a screenshot after a fixed frame count always
        // catches the same moment, however slow the first frames were.
        var phase = Time.FrameCount / (period * 60f);
        _dissolve?.SetFloat(Shader.DissolutionProperty, 0.5f + 0.5f * MathF.Cos(phase * MathF.Tau));
        // A new toast as soon as the last one is gone, so one is always on screen.
        if (AndroidRuntime.Environment.Toasts.Visible.Count == 0)
        {
            ShowToast(toastText);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var asset in _loaded)
        {
            AssetSystem.Release(asset);
        }
        _loaded.Clear();
    }

    // The same Android calls a native toast takes on the device.
    private static void ShowToast(string text)
    {
        using var player = new AndroidClass(AndroidRuntime.PlayerClassName);
        using var activity = player.GetStatic<AndroidObject>("currentActivity");
        using var context = activity.Call<AndroidObject>("getApplicationContext");
        using var toastClass = new AndroidClass("android.widget.Toast");
        using var toast = toastClass.CallStatic<AndroidObject>("makeText", context, text, toastClass.GetStatic<int>("LENGTH_LONG"));
        toast.Call("show");
    }

    private SceneObject Child(string name, Vector3 position, float scale)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = new Vector3(scale);
        return child;
    }

    private void Load<T>(string address, Action<T> use) where T : class
        => AssetSystem.LoadAssetAsync<T>(address).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || IsDestroyed)
            {
                if (handle.Status == AssetStatus.Succeeded)
                {
                    AssetSystem.Release(handle);
                }
                return;
            }
            _loaded.Add(handle.Result!);
            use(handle.Result!);
        };
}

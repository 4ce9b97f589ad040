using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;

namespace Orvane.Gui;

/// <summary>
/// The stage camera: the engine camera that draws the scene objects shown inside graphs. It is
/// made on first use on a scene object of its own (kept across scene loads, on
/// <see cref="GuiRoot.SceneLayer"/>), disabled so only the root draws with it, and fitted to the
/// screen: one world unit is one screen pixel, world x is screen x and world y is minus screen y.
/// A destroyed camera is made again on the next use.
/// </summary>
public sealed class GuiStageCamera
{
    private Camera? _camera;

    internal GuiStageCamera()
    {
    }

    /// <summary>The stage camera of the attached root.</summary>
    public static GuiStageCamera Current => (GuiRoot.Instance ?? throw new InvalidOperationException("No Gui root is attached: there is no stage camera.")).StageCameraOwner;

    /// <summary>True while the engine camera exists (it is made on the first read of <see cref="Camera"/>).</summary>
    public bool IsCreated => _camera is { SceneObject.IsDestroyed: false };

    /// <summary>The engine camera, made and fitted to the current screen when it does not exist.</summary>
    public Camera Camera
    {
        get
        {
            if (!IsCreated)
            {
                var holder = new SceneObject("GuiStageCamera") { Layer = GuiRoot.SceneLayer };
                SceneObject.KeepAcrossSceneLoad(holder);
                _camera = holder.AddComponent<Camera>();
                _camera.CullingMask = 1 << GuiRoot.SceneLayer;
                _camera.Enabled = false;
                // Canvases drawn by this camera sort with the stage's scene content.
                InterfaceDrawOrder.GuiStageCamera = _camera;
                Fit(Screen.Width, Screen.Height);
            }
            return _camera!;
        }
    }

    /// <summary>The screen size the camera was last fitted to.</summary>
    public Vector2 FittedSize { get; private set; }

    /// <summary>Fits the camera (when it exists) to a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Fit(int width, int height)
    {
        FittedSize = new Vector2(width, height);
        if (!IsCreated)
        {
            return;
        }
        _camera!.OrthographicSize = Math.Max(1, height) / 2f;
        _camera.Transform.Position = new Vector3(width / 2f, -height / 2f, 10f);
    }

    /// <summary>Draws all scene objects of the stage layer with the camera (graphs draw their own content at their place in the tree).</summary>
    public void Render() => Camera.Render();

    /// <summary>Destroys the engine camera's object; a later use makes a new one.</summary>
    public void Release()
    {
        if (IsCreated)
        {
            SceneObject.Destroy(_camera!.SceneObject);
        }
        _camera = null;
    }
}

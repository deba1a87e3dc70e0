using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Scenes;

namespace Game.Screens.Menu.Layout;

/// <summary>Keeps the orthographic GUI camera at one unit per pixel of the main camera, and switches the main camera off during scene switches.</summary>
public sealed class GUICamera : Component
{
    public Camera? camera;

    private Rect rect;
    private Camera? cachedMaincamera;

    protected override void OnEnabled() => cachedMaincamera = Camera.Main;

    protected override void OnFrame()
    {
        if (camera == null || cachedMaincamera == null) return;
        cachedMaincamera.Enabled = !LoadSceneLoader.IsLoading;
        var pixels = cachedMaincamera.PixelRect;
        if (pixels == rect || pixels.Width == 0f || pixels.Height == 0f) return;
        rect = pixels;
        camera.orthographicSize = pixels.Height * 0.5f;
        var z = camera.Transform.Position.Z;
        camera.Transform.Position = new Vector3(pixels.Width * 0.5f, pixels.Height * 0.5f, z);
    }
}

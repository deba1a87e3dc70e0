/*
 * Gives UI tests a scene to build in and a mouse to drive it. The constructor makes the host
 * first, then the event system and a canvas at sorting order 0. Tests hang rectangles under a
 * canvas with Rect, add components to them and step Host to run frames. Dispose passes on to the
 * host, so tests hold the fixture in a using.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with an event system and one overlay canvas (1280x720 screen).</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(float scale = 1f)
    {
        Host = new TestHost();
        EventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas = MakeCanvas("Canvas", 0, scale);
    }

    public HeadlessHost Host { get; }
    public EventSystem EventSystem { get; }
    public Canvas Canvas { get; }

    public Canvas MakeCanvas(string name, int sortingOrder, float scale = 1f)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.scaleFactor = scale;
        obj.AddComponent<GraphicRaycaster>();
        // Updates the canvases at once, with the scaler already set, instead of leaving that to
        // the first step.
        UISystem.Current.UpdateCanvases();
        return canvas;
    }

    /// <summary>A child rectangle placed by anchors, pivot, position and size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        // The size is added to the span of the anchors: anchors from 0 to 1 with size zero fill
        // the parent, while equal anchors make it the plain width and height.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A centred child of a size at a position (from the parent's centre).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.Object.AddComponent<T>();

    public void Click(Vector2 at)
    {
        // Move, press and release each get a step of their own, so the event system meets them in
        // separate frames and in this order.
        Host.Input.MoveMouse(at);
        Host.Step();
        Host.Input.MouseDown();
        Host.Step();
        Host.Input.MouseUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

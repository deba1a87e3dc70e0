using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the UI needs of a camera: conversions between world points and screen pixels (from the
/// bottom-left; the screen point's z is the distance along the view direction) and the clip range.
/// The renderer's camera implements it.
/// </summary>
public interface IUICamera
{
    Vector3 WorldToScreenPoint(Vector3 world);
    Vector3 ScreenToWorldPoint(Vector3 screen);
    float NearClipPlane { get; }
    float FarClipPlane { get; }

    /// <summary>Cameras with a greater depth draw later and take pointer hits first.</summary>
    float Depth => 0f;

    /// <summary>The ray from the near plane through a screen point.</summary>
    UIRay ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, FarClipPlane));
        return new UIRay(near, Vector3.Normalize(far - near));
    }

    /// <summary>The view direction at the screen centre.</summary>
    Vector3 Forward(Vector2 screenSize)
    {
        var ray = ScreenPointToRay(screenSize * 0.5f);
        return ray.Direction;
    }
}

public readonly record struct UIRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

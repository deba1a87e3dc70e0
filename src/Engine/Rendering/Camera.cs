using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// Draws the scene from its object's place, looking along the object's +z. Screen points are pixels with the
/// origin at the bottom left; viewport points run 0 to 1 across the camera's rectangle; z of a screen or
/// viewport point is the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;

    /// <summary>
    /// On a view narrower than this aspect (width over height), the perspective keeps the width it shows at this
    /// aspect and grows in height (a 4:3 window sees across what a 16:9 one does); 0 keeps <see cref="fieldOfView"/>
    /// upright on every shape.
    /// </summary>
    public float keepWidthBelowAspect;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Draw order: lower depth first.</summary>
    public float depth;
    /// <summary>The part of the screen drawn, in viewport units (0..1).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = Layers.AllLayers;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    private Matrix4x4? customProjection;

    /// <summary>Raised just before this camera draws, and just after.</summary>
    public event Action<Camera>? BeforeRender;
    public event Action<Camera>? AfterRender;

    internal void RaiseBeforeRender() => Raise(BeforeRender, "BeforeRender");
    internal void RaiseAfterRender() => Raise(AfterRender, "AfterRender");

    private void Raise(Action<Camera>? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(this); }
            catch (Exception e) { Log.Exception(e, $"Camera::{what} "); }
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Graphics.Registry.cameras)
                if (c.IsAlive && c.Object.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>
    /// Every enabled camera, in draw order. The array is the same one from call to call while the cameras and
    /// their order stay the same (a new one only when they change); do not change it.
    /// </summary>
    public static Camera[] AllCameras => Graphics.Registry.AllCamerasArray();

    /// <summary>Fills <paramref name="into"/> with every enabled camera, in draw order.</summary>
    public static void GetAllCameras(List<Camera> into) => Graphics.Registry.SortedCameras(into);

    /// <summary>The camera drawing right now (inside its render callbacks), else null.</summary>
    public static Camera? Current
    {
        get => World.HasCurrent ? Graphics.Current.DrawingCamera : null;
        internal set => Graphics.Current.DrawingCamera = value;
    }

    protected internal override void OnEnabled() => Graphics.Registry.cameras.Add(this);
    protected internal override void OnDisabled() => Graphics.Registry.cameras.Remove(this);

    // ---- sizes -----------------------------------------------------------------------------------

    private int TargetWidth => targetTexture?.Width ?? Screen.Width;
    private int TargetHeight => targetTexture?.Height ?? Screen.Height;

    /// <summary>The drawn rectangle in pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            float x0 = Math.Clamp(rect.XMin, 0f, 1f), y0 = Math.Clamp(rect.YMin, 0f, 1f);
            float x1 = Math.Clamp(rect.XMax, 0f, 1f), y1 = Math.Clamp(rect.YMax, 0f, 1f);
            return new Rect(x0 * TargetWidth, y0 * TargetHeight, MathF.Max(0f, x1 - x0) * TargetWidth, MathF.Max(0f, y1 - y0) * TargetHeight);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    // ---- matrices (System.Numerics row-vector form) ----------------------------------------------

    /// <summary>World to camera space: camera space looks down -z (the z axis flipped), as OpenGL expects.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Kept for the pose it was made for: screen markers and the renderer convert many points a frame.
            var t = Transform;
            int pose = t.poseVersion;
            if (ReferenceEquals(viewTransform, t) && viewPose == pose) return view;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(camToWorld, out var worldToCam);
            view = worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
            viewTransform = t;
            viewPose = pose;
            return view;
        }
    }

    private Transform? viewTransform;
    private int viewPose;
    private Matrix4x4 view;

    /// <summary>Camera space to clip space (OpenGL depth range -1..1). Setting it overrides the camera's values.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (orthographic
            ? Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
            : PerspectiveAt(Aspect));
        set => customProjection = value;
    }

    /// <summary>The upright field of view the perspective is drawn with on the camera's rectangle now.</summary>
    public float EffectiveFieldOfView => FieldOfViewAt(Aspect);

    private float FieldOfViewAt(float aspect)
    {
        if (keepWidthBelowAspect <= 0f || aspect >= keepWidthBelowAspect) return fieldOfView;
        float half = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f) * keepWidthBelowAspect / aspect;
        return 2f * MathF.Atan(half) * MathX.Rad2Deg;
    }

    private Matrix4x4 PerspectiveAt(float aspect) => Perspective(FieldOfViewAt(aspect), aspect, nearClipPlane, farClipPlane);

    /// <summary>Goes back to the projection built from the camera's values.</summary>
    public void ResetProjectionMatrix() => customProjection = null;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions -----------------------------------------------------------------------------

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = clip.W == 0f ? 1e-20f : clip.W;
        float depthAlong = -Vector3.Transform(world, WorldToCameraMatrix).Z;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, depthAlong);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f, screen.Z);
    }

    /// <summary>The world point at the viewport point, z units along the camera's forward axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport);
        var forward = Transform.Forward;
        float dNear = Vector3.Dot(near - Transform.Position, forward);
        float dFar = Vector3.Dot(far - Transform.Position, forward);
        float t = MathF.Abs(dFar - dNear) < 1e-12f ? 0f : (viewport.Z - dNear) / (dFar - dNear);
        return near + (far - near) * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    private (Vector3 Near, Vector3 Far) ViewportSegment(Vector3 viewport)
    {
        Matrix4x4.Invert(ViewProjection, out var inverse);
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        return (Unproject(new Vector4(x, y, -1f, 1f), inverse), Unproject(new Vector4(x, y, 1f, 1f), inverse));
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>The six planes of the view volume (normals inwards; a point p is inside when dot(n, p) + d >= 0 for all).</summary>
    internal void GetFrustumPlanes(Span<Vector4> planes)
    {
        // Rows of the column-vector clip matrix are the columns of the row-vector one.
        var m = ViewProjection;
        var r0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var r1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var r2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var r3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = r3 + r0; planes[1] = r3 - r0;
        planes[2] = r3 + r1; planes[3] = r3 - r1;
        planes[4] = r3 + r2; planes[5] = r3 - r2;
    }

    /// <summary>Whether a world box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds box)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        GetFrustumPlanes(planes);
        return RenderSystem.Inside(planes, box);
    }
}

using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Race.Cameras;

namespace Game.Race.Controller;

/// <summary>
/// A camera zone: while the ride is inside, the race camera blends to <see cref="POICamera"/> (with an optional
/// time warp and effect); when the last ride collider leaves it blends back to the ride's following camera.
/// </summary>
public sealed class PointOfInterest : ResettableComponent
{
    public Camera? POICamera;
    public float FadeIn = 0.5f;
    public float FadeOut = 0.5f;
    public AnimationCurve? TimeWarp;
    public SceneObject? SpecialEffect;
    [NotCopied] public int rideColliderCounter;

    public override void ResetComponent() => rideColliderCounter = 0;

    // The effect is switched on in the race: its particle systems and fireworks get ready at load.
    protected override void OnStarted()
    {
        if (SpecialEffect == null) return;
        foreach (var system in SpecialEffect.GetComponentsInChildren<ParticleSystem>(true)) system.Prepare();
        foreach (var fireworks in SpecialEffect.GetComponentsInChildren<ResettableFireworks>(true)) fireworks.Prepare();
    }

    protected override void OnVolumeEntered(Collider other)
    {
        var manager = LevelManager.Instance;
        if (manager != null && manager.GameState == GameState.Finished) return;
        if (other.Object.Layer == KelvanZorraHash.LAYER_RIDE) rideColliderCounter++;
        if (rideColliderCounter != 1 || manager?.PhysicalPlayer?.Character is not { IsRiderAlive: true }) return;
        manager.MainCamera?.SetCamera(POICamera, FadeIn, MainCamera.Blender.FadeCurve.Smooth);
        if (TimeWarp != null) manager.MainCamera?.WarpTime(TimeWarp);
        SpecialEffect?.SetActive(true);
    }

    protected override void OnVolumeLeft(Collider other)
    {
        var manager = LevelManager.Instance;
        if (manager != null && manager.GameState == GameState.Finished) return;
        if (other.Object.Layer == KelvanZorraHash.LAYER_RIDE) rideColliderCounter--;
        if (rideColliderCounter != 0 || manager?.PhysicalPlayer is not { } racer || racer.Character is not { IsRiderAlive: true }) return;
        var follow = racer.Ride?.FollowingCamera?.cameraComponent;
        manager.MainCamera?.SetCamera(follow, FadeOut, MainCamera.Blender.FadeCurve.Smooth);
    }
}

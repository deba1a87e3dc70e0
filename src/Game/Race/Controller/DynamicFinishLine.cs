using System.Numerics;
using Engine.Core;

namespace Game.Race.Controller;

/// <summary>
/// The visual marker of a distance finish: placed at the finish distance, 2 units behind the track's centre
/// plane, it follows the race camera's height in steps of <see cref="snapDistance"/>. The physics step ends the race.
/// </summary>
public sealed class DynamicFinishLine : Component
{
    public float snapDistance = 2f;
    [NotCopied] public Transform? cameraTransform;

    protected override void OnStarted()
    {
        if (LevelManager.Instance is { } manager) manager.DynamicFinish = this;
    }

    public void SetDistance(float distance) => Transform.Position = new Vector3(distance, 0f, -2f);

    public void SetEnabled(bool enabled) => Object.SetActive(enabled);

    protected override void OnLateFrame()
    {
        if (cameraTransform == null || !cameraTransform.IsAlive)
            cameraTransform = LevelManager.Instance?.MainCamera?.Transform;
        if (cameraTransform == null) return;
        float y = cameraTransform.Position.Y;
        if (snapDistance > 0f) y -= y % snapDistance;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }
}

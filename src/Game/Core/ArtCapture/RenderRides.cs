/*
 * Runs one routine from scene start that measures each instance by its renderers' bounds, centres
 * the pivot on that box and backs the camera off in proportion to its size before the screenshot.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core.Singletons;
using Game.Race.Racer;

namespace Game.Core.ArtCapture;

/// <summary>Frames each ride template in the camera under the pivot and captures it into "{template name}.png".</summary>
public sealed class RenderRides : Component
{
    public SceneObject[] Rides = Array.Empty<SceneObject>();
    public Transform? Pivot;
    public Camera? Camera;

    protected override IEnumerator? OnSceneStart() => Capture();

    private IEnumerator Capture()
    {
        foreach (var template in Rides)
        {
            if (template == null) continue;
            var instance = SceneObject.Instantiate(template);
            var meshes = instance.GetComponentsInChildren<MeshRenderer>();
            var skinned = instance.GetComponentsInChildren<SkinnedMeshRenderer>();
            var ride = instance.GetComponent<Ride>();
            if (ride == null)
            {
                Log.Error("Ńo ride component was foound in this ride! ");
                SceneObject.Destroy(instance);
                continue;
            }
            ride.FollowingCamera = null;
            // Skinned meshes count only when there are no plain ones; with neither, the box is
            // empty and the camera lands on its parent's origin.
            var box = meshes.Length > 0 ? Union(meshes) : skinned.Length > 0 ? Union(skinned) : new Bounds(Vector3.Zero, Vector3.Zero);
            float d = box.Extents.Length();
            if (Pivot != null) Pivot.Position = box.Center;
            // Distance is the box's half diagonal over half the field of view in radians: d = 2 at
            // 60 degrees gives 2 / 0.524, about 3.8.
            if (Camera != null) Camera.Transform.LocalPosition = new Vector3(0f, 0f, -1f) * d / (Camera.fieldOfView * 0.017453292f * 0.5f);
            yield return RoutineUtil.WaitForSeconds(0.5f);
            SnapShot.MakeSnapShot(template.Name);
            yield return RoutineUtil.WaitForSeconds(0.1f);
            SceneObject.Destroy(instance);
        }
    }

    /// <summary>The union of the renderers' world bounding boxes.</summary>
    public static Bounds Union(IReadOnlyList<Renderer> renderers)
    {
        // Starting from the first box keeps the world origin out of the union, but an empty list
        // throws, so callers check the length first.
        var box = renderers[0].Bounds;
        for (int i = 1; i < renderers.Count; i++) box.Encapsulate(renderers[i].Bounds);
        return box;
    }
}

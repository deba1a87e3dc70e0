/*
 * Loads one track and moves a camera along it. OnStarted picks the track name and starts the
 * asynchronous load; OnLateFrame polls until the manager has finished, has BuildPath turn the
 * track pieces into a list of points once, and from then on advances the travelled distance and
 * asks Sample for positions. Without a track manager or a camera there is no flight.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Race.Geometry;
using Game.Race.Tracks;

namespace Content.Scenes;

/// <summary>
/// Stands in for the race controller until the race runs: loads the selected level's track through the scene's
/// track manager and glides the camera along the built slide from the start line to the finish.
/// </summary>
public sealed class TrackFlyby : Component
{
    public TrackManager? trackManager;
    public Camera? cameraRig;
    public float speed = 9f;
    /// <summary>The track to show; empty takes the selected campaign level's.</summary>
    public string trackName = "";

    /// <summary>
    /// World-space points in ascending X, filled once; Sample measures distance along them.
    /// </summary>
    private readonly List<Vector3> path = new();
    private float travelled;
    private bool ready;

    protected override void OnStarted()
    {
        if (trackManager == null) return;
        var name = trackName;
        if (name.Length == 0)
        {
            // Falls back to the template track both when there is no controller or data sheet and
            // when the lookup throws, so a load is requested either way.
            try { name = GameController.Exists && GameController.DataSheet != null ? GameController.Instance!.GetPlayerSelectedTrackResourceName() : TrackManager.TEMPLATE_TRACK; }
            catch (Exception e) { Log.Warning("TrackFlyby::OnStarted no selected level (" + e.Message + "); showing the template track"); name = TrackManager.TEMPLATE_TRACK; }
        }
        trackManager.LoadAllASync(new List<TrackLoadData> { new(name, TrackFileLocation.InternalFolder) });
    }

    protected override void OnLateFrame()
    {
        if (trackManager == null || cameraRig == null) return;
        if (!ready)
        {
            // Loading runs over several frames, and an empty container list means there is nothing
            // to read yet, so the path waits for both.
            if (trackManager.IsLoading || trackManager.trackContainers.Length == 0) return;
            BuildPath();
            ready = true;
        }
        if (path.Count < 2) return;
        travelled += speed * Time.DeltaTime;
        var focus = Sample(travelled);
        var ahead = Sample(travelled + 12f);
        var look = Vector3.Lerp(focus, ahead, 0.5f);
        cameraRig.Transform.Position = look + new Vector3(-3f, 7.5f, -20f);
        cameraRig.Transform.LookAt(look + new Vector3(5f, -1.5f, 0f));
    }

    /// <summary>
    /// Takes nine points per living piece that has a curve, at 0, 1/8 and so on up to 1, in world
    /// space. Sorting by X then joins the pieces whatever their order in the lists, which relies on
    /// the slide advancing along X.
    /// </summary>
    private void BuildPath()
    {
        path.Clear();
        foreach (var track in trackManager!.tracks)
            foreach (var piece in track.buildingBlocks)
                if (piece is TrackPiece p && p.IsAlive && p.Curve != null)
                    for (int i = 0; i <= 8; i++)
                        path.Add(p.Transform.TransformPoint(p.Curve.EvaluateED(i / 8f)));
        path.Sort((a, b) => a.X.CompareTo(b.X));
        travelled = 0f;
    }

    /// <summary>
    /// Walks the segments, using up the distance. With lengths 4 and 6, a distance of 7 leaves 3
    /// for the second and returns its midpoint. Zero-length steps, as between coinciding points,
    /// are passed over to avoid dividing by zero. The path must not be empty.
    /// </summary>
    private Vector3 Sample(float distance)
    {
        float left = Math.Max(0f, distance);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            float step = Vector3.Distance(path[i], path[i + 1]);
            if (left <= step && step > 0f) return Vector3.Lerp(path[i], path[i + 1], left / step);
            left -= step;
        }
        // Running off the end restarts the flight. The look-ahead sample reaches 12 units further
        // than the focus, so it is the one that gets here first.
        travelled = 0f;
        return path[^1];
    }
}

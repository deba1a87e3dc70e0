using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Progression;
using Game.Race.Controller;
using Game.Race.Tracks;
using Game.Progression.Tutorials;

namespace Content.Scenes.Tutorial;

/// <summary>
/// Puts one tutorial trigger across the slide of each race that starts while the tutorial is within the
/// trigger's steps, at a fraction of the way from the start line to the finish; in other races it stays off.
/// </summary>
public sealed class TutorialTrackTriggers : Component
{
    [Serializable]
    public sealed class Placement
    {
        public TriggerableTutorial? trigger;
        public float fraction;
        public int fromStep, toStep;
    }

    public List<Placement> placements = new();
    private LevelManager? placedFor;

    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        if (manager == placedFor) return;
        if (manager != null && !manager.IsInitialized) return;
        placedFor = manager;
        var tracks = TrackManager.Instance;
        foreach (var placement in placements)
        {
            if (placement.trigger == null) continue;
            bool due = manager != null && tracks != null && !manager.IsLevelEditor
                && Game.Progression.Tutorials.Tutorial.Step >= placement.fromStep && Game.Progression.Tutorials.Tutorial.Step <= placement.toStep;
            var obj = placement.trigger.Object;
            if (!due)
            {
                obj.SetActive(false);
                continue;
            }
            var start = tracks!.GetStartingPosition(null);
            var finish = tracks.GetFinishPosition();
            var at = Vector3.Lerp(start, finish, placement.fraction);
            obj.Transform.Position = new Vector3(at.X, (start.Y + finish.Y) * 0.5f, at.Z);
            if (obj.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(1f, MathF.Abs(start.Y - finish.Y) + 200f, 60f);
            obj.SetActive(true);
        }
    }
}

/*
 * Runs a mixed crowd on one shared controller, then each kind of figure alone, and demands
 * identical poses on every frame. Controller builds the clips and states, Make builds a figure and
 * applies what sets its kind apart, and Run steps the host and stores one hash per figure and
 * frame. Both runs follow the same frame lengths and trigger times, so a difference in hash can
 * only come from the company a figure keeps. The hashes are exact, with no tolerance for rounding.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// Figures on one controller sampling the same clips at the same times share the world's conversions and each
/// other's work: each figure of a crowd must pose exactly as it does alone in its own world, whether its pose
/// starts like its neighbours' or not (another bind pose, a bone turned between frames, another bone missing, a
/// destroyed bone, a later cross-fade).
/// </summary>
public class CrowdPoseTests
{
    public enum Kind { Plain, Turned, Nudged, Headless, Handless, LateJump, LosesHand }

    /// <summary>
    /// Each path extends the one before it and has to match the names that
    /// HumanBones.CreateSkeleton gives its bones, or the curves would drive nothing.
    /// </summary>
    private const string Hips = "Hips", Spine = Hips + "/Spine", Chest = Spine + "/Chest", Head = Chest + "/Neck/Head";
    private const string RightArm = Chest + "/RightShoulder/RightUpperArm", RightHand = RightArm + "/RightLowerArm/RightHand";

    /// <summary>
    /// The first and last key hold the same value, so a looping clip closes without a jump; the
    /// swing peaks at half the length.
    /// </summary>
    private static AnimationCurve Wave(float value, float swing, float length) =>
        new(new Keyframe(0f, value), new Keyframe(length * 0.5f, value + swing), new Keyframe(length, value));

    private static AnimatorController Controller()
    {
        var ride = new AnimationClip("Ride") { wrapMode = WrapMode.Loop };
        ride.SetCurve(Hips, ClipProperty.PositionY, Wave(0.9f, 0.05f, 1.2f));
        ride.SetCurve(Hips, ClipProperty.PositionZ, Wave(0f, 0.02f, 1.2f));
        foreach (var (path, x) in new[] { (Spine, 10f), (Chest, -6f), (Head, 14f), (RightArm, -40f), (RightHand, 20f) })
        {
            ride.SetCurve(path, ClipProperty.EulerX, Wave(x, 7f, 1.2f));
            ride.SetCurve(path, ClipProperty.EulerY, Wave(x * 0.5f, -3f, 1.2f));
            ride.SetCurve(path, ClipProperty.EulerZ, Wave(0f, 2f, 1.2f));
        }
        ride.SetCurve(Head, ClipProperty.ScaleY, Wave(1f, 0.1f, 1.2f));
        var jump = new AnimationClip("Jump");
        // Jump drives fewer bones and axes than Ride, so the cross-fade also mixes properties that
        // only one of the clips has.
        jump.SetCurve(Hips, ClipProperty.PositionY, AnimationCurve.Linear(0f, 0.9f, 0.5f, 1.3f));
        jump.SetCurve(Spine, ClipProperty.EulerX, AnimationCurve.Linear(0f, 10f, 0.5f, 200f));
        jump.SetCurve(RightArm, ClipProperty.EulerZ, AnimationCurve.Linear(0f, 0f, 0.5f, -90f));

        var c = new AnimatorController { name = "Crowd" };
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        // Nudge works from OnIKPass, which needs the pass switched on for the layer.
        c.layers[0].iKPass = true;
        var rideState = c.AddState("Ride", ride);
        var jumpState = c.AddState("Jump", jump);
        rideState.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Jump",
            duration = 0.2f,
            conditions = { new AnimatorCondition { parameter = "Jump", mode = AnimatorConditionMode.If } },
        });
        jumpState.transitions.Add(new AnimatorStateTransition { destinationState = "Ride", hasExitTime = true, exitTime = 1f, duration = 0.15f });
        return c;
    }

    /// <summary>Turns the chest in the IK pass every seventh frame: the next frame starts from another rotation.</summary>
    private sealed class Nudge : Component
    {
        private int frame;

        protected internal override void OnIKPass(int layerIndex)
        {
            // With one layer there is one pass per frame, so the turn of 0.05 radians comes on
            // calls 7, 14, 21 and so on.
            if (++frame % 7 == 0) Transform.Find(Chest)!.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f);
        }
    }

    private sealed class Figure
    {
        public required Kind Kind;
        public required SceneObject Root;
        public required Animator Animator;
        public readonly List<ulong> Poses = new();
    }

    private static Figure Make(Kind kind, AnimatorController controller, int index)
    {
        var root = new SceneObject(kind + "#" + index);
        // All stand in one place: a figure alone has the same world pose as in the crowd.
        root.Transform.LocalPosition = new Vector3(1.5f, 0f, -2f);
        var animator = root.AddComponent<Animator>();
        animator.humanBones = HumanBones.CreateSkeleton(root.Transform);
        animator.runtimeAnimatorController = controller;
        // The special cases come after CreateSkeleton because they find their bones through
        // humanBones. A renamed bone stays in the skeleton, but the clip's path no longer leads to
        // it.
        if (kind == Kind.Turned) animator.humanBones[HumanBodyBones.Spine]!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        if (kind == Kind.Nudged) root.AddComponent<Nudge>();
        if (kind == Kind.Headless) animator.humanBones[HumanBodyBones.Head]!.Object.Name = "Top";
        if (kind == Kind.Handless) animator.humanBones[HumanBodyBones.RightHand]!.Object.Name = "Paw";
        return new Figure { Kind = kind, Root = root, Animator = animator };
    }

    /// <summary>
    /// An FNV-1a step that takes a float's 32 bits at once instead of single bytes. Working on bits
    /// makes the comparison exact, and the cast to uint keeps a negative value's sign from
    /// spreading into the upper half.
    /// </summary>
    private static void Add(ref ulong hash, float value)
    {
        hash ^= (uint)BitConverter.SingleToInt32Bits(value);
        hash *= 1099511628211UL;
    }

    /// <summary>
    /// Hashes 13 floats per bone: local position, rotation and scale, then world position. It goes
    /// through the children in order, so a missing or reordered bone changes the result too.
    /// </summary>
    private static void Record(ref ulong hash, Transform t)
    {
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        var w = t.Position;
        foreach (float v in stackalloc[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z, w.X, w.Y, w.Z })
            Add(ref hash, v);
        for (int i = 0; i < t.ChildCount; i++) Record(ref hash, t.GetChild(i));
    }

    /// <summary>Steps the figures through a run of frames with jumps, recording each figure's pose every frame.</summary>
    private static void Run(IReadOnlyList<Kind> kinds, out List<Figure> figures)
    {
        using var host = new TestHost();
        var controller = Controller();
        figures = new List<Figure>();
        for (int i = 0; i < kinds.Count; i++) figures.Add(Make(kinds[i], controller, i));
        for (int frame = 0; frame < 240; frame++)
        {
            // Frame lengths vary so that clip times don't fall on an even grid. The zero length is
            // tested first and falls on frames 3, 32, 61 and so on; 61 comes right after the first
            // jump trigger, inside the fade.
            host.FrameDelta = frame % 29 == 3 ? 0f : frame % 11 == 0 ? 1f / 24f : 1f / 60f;
            foreach (var f in figures)
            {
                // LateJump starts four frames after the others, while they are still in their 0.2
                // fade. The second jump, at 170, is common to all.
                if (frame == (f.Kind == Kind.LateJump ? 64 : 60) || frame == 170) f.Animator.SetTrigger("Jump");
                if (f.Kind == Kind.LosesHand && frame == 100) SceneObject.Destroy(f.Animator.humanBones![HumanBodyBones.RightHand]!.Object);
            }
            // Triggers and the destroyed hand come before the step, the hashes after it, so each
            // hash holds the finished pose of its frame, IK pass included.
            host.Step();
            foreach (var f in figures)
            {
                ulong hash = 14695981039346656037UL;
                Record(ref hash, f.Root.Transform);
                f.Poses.Add(hash);
            }
        }
    }

    [Fact]
    public void EachFigureOfACrowdPosesAsItDoesAlone()
    {
        // Some kinds appear more than once with others between them, so figures that could share
        // work are not always neighbours.
        var kinds = new[] { Kind.Plain, Kind.Turned, Kind.Plain, Kind.Nudged, Kind.Headless, Kind.Handless, Kind.Plain, Kind.LateJump, Kind.LosesHand, Kind.Headless, Kind.Nudged };
        Run(kinds, out var crowd);
        foreach (var kind in kinds.Distinct())
        {
            Run(new[] { kind }, out var alone);
            foreach (var f in crowd.Where(f => f.Kind == kind))
                for (int frame = 0; frame < alone[0].Poses.Count; frame++)
                    Assert.True(alone[0].Poses[frame] == f.Poses[frame], $"{f.Root.Name} differs from its pose alone at frame {frame}");
        }
    }
}

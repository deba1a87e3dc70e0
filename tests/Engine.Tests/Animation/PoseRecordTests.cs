/*
 * Drives four objects through 400 host steps and folds the bits of their transforms into one
 * 64-bit hash, which a single assertion compares with a stored value. The builders make clips from
 * keyframes and controllers from those clips. The test sets step length, triggers, weights and
 * parameters from the frame number alone, steps the host, then reads the transforms, in that
 * order. The hash depends on sequence, so changing a key, a schedule, the children of an object or
 * the order of recording changes the final value, and a mismatch does not tell which frame
 * differed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// The poses a busy animated scene produces, frame by frame, down to the last bit: a humanoid with a looping
/// pose, cross-fades both ways, a partial override layer whose weight changes, speed and cycle-offset
/// parameters, stepped keys, curves wrapped outside their keys, IK goals and a look-at; a one-curve animator;
/// a legacy clip; a second figure posed like the first. Frames of zero, normal and long steps. The recorded
/// hash is that of the poses as sampled curve by curve with the plain Hermite of each pair of keys.
/// </summary>
public class PoseRecordTests
{
    private const string Hips = "Hips", Spine = Hips + "/Spine", Chest = Spine + "/Chest", Head = Chest + "/Neck/Head";
    private const string LeftLeg = Hips + "/LeftUpperLeg", LeftShin = LeftLeg + "/LeftLowerLeg";
    private const string RightArm = Chest + "/RightShoulder/RightUpperArm", RightElbow = RightArm + "/RightLowerArm";

    /// <summary>
    /// Two equal keys rather than one, so the constant still spans the clip from 0 to its length.
    /// </summary>
    private static AnimationCurve Held(float value, float length) => new(new Keyframe(0f, value), new Keyframe(length, value));

    /// <summary>
    /// Returns to its first value at the end, so a looping clip joins without a jump: Wave(-6, 4,
    /// 1.6) gives -6 at 0, -2 at 0.8 and -6 again at 1.6.
    /// </summary>
    private static AnimationCurve Wave(float value, float swing, float length) =>
        new(new Keyframe(0f, value), new Keyframe(length * 0.5f, value + swing), new Keyframe(length, value));

    /// <summary>
    /// Sets all three angles for one path, of which only X can move. A swing of exactly 0 picks the
    /// two-key curve, so Ride mixes constant and moving channels on the same bones.
    /// </summary>
    private static void Euler(AnimationClip clip, string path, float x, float y, float z, float swing, float length)
    {
        clip.SetCurve(path, ClipProperty.EulerX, swing == 0f ? Held(x, length) : Wave(x, swing, length));
        clip.SetCurve(path, ClipProperty.EulerY, Held(y, length));
        clip.SetCurve(path, ClipProperty.EulerZ, Held(z, length));
    }

    private static AnimationClip Ride()
    {
        const float length = 1.6f;
        var clip = new AnimationClip("Ride") { wrapMode = WrapMode.Loop };
        clip.SetCurve(Hips, ClipProperty.PositionX, Held(0f, length));
        clip.SetCurve(Hips, ClipProperty.PositionY, Held(0.62f, length));
        clip.SetCurve(Hips, ClipProperty.PositionZ, Held(-0.13f, length));
        Euler(clip, Hips, 0f, 0f, 0f, 0f, length);
        Euler(clip, Spine, -6f, 0f, 0f, 4f, length);
        Euler(clip, Chest, 6f, 15f, 0f, -3f, length);
        Euler(clip, Head, -12f, 10f, 0f, 5f, length);
        Euler(clip, LeftLeg, -82f, 0f, -6f, 0f, length);
        Euler(clip, LeftShin, 72f, 0f, 0f, 0f, length);
        Euler(clip, RightArm, -35f, 0f, 22f, -5f, length);
        Euler(clip, RightElbow, -45f, 0f, 0f, 0f, length);
        clip.SetCurve(Head, ClipProperty.ScaleY, Wave(1f, 0.1f, length));
        // Set after the curves, to the time of their last keys, so the loop comes round where Wave
        // closes.
        clip.Length = length;
        return clip;
    }

    /// <summary>
    /// The curves end at different times (0.45, 0.8, 0.9 and 1 second), so late in the clip some
    /// are sampled past their last key while others still move.
    /// </summary>
    private static AnimationClip Jump()
    {
        var clip = new AnimationClip("Jump");
        // Stepped: an infinite slope holds the first key's value.
        clip.SetCurve(Hips, ClipProperty.PositionY, new AnimationCurve(
            new Keyframe(0f, 0.62f, 0f, float.PositiveInfinity), new Keyframe(0.3f, 0.9f, float.PositiveInfinity, 0f), new Keyframe(0.8f, 0.7f)));
        // The angles pass 180 and are interpolated as plain numbers: from 200 to -170 the curve
        // falls through 370 degrees, although -170 is the same direction as 190, only 10 degrees
        // away. Taking the shorter way would change the poses.
        clip.SetCurve(Spine, ClipProperty.EulerX, new AnimationCurve(new Keyframe(0f, -6f, 0f, 40f), new Keyframe(0.5f, 200f, -30f, 10f), new Keyframe(1f, -170f)));
        // Keys over part of the clip only: wrapped before and after them.
        var swing = new AnimationCurve(new Keyframe(0.2f, 20f, 0f, 90f), new Keyframe(0.45f, 60f, 90f, 0f))
        {
            preWrapMode = WrapMode.PingPong,
            postWrapMode = WrapMode.Loop,
        };
        // The keys span 0.25 s, so after 0.45 the loop starts over: time 0.5 is sampled as 0.25.
        // Before 0.2 the time is mirrored: 0.1 is sampled as 0.3.
        clip.SetCurve(RightArm, ClipProperty.EulerZ, swing);
        clip.SetCurve(LeftShin, ClipProperty.EulerX, AnimationCurve.EaseInOut(0.1f, 72f, 0.9f, 10f));
        clip.SetCurve(Head, ClipProperty.PositionZ, AnimationCurve.Linear(0f, 0f, 1f, 0.05f));
        // Its path is none of the bone paths above: playing the clip has to cope with a curve that
        // moves none of them.
        clip.SetCurve("Missing/Bone", ClipProperty.PositionX, Held(1f, 1f));
        return clip;
    }

    /// <summary>
    /// Keys only the head's X angle and two spine channels, so what the other bones do has to come
    /// from the layer below.
    /// </summary>
    private static AnimationClip Nod()
    {
        var clip = new AnimationClip("Nod") { wrapMode = WrapMode.PingPong };
        clip.SetCurve(Head, ClipProperty.EulerX, new AnimationCurve(new Keyframe(0f, -20f), new Keyframe(0.7f, 25f)));
        clip.SetCurve(Spine, ClipProperty.PositionX, Held(0.02f, 0.7f));
        clip.SetCurve(Spine, ClipProperty.ScaleZ, Held(1.1f, 0.7f));
        return clip;
    }

    /// <summary>Hands and a foot on goals moving with the frame, the body moved for a while, the head looking around.</summary>
    private sealed class Goals : Component
    {
        /// <summary>
        /// Written by the test before each step and read in OnIKPass, so the goals follow the frame
        /// count and keep moving in frames of zero length.
        /// </summary>
        public int frame;

        protected internal override void OnIKPass(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            float t = frame * 0.05f;
            a.SetIKPosition(AvatarIKGoal.RightHand, Transform.Position + new Vector3(0.35f + 0.1f * MathF.Sin(t), 1.2f, 0.3f));
            // The switches run on different periods (90, 50, 120 and 70 frames), so weights meet
            // in changing combinations: at frame 30 the hand's position weight is 1 and its
            // rotation weight 0, at frame 60 they are 0.4 and 1.
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, frame % 90 < 60 ? 1f : 0.4f);
            a.SetIKRotation(AvatarIKGoal.RightHand, MathX.Euler(0f, 90f * MathF.Sin(t), 0f));
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, frame % 50 < 25 ? 1f : 0f);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, Transform.Position + new Vector3(-0.1f, 0.15f, 0.35f + 0.05f * MathF.Cos(t)));
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, frame > 100 ? 1f : 0f);
            // Assigned in frames 81 to 119 of each 120 and left alone otherwise, so the poses also
            // cover the body being let go again.
            if (frame % 120 > 80) a.BodyPosition = Transform.Position + new Vector3(0f, 0.6f, -0.1f);
            a.SetLookAtPosition(Transform.Position + new Vector3(3f * MathF.Sin(t), 1.6f, 3f));
            a.SetLookAtWeight(frame % 70 < 40 ? 1f : 0f, 0.3f, 1f);
        }
    }

    private static AnimatorController RiderController()
    {
        var c = new AnimatorController { name = "Rider" };
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger).AddParameter("Pace", AnimatorControllerParameterType.Float);
        c.layers[0].iKPass = true;
        var ride = c.AddState("Ride", Ride());
        // Only Ride is tied to Pace, so the change of speed at frame 200 is not applied to Jump.
        ride.speedParameter = "Pace";
        var jump = c.AddState("Jump", Jump());
        ride.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Jump",
            duration = 0.25f,
            conditions = { new AnimatorCondition { parameter = "Go", mode = AnimatorConditionMode.If } },
        });
        // No condition: Jump leaves by itself at its exit time, so a trigger gives a fade there
        // and later a fade back.
        jump.transitions.Add(new AnimatorStateTransition { destinationState = "Ride", hasExitTime = true, exitTime = 1f, duration = 0.2f });
        // Filled by hand rather than through AddState, so its default state is named here too. It
        // becomes layer 1, the index the test passes to SetLayerWeight.
        var nod = new AnimatorControllerLayer { name = "Look", defaultWeight = 0.5f };
        nod.states.Add(new AnimatorState { name = "Nod", motion = Nod() });
        nod.defaultState = "Nod";
        c.layers.Add(nod);
        return c;
    }

    private static AnimatorController FlagController()
    {
        var c = new AnimatorController { name = "Flag" };
        c.AddParameter("Offset", AnimatorControllerParameterType.Float);
        var wave = new AnimationClip("Wave") { wrapMode = WrapMode.Loop };
        wave.SetCurve("", ClipProperty.EulerX, new AnimationCurve(new Keyframe(0f, -18f), new Keyframe(0.5f, 18f), new Keyframe(1f, -18f)));
        c.AddState("Wave", wave).cycleOffsetParameter = "Offset";
        return c;
    }

    /// <summary>
    /// Mixes the raw bits, so a difference in the last bit, or between 0 and -0, shows. The cast to
    /// uint keeps a negative float's sign bit from spreading into the upper half of the 64-bit
    /// value. Xor followed by a wrapping multiplication makes the result depend on the order of the
    /// values.
    /// </summary>
    private static void Add(ref ulong hash, float value)
    {
        hash ^= (uint)BitConverter.SingleToInt32Bits(value);
        hash *= 1099511628211UL;
    }

    /// <summary>
    /// Takes 17 floats for a transform, then its children depth first. World values follow from the
    /// local ones and the parents', so recording both also catches a world transform left stale
    /// after a pose.
    /// </summary>
    private static void Record(ref ulong hash, Transform t)
    {
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        var w = t.Position;
        var wr = t.Rotation;
        foreach (float v in stackalloc[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z, w.X, w.Y, w.Z, wr.X, wr.Y, wr.Z, wr.W }) Add(ref hash, v);
        for (int i = 0; i < t.ChildCount; i++) Record(ref hash, t.GetChild(i));
    }

    [Fact]
    public void AnimatedPosesMatchTheRecordBitForBit()
    {
        using var host = new TestHost();
        var rider = new SceneObject("Rider");
        rider.Transform.LocalPosition = new Vector3(2f, 0f, -1f);
        var animator = rider.AddComponent<Animator>();
        animator.humanBones = HumanBones.CreateSkeleton(rider.Transform);
        animator.runtimeAnimatorController = RiderController();
        var goals = rider.AddComponent<Goals>();
        // A second figure on the same controller, posed the same way: it converts the same rotations as the first.
        var twin = new SceneObject("Twin");
        twin.Transform.LocalPosition = new Vector3(2f, 0f, -1f);
        var twinAnimator = twin.AddComponent<Animator>();
        twinAnimator.humanBones = HumanBones.CreateSkeleton(twin.Transform);
        // The controller is shared, but parameters and layer weights are set on each animator, so
        // the loop below has to drive both alike.
        twinAnimator.runtimeAnimatorController = animator.runtimeAnimatorController;
        var twinGoals = twin.AddComponent<Goals>();

        var flag = new SceneObject("Flag");
        var flagAnimator = flag.AddComponent<Animator>();
        flagAnimator.runtimeAnimatorController = FlagController();

        var wheel = new SceneObject("Wheel");
        var hub = new SceneObject("Hub");
        hub.Transform.SetParent(wheel.Transform, false);
        var spin = new AnimationClip("Spin") { wrapMode = WrapMode.PingPong };
        spin.SetCurve("Hub", ClipProperty.EulerZ, AnimationCurve.Linear(0f, 0f, 0.9f, 300f));
        spin.SetCurve("Hub", ClipProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.3f), new Keyframe(0.9f, 1f)));
        var legacy = wheel.AddComponent<Engine.Animation.Animation>();
        legacy.clip = spin;

        ulong hash = 14695981039346656037UL;
        for (int frame = 0; frame < 400; frame++)
        {
            goals.frame = twinGoals.frame = frame;
            // The zero test comes first and wins where both match: frame 130 (130 % 41 = 7, 130 %
            // 13 = 0) gets no time.
            host.FrameDelta = frame % 41 == 7 ? 0f : frame % 13 == 0 ? 1f / 20f : 1f / 60f;
            foreach (var a in new[] { animator, twinAnimator })
            {
                if (frame == 40 || frame == 230) a.SetTrigger("Go");
                // The second layer goes from its default 0.5 to 0, then 1, then 0.25, so it is
                // seen partial, off and full.
                if (frame == 150) a.SetLayerWeight(1, 0f);
                if (frame == 190) a.SetLayerWeight(1, 1f);
                if (frame == 300) a.SetLayerWeight(1, 0.25f);
                a.SetFloat("Pace", frame < 200 ? 1f : 1.7f);
            }
            flagAnimator.SetFloat("Offset", frame < 120 ? 0.3f : 0.8f);
            if (frame == 260) legacy.Play();
            host.Step();
            Record(ref hash, rider.Transform);
            Record(ref hash, twin.Transform);
            Record(ref hash, flag.Transform);
            Record(ref hash, wheel.Transform);
        }
        // Formatted to 16 digits, so a leading zero would be kept. An intended change to the poses
        // needs a new value here.
        Assert.Equal("1682885f712c5388", hash.ToString("x16"));
    }
}

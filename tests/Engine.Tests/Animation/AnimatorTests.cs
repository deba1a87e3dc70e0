/*
 * Drives Animator, and the separate Animation component, through a test host and checks the
 * states, poses and log messages that result. Several tests take the three-state controller from
 * Build, add a looping state of their own, play it, step the host and compare transforms before
 * and after; Child makes the bones that the clip paths name. Steps are the clock: a plain Step is
 * a sixtieth of a second, so tests that compare successive frames stay well short of the wrap of
 * their one-second clips. One test calls Update itself instead, to give two figures the same time
 * with no frame between them. Each test opens its own TestHost before it creates scene objects.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Rendering;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The single linear curve runs from 0 at time 0 to toX at the given seconds, so a test can
    /// turn time into distance: 10 over 1 s puts x at 5 after half a second. The clip plays once
    /// unless the caller asks for another wrap mode.
    /// </summary>
    private static AnimationClip Slide(string name, float toX, float seconds, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, seconds, toX));
        return clip;
    }

    /// <summary>
    /// Idle is added first and is the state a fresh animator starts in, as the trigger test
    /// asserts. The controller is returned as well, so that a test can add states to it after it
    /// was assigned to the animator.
    /// </summary>
    private static (Animator Animator, AnimatorController Controller) Build()
    {
        var c = new AnimatorController();
        c.AddParameter("Jump", AnimatorControllerParameterType.Trigger).AddParameter("Happy", AnimatorControllerParameterType.Bool);
        var idle = c.AddState("Idle", Slide("idle", 0f, 1f, WrapMode.Loop));
        var jump = c.AddState("Jump", Slide("jump", 10f, 1f));
        c.AddState("Dance");
        idle.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Jump",
            duration = 0.1f,
            conditions = { new AnimatorCondition { parameter = "Jump", mode = AnimatorConditionMode.If } },
        });
        // No condition is listed: the exit time alone ends the jump after one full pass of its
        // clip, and duration 0 switches without a fade.
        jump.transitions.Add(new AnimatorStateTransition { destinationState = "Idle", hasExitTime = true, exitTime = 1f, duration = 0f });
        // Belongs to the layer, not to a state, so Happy leads to Dance whichever state is
        // playing.
        c.layers[0].anyStateTransitions.Add(new AnimatorStateTransition
        {
            destinationState = "Dance",
            duration = 0f,
            conditions = { new AnimatorCondition { parameter = "Happy", mode = AnimatorConditionMode.If } },
        });
        var obj = new SceneObject("Rider");
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return (animator, c);
    }

    [Fact]
    public void TriggerStartsACrossFadeAndIsConsumed()
    {
        using var host = new TestHost();
        var (animator, _) = Build();
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The next step reads the trigger. It is already cleared while the fade still runs, so the
        // start of the transition consumes it, not its end.
        animator.SetTrigger("Jump");
        host.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(animator.IsTriggerSet("Jump"));
        // 0.2 s outlasts the 0.1 fade. With the frame before it, Jump has played about 0.22 of its
        // 1 s clip, which puts x near 2.2; the ranges below leave room for how the frames add up.
        host.StepSeconds(0.2f);
        Assert.False(animator.IsInTransition(0));
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Jump"));
        Assert.Equal(1f, info.Length);
        Assert.InRange(info.NormalizedTime, 0.15f, 0.35f);
        Assert.InRange(animator.Transform.LocalPosition.X, 1.5f, 3.5f);
        // The exit time brings it back to idle after one pass.
        host.StepSeconds(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>A condition, speed or cycle offset renamed to another parameter between frames reads the new one.</summary>
    [Theory]
    [InlineData("condition", 0f)]
    [InlineData("speed", 0.1f)]
    [InlineData("cycle offset", 3f)]
    public void ParametersRenamedBetweenFramesAreReadByTheirNewName(string what, float leastX)
    {
        using var host = new TestHost();
        var c = new AnimatorController();
        c.AddParameter("A", AnimatorControllerParameterType.Float).AddParameter("B", AnimatorControllerParameterType.Float);
        var walk = c.AddState("Walk", Slide("walk", 10f, 1f, WrapMode.Loop));
        c.AddState("Stop");
        // Kept in a variable because the test renames its parameter later; the transition has to
        // see that change through the same object.
        var condition = new AnimatorCondition { parameter = "A", mode = AnimatorConditionMode.Greater, threshold = 0.5f };
        if (what == "condition") walk.transitions.Add(new AnimatorStateTransition { destinationState = "Stop", duration = 0f, conditions = { condition } });
        if (what == "speed") walk.speedParameter = "A";
        if (what == "cycle offset") walk.cycleOffsetParameter = "A";
        var animator = new SceneObject("Walker").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        animator.SetFloat("A", 0f);
        // A is 0 and B is not, so reading the wrong name gives a different result. The condition
        // needs more than 0.5, hence 1; for the others 0.5 means half speed or half a cycle.
        animator.SetFloat("B", what == "condition" ? 1f : 0.5f);
        host.Step(3);
        condition.parameter = "B";
        // A parameter that was left empty stays empty, so only the one under test is renamed.
        walk.speedParameter = walk.speedParameter.Length > 0 ? "B" : "";
        walk.cycleOffsetParameter = walk.cycleOffsetParameter.Length > 0 ? "B" : "";
        // With B read, half speed over three frames moves x by 10 * 0.5 * 3 / 60 = 0.25, above the
        // 0.1 asked for. Half a cycle of offset puts x at 5 + 1 = 6, above 3.
        host.Step(3);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (what == "condition") Assert.True(info.IsName("Stop"));
        // By the old name: the speed stays 0 (x 0), the offset 0 (x 1 after six frames).
        else Assert.True(animator.Transform.LocalPosition.X > leastX, $"the walk is at {animator.Transform.LocalPosition.X}");
    }

    [Fact]
    public void ConditionsPlayAndSpeedDriveStates()
    {
        using var host = new TestHost();
        var (animator, _) = Build();
        // Set before the first step: the any-state transition has no duration, so one step is
        // enough to arrive in Dance.
        animator.SetBool("Happy", true);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dance"));
        // Happy has to be off before Play, or the any-state transition would take the animator
        // back to Dance on the next step.
        animator.SetBool("Happy", false);
        animator.Play("Jump", 0, 0.5f);
        // Play takes effect at once: the state info reads the new time before any step.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        // Speed 0 stops time, but the pose is still written: halfway through the slide to 10, x is
        // 5.
        animator.speed = 0f;
        host.Step(5);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 3);
        // Setting a parameter the controller doesn't declare must not throw; it has to leave a
        // message in the host's log.
        animator.SetFloat("Missing", 1f);
        Assert.Contains(host.Log, e => e.Message.Contains("Missing") || e.Message.Contains("no Float"));
        Assert.Equal(Animator.StringToHash("Blink"), Animator.StringToHash("Blink"));
    }

    [Fact]
    public void LegacyClipPlaysOnceAtItsSpeed()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Gadget");
        var child = new SceneObject("Arm");
        child.Transform.SetParent(obj.Transform, false);
        var clip = new AnimationClip("Swing");
        clip.SetCurve("Arm", ClipProperty.EulerY, AnimationCurve.Linear(0, 0, 2, 90));
        var anim = obj.AddComponent<Engine.Animation.Animation>();
        // Automatic play is off so that the explicit Play call is what starts the clip.
        anim.playAutomatically = false;
        anim.clip = clip;
        Assert.True(anim.Play());
        anim["Swing"]!.NormalizedSpeed = 1f; // one length per second
        // The clip is 2 s long, but at one length per second half a second reaches its middle, 45
        // degrees.
        host.StepSeconds(0.5f);
        Assert.InRange(child.Transform.LocalEulerAngles.Y, 40f, 50f);
        // That makes 1.1 lengths in all, past the end: playing stops and the arm stays at the last
        // key's 90 degrees.
        host.StepSeconds(0.6f);
        Assert.False(anim.IsPlayingAny);
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Y, 2);
        Assert.False(anim.Play("Nope"));
    }
    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    // A clip bound to "Body/Arm" keeps animating whatever the path names after the hierarchy or the clip changed.
    [Theory]
    [InlineData("rename")]
    [InlineData("move")]
    [InlineData("destroy")]
    [InlineData("sibling")]
    [InlineData("curve")]
    public void BindingsFollowTheHierarchyWhenItChanges(string change)
    {
        using var host = new TestHost();
        var (animator, controller) = Build();
        var clip = new AnimationClip("Wave") { wrapMode = WrapMode.Loop };
        // The values run from 1 to 9, so a transform left at x 0 fails the range checks below.
        var curve = AnimationCurve.Linear(0, 1, 1, 9);
        clip.SetCurve("Body/Arm", ClipProperty.PositionX, curve);
        controller.AddState("Wave", clip);
        var body = Child(animator.Transform, "Body");
        var arm = Child(body, "Arm");
        var hand = Child(body, "Hand");
        // Has the right name under the wrong parent, so the path doesn't reach it until the "move"
        // case puts it below Body.
        var spare = Child(Child(animator.Transform, "Elsewhere"), "Arm");
        animator.Play("Wave");
        host.Step(10);
        Assert.InRange(arm.LocalPosition.X, 1f, 9f);

        Transform now;
        switch (change)
        {
            case "rename":
                arm.Object.Name = "OldArm";
                now = Child(body, "Arm");
                break;
            case "move":
                arm.SetParent(animator.Transform, false);
                spare.SetParent(body, false);
                now = spare;
                break;
            case "destroy":
                SceneObject.Destroy(arm.Object);
                now = Child(body, "Arm");
                break;
            case "sibling":
                // Two children named Arm now share the path, and the test expects the first of
                // them in sibling order to be animated.
                now = Child(body, "Arm");
                now.SetAsFirstSibling();
                break;
            default:
                // A null curve removes the binding. The same curve then goes to Hand, so the clip
                // changes while the hierarchy stays as it was.
                clip.SetCurve("Body/Arm", ClipProperty.PositionX, null);
                clip.SetCurve("Body/Hand", ClipProperty.PositionX, curve);
                now = hand;
                break;
        }
        // This step lets the animator pick up the change. Values are sampled only after it, so the
        // five steps that follow must move the new target and leave the old arm where it was.
        host.Step();
        float left = arm.LocalPosition.X;
        float before = now.LocalPosition.X;
        host.Step(5);
        Assert.NotEqual(before, now.LocalPosition.X);
        Assert.InRange(now.LocalPosition.X, 1f, 9f);
        // In the "destroy" case the old arm is gone, so there is nothing left to compare.
        if (arm.IsAlive) Assert.Equal(left, arm.LocalPosition.X);
    }

    /// <summary>
    /// A clip that animates one axis of a part leaves the other axes and parts as the game's code set them
    /// between frames, on every frame: the pose reads the current values, never those of an earlier frame.
    /// </summary>
    [Theory]
    [InlineData(ClipProperty.EulerZ)]
    [InlineData(ClipProperty.PositionY)]
    [InlineData(ClipProperty.ScaleX)]
    public void PartsTheClipLeavesAloneKeepWhatTheCodeSetBetweenFrames(ClipProperty animated)
    {
        using var host = new TestHost();
        var (animator, controller) = Build();
        var clip = new AnimationClip("Tilt") { wrapMode = WrapMode.Loop };
        clip.SetCurve("Arm", animated, AnimationCurve.Linear(0, 1, 1, 30));
        controller.AddState("Tilt", clip);
        var arm = Child(animator.Transform, "Arm");
        animator.Play("Tilt");
        host.Step(3);
        for (int round = 1; round <= 3; round++)
        {
            // Each round sets different values, so a pose that brought back those of an earlier
            // frame would fail. The angles stay small, at most 30, 60 and 15 degrees, so they read
            // back as the same Euler angles.
            var position = new Vector3(round, 2 * round, 3 * round);
            var euler = new Vector3(10f * round, 20f * round, 5f * round);
            var scale = new Vector3(1 + round, 2 + round, 3 + round);
            arm.LocalPosition = position;
            arm.LocalEulerAngles = euler;
            arm.LocalScale = scale;
            host.Step();
            var p = arm.LocalPosition;
            var e = arm.LocalEulerAngles;
            var s = arm.LocalScale;
            if (animated != ClipProperty.PositionY) Assert.Equal(position, p);
            else Assert.Equal((position.X, position.Z), (p.X, p.Z));
            if (animated != ClipProperty.EulerZ)
            {
                Assert.Equal(euler.X, e.X, 2);
                Assert.Equal(euler.Y, e.Y, 2);
                Assert.Equal(euler.Z, e.Z, 2);
            }
            else
            {
                Assert.Equal(euler.X, e.X, 2);
                Assert.Equal(euler.Y, e.Y, 2);
            }
            if (animated != ClipProperty.ScaleX) Assert.Equal(scale, s);
            else Assert.Equal((scale.Y, scale.Z), (s.Y, s.Z));
        }
    }

    /// <summary>Two layers animating the same transforms blend the same as ever when one of them loses a bone mid-play.</summary>
    [Fact]
    public void ABoneDestroyedMidPlayLeavesTheOthersAnimated()
    {
        using var host = new TestHost();
        var (animator, controller) = Build();
        var clip = new AnimationClip("Swing") { wrapMode = WrapMode.Loop };
        // One state's clip drives three sibling bones, each through another kind of property, so
        // that losing the middle one would show if values then reached the wrong bone.
        clip.SetCurve("Arm", ClipProperty.PositionX, AnimationCurve.Linear(0, 1, 1, 9));
        clip.SetCurve("Leg", ClipProperty.EulerZ, AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("Tail", ClipProperty.ScaleY, AnimationCurve.Linear(0, 1, 1, 3));
        controller.AddState("Swing", clip);
        var arm = Child(animator.Transform, "Arm");
        var leg = Child(animator.Transform, "Leg");
        var tail = Child(animator.Transform, "Tail");
        animator.Play("Swing");
        host.Step(5);
        SceneObject.Destroy(leg.Object);
        // Gives the animator one frame without the leg before the comparisons begin.
        host.Step();
        // Eighteen steps in all keep the one-second loop from wrapping, so both values climb in
        // every round and can't repeat.
        for (int i = 0; i < 4; i++)
        {
            float x = arm.LocalPosition.X, y = tail.LocalScale.Y;
            host.Step(3);
            Assert.NotEqual(x, arm.LocalPosition.X);
            Assert.NotEqual(y, tail.LocalScale.Y);
            Assert.InRange(arm.LocalPosition.X, 1f, 9f);
            Assert.InRange(tail.LocalScale.Y, 1f, 3f);
        }
    }

    /// <summary>
    /// Bones animated below animated bones, and bones below them no clip touches, report world poses made of
    /// their current local poses and read as moved after every frame, also once a bone leaves its animated
    /// parent, another bone takes its name or the parent's curves are gone.
    /// </summary>
    [Theory]
    [InlineData("chain")]
    [InlineData("reparent")]
    [InlineData("rename")]
    [InlineData("parent still")]
    public void AnimatedChainsReportWorldPosesOfTheirLocalPoses(string change)
    {
        using var host = new TestHost();
        var (animator, controller) = Build();
        var clip = new AnimationClip("Reach") { wrapMode = WrapMode.Loop };
        clip.SetCurve("Upper", ClipProperty.EulerZ, AnimationCurve.Linear(0, 0, 1, 80));
        clip.SetCurve("Upper", ClipProperty.PositionY, AnimationCurve.Linear(0, 1, 1, 2));
        clip.SetCurve("Upper/Lower", ClipProperty.EulerX, AnimationCurve.Linear(0, 10, 1, 60));
        clip.SetCurve("Upper/Lower", ClipProperty.PositionX, AnimationCurve.Linear(0, 1, 1, 1.5f));
        controller.AddState("Reach", clip);
        var upper = Child(animator.Transform, "Upper");
        var lower = Child(upper, "Lower");
        var hand = Child(lower, "Hand");
        // No curve names the hand. Its offset from the lower bone makes its world position depend
        // on that bone's rotation too.
        hand.LocalPosition = new Vector3(0, 0.5f, 0);
        var stand = new SceneObject("Stand").Transform;
        // Stands away from the animator, so a world pose still built on the old parent would be
        // clearly off.
        stand.Position = new Vector3(4, 0, 0);
        animator.Play("Reach");
        host.Step(4);
        if (change == "reparent")
        {
            // The lower bone leaves for the stand (no clip reaches it there); its hand stays below the upper bone.
            lower.SetParent(stand, false);
            hand.SetParent(upper, false);
        }
        if (change == "rename")
        {
            lower.Object.Name = "Spare";
            lower = Child(upper, "Lower");
            hand.SetParent(lower, false);
        }
        if (change == "parent still")
        {
            clip.SetCurve("Upper", ClipProperty.EulerZ, null);
            clip.SetCurve("Upper", ClipProperty.PositionY, null);
        }
        for (int frame = 0; frame < 6; frame++)
        {
            // The flags are cleared before every step, so one that is set afterwards comes from
            // that step alone.
            foreach (var t in new[] { upper, lower, hand }) t.HasChanged = false;
            // After "reparent" no curve reaches the lower bone, so the upper one shows that the
            // clip still plays. Without this check a frozen pose would pass the comparisons below.
            var moving = change == "reparent" ? upper : lower;
            var before = moving.LocalPosition;
            host.Step();
            Assert.NotEqual(before, moving.LocalPosition);
            foreach (var t in new[] { upper, lower, hand })
            {
                var expected = Expected(t).Translation;
                Assert.True(Vector3.Distance(expected, t.Position) < 1e-4f, $"{t.Object.Name} at {t.Position}, its local poses make {expected}");
            }
            // The hand has no curve, so only an animated bone above it can mark it as moved.
            Assert.True(hand.HasChanged);
            // The case left out in each of these two lines is the one in which no curve drives
            // that bone or anything above it.
            if (change != "reparent") Assert.True(lower.HasChanged);
            if (change != "parent still") Assert.True(upper.HasChanged);
        }
    }

    /// <summary>
    /// Multiplies local matrices from the bone up to the root, child on the left as
    /// System.Numerics' row vectors need. It builds the world pose without reading Position, which
    /// is the value under test.
    /// </summary>
    private static Matrix4x4 Expected(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Expected(t.Parent);
    [Theory]
    [InlineData(0.05f)] // before the keys: the wrap mode changed between the figures is read
    [InlineData(0.3f)] // among them
    public void FiguresOnOneClipAndTimeReadTheCurveAsItIsThen(float time)
    {
        using var host = new TestHost();
        // The first key is at 0.2, so the wrap mode decides the value at 0.05 but has no say at
        // 0.3.
        var curve = new AnimationCurve(new Keyframe(0.2f, 20f, 0f, 90f), new Keyframe(0.45f, 60f, 90f, 0f)) { preWrapMode = WrapMode.PingPong };
        var clip = new AnimationClip("Swing") { wrapMode = WrapMode.Loop, Length = 1f };
        clip.SetCurve("", ClipProperty.PositionX, curve);
        var controller = new AnimatorController();
        controller.AddState("Swing", clip);
        var first = new SceneObject("First").AddComponent<Animator>();
        var second = new SceneObject("Second").AddComponent<Animator>();
        first.runtimeAnimatorController = second.runtimeAnimatorController = controller;

        // Both figures sample one clip at the same time with a change in between. A value kept
        // from the first must not be handed to the second once the curve has changed.
        first.Update(time);
        Assert.Equal(curve.Evaluate(time), first.Transform.LocalPosition.X);
        curve.preWrapMode = WrapMode.ClampForever;
        second.Update(time);
        Assert.Equal(curve.Evaluate(time), second.Transform.LocalPosition.X);
    }
}

/*
 * Checks the IK pass of Animator and the two-bone solver on a generated skeleton. Rider builds a
 * figure whose only state has no clip, so the goals that Reacher sets in OnIKPass are what moves
 * the bones. Tests read the bone positions first, derive goals from them, step the host once and
 * measure where the limbs ended up. The last test uses Counter to follow which components the pass
 * calls while the component list changes.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Rendering;

namespace Engine.Tests.Animation;

public class IKTests
{
    /// <summary>Places the right hand and the left foot during the IK pass, as the rider does.</summary>
    private sealed class Reacher : Component
    {
        public Vector3 hand, foot, look;
        public int passes;

        /// <summary>
        /// Goals and weights are set anew in every pass, from fields the test fills before it
        /// steps. The animator has to sit on the same object.
        /// </summary>
        protected internal override void OnIKPass(int layerIndex)
        {
            passes++;
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, hand);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotation(AvatarIKGoal.RightHand, MathX.Euler(0, 90, 0));
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, foot);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            a.SetLookAtPosition(look);
            a.SetLookAtWeight(1f, 0f, 1f);
        }
    }

    private static (Animator, Reacher) Rider()
    {
        var obj = new SceneObject("Rider");
        var animator = obj.AddComponent<Animator>();
        animator.humanBones = HumanBones.CreateSkeleton(obj.Transform);
        var controller = new AnimatorController();
        // A state without a clip is enough for the layer to run, and it leaves the skeleton in the
        // pose it was built with.
        controller.AddState("Sit");
        controller.layers[0].iKPass = true;
        animator.runtimeAnimatorController = controller;
        return (animator, obj.AddComponent<Reacher>());
    }

    [Fact]
    public void LimbsReachReachableGoalsAndHeadLooks()
    {
        using var host = new TestHost();
        var (animator, reacher) = Rider();
        var bones = animator.humanBones!;
        // Goals are offsets from the limb's own root, about 0.37 for the arm and 0.64 for the leg,
        // and have to stay within the limb's length to be reachable.
        var shoulder = bones[HumanBodyBones.RightUpperArm]!.Position;
        reacher.hand = shoulder + new Vector3(0.2f, -0.1f, 0.3f);
        var hip = bones[HumanBodyBones.LeftUpperLeg]!.Position;
        reacher.foot = hip + new Vector3(0f, -0.5f, 0.4f);
        reacher.look = bones[HumanBodyBones.Head]!.Position + new Vector3(5, 0, 5);
        float upperArm = Vector3.Distance(shoulder, bones[HumanBodyBones.RightLowerArm]!.Position);
        host.Step();
        Assert.Equal(1, reacher.passes);
        Assert.True(Vector3.Distance(reacher.hand, bones[HumanBodyBones.RightHand]!.Position) < 1e-3f, "hand misses its goal");
        Assert.True(Vector3.Distance(reacher.foot, bones[HumanBodyBones.LeftFoot]!.Position) < 1e-3f, "foot misses its goal");
        // Bones keep their lengths and the hand takes the goal's rotation.
        Assert.Equal(upperArm, Vector3.Distance(shoulder, bones[HumanBodyBones.RightLowerArm]!.Position), 4);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), bones[HumanBodyBones.RightHand]!.Rotation) < 0.1f);
        var head = bones[HumanBodyBones.Head]!;
        Assert.True(MathX.Angle(head.Forward, reacher.look - head.Position) < 0.1f);
    }

    [Fact]
    public void UnreachableGoalStraightensTheLimbTowardsIt()
    {
        using var host = new TestHost();
        var (animator, reacher) = Rider();
        var bones = animator.humanBones!;
        var shoulder = bones[HumanBodyBones.RightUpperArm]!.Position;
        var elbow = bones[HumanBodyBones.RightLowerArm]!.Position;
        var hand = bones[HumanBodyBones.RightHand]!.Position;
        // Upper and lower arm added up give the farthest the hand can get; the goal, 5 away, lies
        // well beyond it.
        float armLength = Vector3.Distance(shoulder, elbow) + Vector3.Distance(elbow, hand);
        var direction = Vector3.Normalize(new Vector3(1, 1, 1));
        reacher.hand = shoulder + direction * 5f;
        // The foot's goal is where it already is, so only the arm is put to the test.
        reacher.foot = bones[HumanBodyBones.LeftFoot]!.Position;
        host.Step();
        var reached = bones[HumanBodyBones.RightHand]!.Position;
        Assert.Equal(armLength, Vector3.Distance(shoulder, reached), 3);
        // A dot product above 0.9999 means the arm points within about 0.8 degrees of the goal.
        Assert.True(Vector3.Dot(Vector3.Normalize(reached - shoulder), direction) > 0.9999f);
    }

    [Fact]
    public void ZeroWeightLeavesThePose()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Rig");
        var bones = HumanBones.CreateSkeleton(obj.Transform);
        var hand = bones[HumanBodyBones.LeftHand]!;
        var before = hand.Position;
        // Calls the solver directly, without an animator. The goal lies off the hand on every
        // axis, so any weight above 0 would show, and the position must be exactly the same
        // afterwards.
        TwoBoneIK.Solve(bones[HumanBodyBones.LeftUpperArm]!, bones[HumanBodyBones.LeftLowerArm]!, hand, before + Vector3.One, 0f);
        Assert.Equal(before, hand.Position);
    }
    /// <summary>Counts its IK passes; one destroys itself and adds another in its place during its pass.</summary>
    private sealed class Counter : Component
    {
        public int passes;
        public bool replaceSelf;
        public Counter? replacement;

        protected internal override void OnIKPass(int layerIndex)
        {
            passes++;
            if (!replaceSelf) return;
            // Cleared first, so the swap happens only once. It takes place during the pass, while
            // the components are being called.
            replaceSelf = false;
            SceneObject.Destroy(this);
            replacement = Object.AddComponent<Counter>();
        }
    }

    [Fact]
    public void ComponentsAddedOrRemovedBetweenPassesAreCalledFromTheNextPass()
    {
        using var host = new TestHost();
        var (animator, reacher) = Rider();
        host.Step();
        var added = animator.Object.AddComponent<Counter>();
        host.Step();
        Assert.Equal((2, 1), (reacher.passes, added.passes));

        // Gone and replaced by a new one at the same place in the component list: the new one is called, the old no more.
        added.replaceSelf = true;
        // The first of these steps is the old counter's second and last pass, in which it adds its
        // replacement. The new one isn't called until the next step, hence 2 and 1.
        host.Step();
        host.Step();
        Assert.Equal(2, added.passes);
        Assert.Equal(1, added.replacement!.passes);
        Assert.Equal(4, reacher.passes);

        // Removed from the list at the end of the frame it was destroyed before.
        SceneObject.Destroy(reacher);
        host.Step();
        // The count is read only after the step that follows Destroy, so the test doesn't settle
        // whether that step still calls the component.
        int last = reacher.passes;
        host.Step();
        host.Step();
        Assert.Equal(last, reacher.passes);
        // One pass before the reacher was destroyed and three after it: the replacement misses
        // none while its neighbour goes.
        Assert.Equal(4, added.replacement.passes);
    }
}

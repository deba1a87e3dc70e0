using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public enum HumanBodyBones
{
    Hips = 0, LeftUpperLeg = 1, RightUpperLeg = 2, LeftLowerLeg = 3, RightLowerLeg = 4, LeftFoot = 5, RightFoot = 6,
    Spine = 7, Chest = 8, Neck = 9, Head = 10, LeftShoulder = 11, RightShoulder = 12, LeftUpperArm = 13, RightUpperArm = 14,
    LeftLowerArm = 15, RightLowerArm = 16, LeftHand = 17, RightHand = 18,
}

/// <summary>The IK goals in their fixed order.</summary>
public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>The bone transforms of a humanoid skeleton by role.</summary>
public sealed class HumanBones
{
    private const int RoleCount = (int)HumanBodyBones.RightHand + 1;
    // By role; read for every limb of every IK pass.
    private readonly Transform?[] bones = new Transform?[RoleCount];
    private int count;

    public Transform? this[HumanBodyBones bone]
    {
        get => (uint)bone < RoleCount && bones[(int)bone] is { } t && t.IsAlive ? t : null;
        set
        {
            if ((uint)bone >= RoleCount)
            {
                Platform.Log.Error($"HumanBones::set {(int)bone} is not a bone role");
                return;
            }
            if (bones[(int)bone] == null && value != null) count++;
            else if (bones[(int)bone] != null && value == null) count--;
            bones[(int)bone] = value;
        }
    }

    public int Count => count;

    // The upper, lower and end roles of each goal's limb, goal by goal.
    private static readonly HumanBodyBones[] LimbRoles =
    {
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand,
    };

    /// <summary>The upper, lower and end bones of a limb (an unknown goal: the right arm).</summary>
    public (Transform? Upper, Transform? Lower, Transform? End) Limb(AvatarIKGoal goal)
    {
        int at = (uint)goal <= (uint)AvatarIKGoal.RightHand ? (int)goal * 3 : 9;
        return (this[LimbRoles[at]], this[LimbRoles[at + 1]], this[LimbRoles[at + 2]]);
    }

    /// <summary>
    /// Builds a simple skeleton of named child objects under <paramref name="root"/>, standing on the root's origin
    /// and facing +z, <paramref name="height"/> tall, arms hanging, limbs slightly bent forward so IK knows which way they fold.
    /// </summary>
    public static HumanBones CreateSkeleton(Transform root, float height = 1.8f)
    {
        var h = new HumanBones();
        float u = height / 1.8f;
        Transform Bone(HumanBodyBones bone, Transform parent, Vector3 local)
        {
            var obj = new SceneObject(bone.ToString());
            obj.Layer = root.Object.Layer;
            obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = local * u;
            h[bone] = obj.Transform;
            return obj.Transform;
        }
        var hips = Bone(HumanBodyBones.Hips, root, new Vector3(0, 0.95f, 0));
        foreach (var (side, x) in new[] { ("Left", -0.1f), ("Right", 0.1f) })
        {
            bool left = side == "Left";
            var upperLeg = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(x, -0.05f, 0));
            var lowerLeg = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, upperLeg, new Vector3(0, -0.42f, 0.02f));
            Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, lowerLeg, new Vector3(0, -0.42f, -0.02f));
        }
        var spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0, 0.12f, 0));
        var chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.2f, 0));
        var neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0, 0.2f, 0));
        Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.1f, 0));
        foreach (var (side, x) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            bool left = side == "Left";
            var shoulder = Bone(left ? HumanBodyBones.LeftShoulder : HumanBodyBones.RightShoulder, chest, new Vector3(0.08f * x, 0.15f, 0));
            var upperArm = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, shoulder, new Vector3(0.1f * x, 0, 0));
            var lowerArm = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, upperArm, new Vector3(0, -0.28f, -0.02f));
            Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, lowerArm, new Vector3(0, -0.26f, 0.02f));
        }
        return h;
    }
}

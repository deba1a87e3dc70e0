using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Analytic limb solvers: a two-bone chain reaching for a goal and a bone turning to look at a point.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Bends <paramref name="lower"/> and turns <paramref name="upper"/> so that <paramref name="end"/> moves
    /// <paramref name="weight"/> of the way to <paramref name="goal"/>; a goal out of reach straightens the limb towards it.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, float weight)
    {
        weight = MathX.Clamp01(weight);
        if (weight <= 0f) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, weight);
        float lenUpper = Vector3.Distance(a, b), lenLower = Vector3.Distance(b, c);
        if (lenUpper < 1e-6f || lenLower < 1e-6f) return;
        float reach = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lenUpper - lenLower) + 1e-5f, lenUpper + lenLower - 1e-5f);

        // Bend the middle joint to the angle that gives the wanted reach.
        var u = a - b;
        var v = c - b;
        var axis = Vector3.Cross(u, v);
        if (axis.LengthSquared() < 1e-12f)
        {
            // A straight limb: bend about the upper bone's own x axis.
            axis = upper.Right;
        }
        axis = Vector3.Normalize(axis);
        float current = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f));
        float cos = (lenUpper * lenUpper + lenLower * lenLower - reach * reach) / (2f * lenUpper * lenLower);
        float wanted = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation;

        // Swing the whole limb so its end points at the target.
        var from = end.Position - a;
        var to = target - a;
        if (from.LengthSquared() > 1e-12f && to.LengthSquared() > 1e-12f)
            upper.Rotation = MathX.FromToRotation(from, to) * upper.Rotation;
    }

    /// <summary>Turns <paramref name="bone"/> so its +z points <paramref name="weight"/> of the way towards <paramref name="target"/>.</summary>
    public static void LookAt(Transform bone, Vector3 target, float weight)
    {
        weight = MathX.Clamp01(weight);
        var direction = target - bone.Position;
        if (weight <= 0f || direction.LengthSquared() < 1e-12f) return;
        var turn = MathX.FromToRotation(bone.Forward, direction);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation;
    }
}

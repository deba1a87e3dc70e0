using Engine.Animation;

namespace Game.Race.Ghosts;

/// <summary>One curve in storable form. Type id 3 of the binary object format.</summary>
public sealed class AnimationCurveBinary
{
    public KeyframeBinary[]? keyFrames;

    public AnimationCurveBinary() { }

    /// <summary>One stored key per key of the curve, in key order (weights are not kept); no curve gives no keys.</summary>
    public AnimationCurveBinary(AnimationCurve? curve)
    {
        int n = curve?.Length ?? 0;
        keyFrames = new KeyframeBinary[n];
        for (int i = 0; i < n; i++)
        {
            var k = curve![i];
            keyFrames[i] = new KeyframeBinary { time = k.time, value = k.value, inTangent = k.inTangent, outTangent = k.outTangent };
        }
    }

    /// <summary>A new curve with one key per stored key, in array order, without weighting.</summary>
    public AnimationCurve ToAnimationCurve()
    {
        var stored = keyFrames ?? Array.Empty<KeyframeBinary>();
        var keys = new Keyframe[stored.Length];
        for (int i = 0; i < stored.Length; i++)
        {
            var k = stored[i] ?? new KeyframeBinary();
            keys[i] = new Keyframe(k.time, k.value, k.inTangent, k.outTangent);
        }
        return new AnimationCurve(keys);
    }
}

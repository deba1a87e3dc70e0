/*
 * Tests keyframe curves, the clips that hold them and the angle blending used for poses. Single
 * curves are compared with values worked out by hand, while the faster routes, such as repeated
 * evaluation, a shared SamplePlan and BlendAngle, are compared with a plain calculation of the
 * same value. Those comparisons are exact, mostly bit for bit, so even a reordering of
 * floating-point operations can fail them.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Builds the curve for a test row by name; a name not listed, such as "empty", gives a curve
    /// without keys, which evaluates to 0.
    /// </summary>
    private static AnimationCurve Curve(string kind) => kind switch
    {
        // Flat tangents: the smooth step 3s^2 - 2s^3.
        "flat" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)),
        "linear" => AnimationCurve.Linear(0, 0, 1, 1),
        // Leaves with slope 2, arrives flat: 0.125*2 + 0.5 at the middle.
        "slope" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1, float.PositiveInfinity, 0)),
        "three" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 10)),
        "loop" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)) { preWrapMode = WrapMode.Loop, postWrapMode = WrapMode.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)) { postWrapMode = WrapMode.PingPong },
        "shifted" => new AnimationCurve(new Keyframe(2, 5), new Keyframe(4, 9)) { postWrapMode = WrapMode.Loop },
        _ => new AnimationCurve(),
    };

    /// <summary>
    /// Times outside the keys are first mapped back inside. Loop takes both 1.25 and -0.75 to 0.25,
    /// where the smooth step is 3 * 0.0625 - 2 * 0.015625 = 0.15625. PingPong runs backward and
    /// takes 1.25 to 0.75, giving 0.84375. The shifted curve covers 2 to 4, so 5 becomes 3, halfway
    /// between the values 5 and 9. Without a wrap mode set, the end values hold.
    /// </summary>
    [Theory]
    [InlineData("flat", 0.5f, 0.5f)]
    [InlineData("flat", 0.25f, 0.15625f)]
    [InlineData("linear", 0.25f, 0.25f)]
    [InlineData("slope", 0.5f, 0.75f)]
    [InlineData("step", 0.9f, 0f)]
    [InlineData("step", 1f, 1f)]
    [InlineData("three", 2f, 10f)]
    [InlineData("three", 0.5f, 5f)]
    [InlineData("flat", -1f, 0f)]
    [InlineData("flat", 2f, 1f)]
    [InlineData("loop", 1.25f, 0.15625f)]
    [InlineData("loop", -0.75f, 0.15625f)]
    [InlineData("pingpong", 1.25f, 0.84375f)]
    [InlineData("shifted", 5f, 7f)]
    [InlineData("empty", 3f, 0f)]
    public void EvaluatesHermiteAndWrap(string kind, float time, float expected)
    {
        Assert.Equal(expected, Curve(kind).Evaluate(time), 1e-4);
    }

    [Fact]
    public void KeysStaySortedAndDuplicateTimesAreRefused()
    {
        var curve = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0));
        Assert.Equal(1, curve.AddKey(1, 1));
        // A time already taken returns -1 and leaves the old key alone, while a successful add
        // returns the new key's index.
        Assert.Equal(-1, curve.AddKey(1, 5));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.time));
        curve.RemoveKey(0);
        Assert.Equal(2, curve.Length);
        // With the key at 0 gone, time 0 lies before the first key and takes its value. That value
        // being 1, not 5, also shows that the refused key did not overwrite it.
        Assert.Equal(1f, curve.Evaluate(0f));
    }

    /// <summary>A clip's length is its last key's time, whichever way its curves or their keys change after it was read.</summary>
    [Theory]
    [InlineData("add key", 5f, 5f)]
    [InlineData("remove last key", 1f, 1f)]
    [InlineData("set keys", 0.5f, 1f)]
    [InlineData("replace curve", 3f, 2f)]
    [InlineData("remove curve", 1.5f, 7f)]
    [InlineData("other clip's curve", 2f, 7f)]
    public void AClipsLengthFollowsItsCurvesKeys(string change, float expected, float otherExpected)
    {
        // This curve is bound in both clips, so one edit to it has to reach both lengths.
        var shared = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 0));
        var clip = new AnimationClip("a");
        clip.SetCurve("", ClipProperty.PositionX, shared);
        clip.SetCurve("Arm", ClipProperty.EulerZ, AnimationCurve.Linear(0, 0, 1.5f, 90));
        var other = new AnimationClip("b");
        other.SetCurve("", ClipProperty.PositionY, shared);
        var own = AnimationCurve.Linear(0, 0, 1, 1);
        other.SetCurve("", ClipProperty.ScaleX, own);
        // Reading the lengths before the edit matters: a length remembered from here must not
        // survive the change.
        Assert.Equal(2f, clip.Length);
        Assert.Equal(2f, other.Length);
        // A clip's length is the largest last key time among its curves. The arm curve ends at 1.5
        // and would hide a shorter shared curve, so two cases remove it first. After "set keys"
        // the shared curve ends at 0.5, though its keys were given out of order, and the other
        // clip keeps length 1 from its own curve. In "remove curve" the later key at 7 must no
        // longer affect the first clip.
        switch (change)
        {
            case "add key": shared.AddKey(5, 3); break;
            case "remove last key": shared.RemoveKey(2); clip.SetCurve("Arm", ClipProperty.EulerZ, null); break;
            case "set keys": clip.SetCurve("Arm", ClipProperty.EulerZ, null); shared.Keys = new[] { new Keyframe(0.5f, 1), new Keyframe(0, 0) }; break;
            case "replace curve": clip.SetCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0, 0, 3, 1)); break;
            case "remove curve": clip.SetCurve("", ClipProperty.PositionX, null); shared.AddKey(7, 1); break;
            case "other clip's curve": own.AddKey(7, 2); break;
        }
        Assert.Equal(expected, clip.Length);
        Assert.Equal(otherExpected, other.Length);
    }

    /// <summary>The value at a time is the same whatever was evaluated before: forward play, backward, jumps, wraps, keys changed.</summary>
    [Theory]
    [InlineData("forward")]
    [InlineData("backward")]
    [InlineData("jumps")]
    [InlineData("edited")]
    public void TheValueDoesNotDependOnEarlierEvaluations(string order)
    {
        // The awkward spots are deliberate: two keys at 0.5 make a jump, and the infinite tangent
        // at 2.1 makes a step. The times run to about 9 over a curve of length 4, so they loop
        // more than twice.
        var keys = new[]
        {
            new Keyframe(0, 0), new Keyframe(0.5f, 4, 1, -2), new Keyframe(0.5f, 2), new Keyframe(1.25f, -3, 0, 5),
            new Keyframe(2, 1), new Keyframe(2.1f, 8, float.PositiveInfinity, 0), new Keyframe(4, 0),
        };
        var times = new List<float>();
        for (float t = -0.5f; t <= 9f; t += 0.037f) times.Add(t);
        if (order == "backward") times.Reverse();
        if (order == "jumps")
        {
            // The fixed seed gives the same shuffled order on every run, so a failure can be
            // repeated.
            var random = new Random(7);
            times = times.OrderBy(_ => random.Next()).ToList();
        }
        var curve = new AnimationCurve(keys) { postWrapMode = WrapMode.Loop };
        foreach (float t in times)
        {
            // With steps of 0.037 just one time, about 3.015, falls in this window, so the key is
            // removed once, in the middle of play. The reference keys are then read back so that
            // fresh curves match the edited one.
            if (order == "edited" && MathF.Abs(t - 3f) < 0.02f)
            {
                curve.RemoveKey(1);
                keys = curve.Keys;
            }
            // A new curve has no earlier evaluations to remember, which makes it the reference for
            // the reused one.
            var fresh = new AnimationCurve(keys) { postWrapMode = WrapMode.Loop };
            Assert.Equal(fresh.Evaluate(t), curve.Evaluate(t));
        }
    }

    /// <summary>
    /// Comparing bits tells 0 from -0, which == does not, and lets a NaN equal an identical NaN,
    /// which == refuses.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Curves sharing their key times, sampled together by a clip, give each curve's own value bit for bit: the
    /// Hermite of the pair of keys around the time inside the keys, the curve's own wrap outside them.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, WrapMode.ClampForever)]
    [InlineData(WrapMode.Loop, WrapMode.PingPong)]
    [InlineData(WrapMode.PingPong, WrapMode.Loop)]
    public void CurvesSampledTogetherKeepTheirOwnValues(WrapMode pre, WrapMode post)
    {
        float[] times = { 0.1f, 0.45f, 0.45f, 1.3f, 1.6f };
        // Values swing to alternate sides of the start value: from 0 they are 0, -2.3, 3.4, -6.9
        // and 6.8. A stepped curve gets an infinite tangent at index 3, so it holds its value from
        // 0.45 to 1.3.
        AnimationCurve Curve(float value, float slope, bool stepped) => new(times.Select((t, i) =>
            new Keyframe(t, value + i * (i % 2 == 0 ? 1.7f : -2.3f), stepped && i == 3 ? float.PositiveInfinity : slope * i, -slope))
            .ToArray()) { preWrapMode = pre, postWrapMode = post };
        // The last three curves have other key times, a single key or none, so the plan has to
        // handle them beside those that share their times.
        var curves = new[]
        {
            Curve(-82f, 0f, false), Curve(0.62f, 3.5f, false), Curve(12f, -40f, true), Curve(0f, 0f, false),
            new AnimationCurve(new Keyframe(0.1f, 3f), new Keyframe(1.6f, 3f)), new AnimationCurve(new Keyframe(0.4f, 5f)),
            new AnimationCurve(),
        };
        var clip = new AnimationClip("together");
        for (int i = 0; i < curves.Length; i++) clip.SetCurve("Bone" + i, (ClipProperty)(i % 9), curves[i]);
        // Results are later matched by index, so the bindings must come out in the order in which
        // the curves were set.
        var plan = new AnimationClip.SamplePlan(clip.Bindings.ToList());
        // These cover times before, on and after the keys, the doubled time 0.45 and a value just
        // below it, and NaN.
        var samples = new List<float> { -0.7f, 0f, 0.1f, 0.45f, 0.4499999f, 1.3f, 1.6f, 1.61f, 2.9f, float.NaN };
        for (float t = 0.1f; t < 1.6f; t += 0.0173f) samples.Add(t);
        for (int pass = 0; pass < 2; pass++)
        {
            // The second pass reuses the same plan backward, so anything it remembers from forward
            // play must not change a result.
            if (pass == 1) samples.Reverse();
            foreach (float t in samples)
            {
                var values = plan.Evaluate(t);
                for (int i = 0; i < curves.Length; i++)
                {
                    var keys = curves[i].Keys;
                    float expected = curves[i].Evaluate(t);
                    // Finds the last key at or before the time, so 0.45 picks index 2, the later
                    // of the two equal keys. NaN compares false with every key and gives -1, and
                    // at 1.6 no next key exists; in both cases only the plan's value is checked
                    // against the curve's.
                    int k = Array.FindLastIndex(keys, key => key.time <= t);
                    if (k >= 0 && k + 1 < keys.Length && t < keys[k + 1].time)
                        Assert.True(SameBits(AnimationCurve.Hermite(keys[k], keys[k + 1], t), expected), $"curve {i} at {t}: {expected}");
                    Assert.True(SameBits(expected, values[i]), $"curve {i} at {t}: {values[i]}, alone {expected}");
                }
            }
        }
    }

    /// <summary>An angle blend gives the bits of <c>current + MathX.DeltaAngle(current, target) * weight</c>, at the edges of a turn too.</summary>
    [Theory]
    [InlineData(10f, 20f, 1f)]
    [InlineData(20f, 10f, 1f)]
    [InlineData(-82f, -82.00001f, 1f)]
    [InlineData(277.99997f, -82f, 1f)]
    [InlineData(0f, -0f, 1f)]
    [InlineData(-0f, 0f, 0.5f)]
    [InlineData(5f, 5f, 0.25f)]
    [InlineData(0f, 359.99997f, 1f)]
    [InlineData(359.99997f, 0f, 1f)]
    [InlineData(0f, 360f, 1f)]
    [InlineData(360f, 0f, 1f)]
    [InlineData(0f, 180f, 1f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(0f, 180.00002f, 1f)]
    [InlineData(1e-38f, 0f, 1f)]
    [InlineData(0f, 1e-38f, 1f)]
    [InlineData(1e-45f, 0f, 1f)]
    [InlineData(-1000f, 725f, 0.3f)]
    [InlineData(12f, -700f, 1f)]
    [InlineData(0f, float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity, 1f)]
    public void AngleBlendsMatchTheDeltaAngleFormula(float current, float target, float weight)
    {
        // The formula goes the shorter way round and adds to the current angle without wrapping
        // the sum: from 12 to -700 the difference of -712 is 8 after two full turns, so the result
        // is 20, not -700.
        float expected = current + Engine.Core.MathX.DeltaAngle(current, target) * weight;
        Assert.True(SameBits(expected, PoseBuffer.BlendAngle(current, target, weight)), $"{PoseBuffer.BlendAngle(current, target, weight)} for {expected}");
    }
}

using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The frame a collider on a body was last taken in, relative to the body (see <c>PhysicsWorld.ToBody</c>), with what it
/// was made of: the transforms from the collider up to the body, their local poses and the body's scale. While all of
/// those are the same, bit for bit, the frame is the same matrix and need not be multiplied out again.
/// </summary>
internal sealed class BodyFrameCache
{
    private const int FloatsPerTransform = 10;

    private Transform?[] chain = new Transform?[8];
    private float[] values = new float[8 * FloatsPerTransform + 3];
    private int count;
    private Transform? body;
    private bool valid;

    public Matrix4x4 Frame;

    /// <summary>Whether the transforms from <paramref name="from"/> up to <paramref name="bodyTransform"/> are the ones last taken, at the same poses.</summary>
    public bool Matches(Transform from, Transform bodyTransform)
    {
        if (!valid || body != bodyTransform) return false;
        int i = 0, k = 0;
        for (var t = from; t != bodyTransform && t != null; t = t.parent)
        {
            if (i == count || chain[i] != t || !Same(t.LocalPosition, ref k) || !Same(t.LocalRotation, ref k) || !Same(t.LocalScale, ref k))
                return false;
            i++;
        }
        return i == count && Same(bodyTransform.LossyScale, ref k);
    }

    /// <summary>Takes the transforms and poses <paramref name="frame"/> was made from.</summary>
    public void Take(Transform from, Transform bodyTransform, in Matrix4x4 frame)
    {
        int n = 0;
        for (var t = from; t != bodyTransform && t != null; t = t.parent) n++;
        if (chain.Length < n)
        {
            chain = new Transform?[n];
            values = new float[n * FloatsPerTransform + 3];
        }
        int i = 0, k = 0;
        for (var t = from; t != bodyTransform && t != null; t = t.parent)
        {
            chain[i++] = t;
            Put(t.LocalPosition, ref k);
            var r = t.LocalRotation;
            values[k++] = r.X;
            values[k++] = r.Y;
            values[k++] = r.Z;
            values[k++] = r.W;
            Put(t.LocalScale, ref k);
        }
        Array.Clear(chain, n, chain.Length - n);
        Put(bodyTransform.LossyScale, ref k);
        count = n;
        body = bodyTransform;
        Frame = frame;
        valid = true;
    }

    private void Put(Vector3 v, ref int k)
    {
        values[k++] = v.X;
        values[k++] = v.Y;
        values[k++] = v.Z;
    }

    private bool Same(Vector3 v, ref int k) => Same(v.X, ref k) && Same(v.Y, ref k) && Same(v.Z, ref k);

    private bool Same(Quaternion q, ref int k) => Same(q.X, ref k) && Same(q.Y, ref k) && Same(q.Z, ref k) && Same(q.W, ref k);

    private bool Same(float f, ref int k) => BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(values[k++]);
}

/*
 * Evaluates a smooth curve and its up direction from two parallel lists, one position and one up
 * vector per control point. Weights picks the four points around t, and both evaluators blend
 * them. Edits through the lists, AddNode, RemoveNode or Fix leave the phantom ends and the table
 * as they were, so OnValidated has to run afterwards.
 */
using System.Numerics;

namespace Game.Race.Geometry.Topology;

/// <summary>
/// A uniform cubic B-spline. Its first and last control points are phantoms recomputed on validation, so the
/// curve runs from the second point, heading for the third, to the last but one.
/// </summary>
public sealed class CubicBSpline3D : Curve3D
{
    public const float AngleSnap = 15f;

    public List<Vector3> Positions = new();
    public List<Vector3> UpVectors = new();

    public override void OnEnabled() => OnValidated();

    /// <summary>
    /// Spreads t over the n - 3 spans and returns weights that sum to 6, hence the division in the
    /// callers. With five points and t = 0.75, s is 1.5, so j = 1, x = 0.5 and the weights are
    /// 0.125, 2.875, 2.875, 0.125.
    /// </summary>
    private bool Weights(float t, out int j, out float w0, out float w1, out float w2, out float w3)
    {
        int n = Positions.Count;
        j = 0; w0 = w1 = w2 = w3 = 0f;
        if (n < 4) return false;
        float s = (n - 3) * t;
        // The clamp keeps t = 1 in the last span with x = 1 instead of reading past the list.
        j = Math.Clamp((int)s, 0, n - 4);
        float x = s - j, y = 1f - x;
        w0 = y * y * y;
        w1 = 3f * x * x * x - 6f * x * x + 4f;
        w2 = 3f * y * y * y - 6f * y * y + 4f;
        w3 = x * x * x;
        return true;
    }

    public override Vector3 Evaluate(float t)
    {
        if (!Weights(t, out int j, out float w0, out float w1, out float w2, out float w3)) return Vector3.Zero;
        return (w0 * Positions[j] + w1 * Positions[j + 1] + w2 * Positions[j + 2] + w3 * Positions[j + 3]) / 6f;
    }

    /// <summary>
    /// The blend is not normalised, so its length can fall below 1 where neighbouring up vectors
    /// differ.
    /// </summary>
    public override Vector3 EvaluateUp(float t)
    {
        if (!Weights(t, out int j, out float w0, out float w1, out float w2, out float w3)) return Vector3.UnitY;
        return (w0 * UpVector(j) + w1 * UpVector(j + 1) + w2 * UpVector(j + 2) + w3 * UpVector(j + 3)) / 6f;
    }

    /// <summary>
    /// Direction between the two neighbours; at either end of the list the point itself replaces
    /// the missing one.
    /// </summary>
    public Vector3 Tangent(int i) =>
        VectorRules.Normalize(Positions[Math.Min(Positions.Count - 1, i + 1)] - Positions[Math.Max(0, i - 1)]);

    /// <summary>
    /// Two cross products strip the part of the stored up vector that lies along the tangent; if
    /// nothing remains, as when the two are parallel, world up is used.
    /// </summary>
    public Vector3 UpVector(int i)
    {
        var t = Tangent(i);
        var s = VectorRules.Normalize(Vector3.Cross(t, UpVectors[i]));
        var v = Vector3.Cross(s, t);
        return VectorRules.IsZero(v) ? Vector3.UnitY : VectorRules.Normalize(v);
    }

    public void AddNode()
    {
        int n = Positions.Count;
        if (n == 0)
        {
            Positions.Add(new Vector3(-4f, 0f, 0f));
            UpVectors.Add(Vector3.UnitY);
        }
        else if (n == 1)
        {
            Positions.Add(Positions[0] + new Vector3(4f, 0f, 0f));
            UpVectors.Add(UpVectors[0]);
        }
        else
        {
            // Repeats the last step, so an empty list filled to four points gets x = -4, 0, 4, 8.
            Positions.Add(2f * Positions[n - 1] - Positions[n - 2]);
            UpVectors.Add(UpVectors[n - 1]);
        }
    }

    public void RemoveNode()
    {
        if (Positions.Count == 0) return;
        Positions.RemoveAt(Positions.Count - 1);
        UpVectors.RemoveAt(UpVectors.Count - 1);
    }

    /// <summary>Recomputes the phantom points (adding points up to four) and the table.</summary>
    public void OnValidated()
    {
        while (Positions.Count < 4) AddNode();
        while (UpVectors.Count < Positions.Count) UpVectors.Add(Vector3.UnitY);
        int n = Positions.Count;
        // Mirroring the neighbours makes the blend at the ends, (P0 + 4 P1 + P2) / 6 at the start,
        // come out exactly at P1. This must precede PrepareED, so that it works from the final
        // points.
        Positions[0] = 2f * Positions[1] - Positions[2];
        Positions[n - 1] = 2f * Positions[n - 2] - Positions[n - 3];
        PrepareED();
    }

    /// <summary>Puts the ends into the x-y plane and snaps their directions to multiples of 15 degrees.</summary>
    public void Fix()
    {
        int n = Positions.Count;
        if (n < 4) return;
        foreach (int i in new[] { 1, 2, n - 2, n - 3 }) Positions[i] = Positions[i] with { Z = 0f };
        Positions[2] = Positions[1] + Snapped(Positions[2] - Positions[1]);
        Positions[n - 3] = Positions[n - 2] + Snapped(Positions[n - 3] - Positions[n - 2]);
        UpVectors[1] = UpVectors[1] with { Z = 0f };
        UpVectors[n - 2] = UpVectors[n - 2] with { Z = 0f };
        // Equal up vectors on the points around each end keep the up direction from twisting
        // there. With four points the two ends overlap and the start's vector wins.
        UpVectors[0] = UpVectors[1];
        UpVectors[2] = UpVectors[1];
        UpVectors[n - 3] = UpVectors[n - 2];
        UpVectors[n - 1] = UpVectors[n - 2];
        // Done last because it needs the moved positions; each entry depends only on its own up
        // vector, so replacing them in place is fine.
        for (int i = 1; i <= n - 2; i++) UpVectors[i] = UpVector(i);
    }

    /// <summary>
    /// Keeps the length and rounds only the angle: (1, 0.5) lies at about 26.6 degrees and turns to
    /// 30. Z must already be zero, or it would add to the length.
    /// </summary>
    private static Vector3 Snapped(Vector3 d)
    {
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        angle = MathF.Round(angle / AngleSnap, MidpointRounding.ToEven) * AngleSnap * MathF.PI / 180f;
        return d.Length() * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
    }
}

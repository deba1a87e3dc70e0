using System.Numerics;
using Content.Racer;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Race.LevelObjects;

namespace Content.Tracks;

/// <summary>
/// The rim's figures: an inflatable tube dancer whose blend shapes sway it back and forth, slump it and throw its
/// arms up, and a cyclist circling a round deck, its wheels, cranks, pedals and legs turning with its speed.
/// </summary>
public static partial class DecorTemplates
{
    public const string AirDancer = "Decor_AirDancer";
    public const string Cyclist = "Decor_Cyclist";

    private static readonly Color Skin = new(0.98f, 0.78f, 0.62f), Dark = new(0.14f, 0.14f, 0.18f), Orange = new(1f, 0.55f, 0.12f);
    private static readonly Color Metal = new(0.75f, 0.78f, 0.82f);

    // ---- Tube dancer -------------------------------------------------------------------------------

    /// <summary>Where the dancer's tube starts (on its blower) and how tall it stands.</summary>
    private const float TubeBase = 0.45f, TubeHeight = 2.7f, TubeRadius = 0.2f, ShoulderHeight = TubeBase + 0.68f * TubeHeight;

    /// <summary>The dancer's shapes in order: sway back, sway forward, slump, arms up.</summary>
    public static readonly string[] DancerShapes = { "SwayBack", "SwayForward", "Slump", "ArmsUp" };

    private static SceneObject BuildAirDancer()
    {
        var root = Root(AirDancer, "Tube dancer");
        Part(root, "Blower", Vector3.Zero, Cached("DancerBlower", () => new ShapeMesh()
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 0.6f), Blue)
            .Cylinder(new Vector3(0f, 0.4f, 0f), 0.26f, 0.24f, 0.05f, Dark, 12)));
        var body = new SceneObject("Dancer");
        body.Transform.SetParent(root.Transform, false);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = DancerTube.Value;
        skinned.SharedMaterial = VertexColour;
        var dance = body.AddComponent<Dance>();
        dance.Speed = 0.9f;
        dance.Power = 2f;
        dance.Normalized = true;
        return root;
    }

    private static readonly Lazy<Mesh> DancerTube = new(DancerMesh);

    private static Mesh DancerMesh()
    {
        var s = new ShapeMesh();
        var m = s.Data;
        // Red and yellow bands up the tube, a white face near the top.
        Tube(m, new Vector3(0f, TubeBase, 0f), Vector3.UnitY, TubeHeight, 18, u => TubeRadius * (1f - 0.15f * u), ring => ring % 4 < 2 ? Red : Yellow);
        s.Ellipsoid(new Vector3(0f, TubeBase + TubeHeight, 0f), new Vector3(TubeRadius * 0.85f, 0.14f, TubeRadius * 0.85f), Red, 4, 12);
        foreach (float x in new[] { -0.07f, 0.07f })
        {
            s.Ellipsoid(new Vector3(x, TubeBase + TubeHeight - 0.2f, -0.16f), new Vector3(0.06f, 0.075f, 0.03f), Color.White, 4, 8);
            s.Ellipsoid(new Vector3(x, TubeBase + TubeHeight - 0.21f, -0.185f), new Vector3(0.028f, 0.035f, 0.012f), Dark, 3, 6);
        }
        s.Ellipsoid(new Vector3(0f, TubeBase + TubeHeight - 0.4f, -0.16f), new Vector3(0.09f, 0.035f, 0.03f), Dark, 3, 8);
        // Arms out to both sides, waving up at the tips.
        int armStart = m.Positions.Count;
        foreach (float side in new[] { -1f, 1f })
            Tube(m, new Vector3(side * TubeRadius * 0.8f, ShoulderHeight, 0f), Vector3.Normalize(new Vector3(side, 0.35f, 0f)), 0.8f, 6, u => 0.085f * (1f - 0.3f * u), ring => Yellow);
        var mesh = m.ToMesh("DancerTube");
        var rest = mesh.Vertices;
        var normals = mesh.Normals;
        foreach (var shape in DancerShapes)
        {
            var dv = new Vector3[rest.Length];
            var dn = new Vector3[rest.Length];
            for (int i = 0; i < rest.Length; i++)
            {
                var moved = Bend(shape, rest[i], i >= armStart, out var turn);
                dv[i] = moved - rest[i];
                dn[i] = Vector3.Transform(normals[i], turn) - normals[i];
            }
            mesh.AddBlendShape(shape, dv, dn);
        }
        return mesh;
    }

    /// <summary>Where a rest vertex goes at the full shape, and the turn of its surface there.</summary>
    private static Vector3 Bend(string shape, Vector3 p, bool arm, out Quaternion turn)
    {
        float u = Math.Clamp((p.Y - TubeBase) / TubeHeight, 0f, 1.1f);
        switch (shape)
        {
            case "SwayBack":
            case "SwayForward":
            {
                // The tube leans over in a smooth arc, its top reaching about 1.4 m aside and dipping.
                float sign = shape == "SwayBack" ? -1f : 1f;
                float angle = sign * 0.9f * u * u;
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
                return p + new Vector3(sign * 1.3f * u * u, -0.5f * u * u * u, 0f);
            }
            case "Slump":
            {
                // Out of air: the top sinks to half height, the tube bulges and folds towards the viewer.
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f * u);
                var radial = new Vector3(p.X, 0f, p.Z) * 0.35f * u;
                return p + radial + new Vector3(0f, -(p.Y - TubeBase) * 0.5f * u, -0.7f * u * u);
            }
            default:
            {
                // Arms swing up about the shoulders.
                float side = arm ? MathF.Sign(p.X) : 0f;
                if (side == 0f)
                {
                    turn = Quaternion.Identity;
                    return p;
                }
                var shoulder = new Vector3(side * TubeRadius * 0.8f, ShoulderHeight, 0f);
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 1.0f);
                return shoulder + Vector3.Transform(p - shoulder, turn);
            }
        }
    }

    /// <summary>A smooth open tube of rings along a direction, its radius and band colour varying along it.</summary>
    private static void Tube(MeshData m, Vector3 start, Vector3 direction, float length, int rings, Func<float, float> radius, Func<int, Color> colour, int sides = 12)
    {
        var side = MathF.Abs(direction.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var a = Vector3.Normalize(Vector3.Cross(direction, side));
        var b = Vector3.Cross(a, direction);
        int first = m.Positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float u = r / (float)rings;
            var centre = start + direction * (length * u);
            for (int k = 0; k <= sides; k++)
            {
                float angle = MathF.Tau * k / sides;
                var n = a * MathF.Cos(angle) + b * MathF.Sin(angle);
                m.Add(centre + n * radius(u), n, Vector2.Zero, Vector2.Zero, colour(r));
            }
        }
        int stride = sides + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < sides; k++)
            {
                int i0 = first + r * stride + k, i1 = i0 + 1, i2 = i1 + stride, i3 = i0 + stride;
                var outward = m.Normals[i0] + m.Normals[i2];
                m.Quad(i0, i1, i2, i3, outward);
            }
    }

    // ---- Cyclist -----------------------------------------------------------------------------------

    private const float WheelRadius = 0.33f, CrankLength = 0.16f, Thigh = 0.45f, Shin = 0.44f, DeckRadius = 1.35f, RideRadius = 0.95f;
    /// <summary>The deck stands a little above the rim so that the slide's wall hides none of it.</summary>
    private const float DeckHeight = 0.45f;
    /// <summary>Wheel turns per crank turn; one clip cycle is one crank turn.</summary>
    private const float Gear = 1f;
    /// <summary>The ground covered in one clip cycle.</summary>
    public const float CyclistUnitDistance = Gear * MathF.Tau * WheelRadius;

    private static readonly Vector3 BottomBracket = new(0f, 0.3f, -0.05f), Hip = new(0f, 0.98f, -0.3f);
    private static readonly Vector3 RearAxle = new(0f, WheelRadius, -0.52f), FrontAxle = new(0f, WheelRadius, 0.56f);

    private static SceneObject BuildCyclist()
    {
        var root = Root(Cyclist, "Cyclist");
        // A round deck behind the rim on a post; the cyclist circles it.
        Part(root, "Deck", new Vector3(0f, DeckHeight, DeckRadius), Cached("CyclistDeck", () => new ShapeMesh()
            .Cylinder(new Vector3(0f, -0.08f, 0f), DeckRadius, DeckRadius, 0.08f, Pole, 16)
            .Cylinder(new Vector3(0f, -0.07f, 0f), RideRadius - 0.3f, RideRadius - 0.3f, 0.08f, Green, 16)
            .Cylinder(new Vector3(0f, -1.6f - DeckHeight, 0f), 0.1f, 0.1f, 1.52f + DeckHeight, Pole, 8)
            .Cylinder(Vector3.Zero, 0.25f, 0.18f, 0.5f, Yellow, 10)));
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.LocalPosition = new Vector3(0f, DeckHeight, DeckRadius);
        var circle = pivot.AddComponent<SpitRoast_02>();
        circle.RPS = 0.3f;
        circle.Axis = Vector3.UnitY;
        circle.Space = SpitRoast_02.RotationSpace.Self;

        // The bicycle faces along its forward axis, the way the pivot carries it.
        var bike = new SceneObject("Bicycle");
        bike.Transform.SetParent(pivot.Transform, false);
        bike.Transform.LocalPosition = new Vector3(RideRadius, 0f, 0f);
        bike.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        Part(bike, "Frame", Vector3.Zero, Cached("BicycleFrame", BicycleFrame));
        Part(bike, "Rider", Vector3.Zero, Cached("CyclistBody", CyclistBody));
        var wheelMesh = Cached("BicycleWheel", BicycleWheel);
        Part(bike, "RearWheel", RearAxle, wheelMesh);
        Part(bike, "FrontWheel", FrontAxle, wheelMesh);
        var crank = Part(bike, "Crank", BottomBracket, Cached("BicycleCrank", () => new ShapeMesh()
            .Cylinder(new Vector3(0f, 0f, 0f), 0.09f, 0.09f, 0.02f, Metal, 12, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f))
            .Box(new Vector3(-0.1f, CrankLength * 0.5f, 0f), new Vector3(0.025f, CrankLength, 0.03f), Metal)
            .Box(new Vector3(0.1f, -CrankLength * 0.5f, 0f), new Vector3(0.025f, CrankLength, 0.03f), Metal)));
        var pedalMesh = Cached("BicyclePedal", () => new ShapeMesh().Box(Vector3.Zero, new Vector3(0.1f, 0.025f, 0.09f), Dark));
        Part(crank, "PedalLeft", new Vector3(-0.15f, CrankLength, 0f), pedalMesh);
        Part(crank, "PedalRight", new Vector3(0.15f, -CrankLength, 0f), pedalMesh);
        foreach (var (name, x) in new[] { ("LegLeft", -0.15f), ("LegRight", 0.15f) })
        {
            var thigh = Part(bike, name, Hip + new Vector3(x, 0f, 0f), Cached("CyclistThigh", () => new ShapeMesh()
                .Cylinder(new Vector3(0f, -Thigh, 0f), 0.06f, 0.08f, Thigh, Dark, 8)));
            var shin = Part(thigh, "Shin", new Vector3(0f, -Thigh, 0f), Cached("CyclistShin", () => new ShapeMesh()
                .Cylinder(new Vector3(0f, -Shin, 0f), 0.04f, 0.055f, Shin, Skin, 8)
                .Box(new Vector3(0f, -Shin - 0.02f, 0.05f), new Vector3(0.08f, 0.05f, 0.17f), Red)));
            shin.Transform.LocalPosition = new Vector3(0f, -Thigh, 0f);
        }

        var animation = bike.AddComponent<Engine.Animation.Animation>();
        animation.clip = PedalClip();
        var pedalling = bike.AddComponent<BicycleAnimationController>();
        pedalling.animationComponent = animation;
        pedalling.unitDistance = CyclistUnitDistance;
        pedalling.maxAnimSpeed = 12f;
        return root;
    }

    private static ShapeMesh BicycleFrame()
    {
        var s = new ShapeMesh();
        void Bar(Vector3 from, Vector3 to, Color colour, float radius = 0.022f)
        {
            var d = to - from;
            float length = d.Length();
            var turn = FromUp(d / length);
            s.Cylinder(from, radius, radius, length, colour, 6, turn);
        }
        var seatTop = new Vector3(0f, 0.9f, -0.3f);
        var head = new Vector3(0f, 0.82f, 0.42f);
        Bar(BottomBracket, seatTop, Red);
        Bar(BottomBracket, head - new Vector3(0f, 0.1f, 0f), Red);
        Bar(seatTop - new Vector3(0f, 0.08f, 0f), head, Red);
        Bar(BottomBracket, RearAxle, Red, 0.016f);
        Bar(seatTop - new Vector3(0f, 0.08f, 0f), RearAxle, Red, 0.016f);
        Bar(head - new Vector3(0f, 0.1f, 0f), FrontAxle, Metal, 0.018f);
        Bar(head, head + new Vector3(0f, 0.18f, -0.04f), Metal, 0.018f);
        s.Box(head + new Vector3(0f, 0.18f, -0.04f), new Vector3(0.5f, 0.03f, 0.03f), Dark);
        s.Box(seatTop + new Vector3(0f, 0.04f, 0.02f), new Vector3(0.12f, 0.05f, 0.24f), Dark);
        return s;
    }

    private static ShapeMesh BicycleWheel()
    {
        var s = new ShapeMesh();
        // The tyre round the axle (along x), and spokes that show the turn.
        s.Torus(Vector3.Zero, WheelRadius - 0.025f, 0.025f, Dark, 14, 4, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        for (int i = 0; i < 3; i++)
            s.Box(Vector3.Zero, new Vector3(0.012f, 2f * (WheelRadius - 0.04f), 0.02f), i == 0 ? Yellow : Metal, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * i / 3f));
        s.Cylinder(new Vector3(-0.04f, 0f, 0f), 0.035f, 0.035f, 0.08f, Metal, 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f));
        return s;
    }

    private static ShapeMesh CyclistBody()
    {
        var s = new ShapeMesh();
        var shoulders = new Vector3(0f, 1.42f, 0.02f);
        var torsoTurn = FromUp(Vector3.Normalize(shoulders - Hip));
        s.Ellipsoid(Hip + new Vector3(0f, 0.05f, 0f), new Vector3(0.17f, 0.12f, 0.14f), Dark, 5, 8);
        s.Cylinder(Hip, 0.15f, 0.17f, Vector3.Distance(shoulders, Hip), Orange, 10, torsoTurn);
        s.Ellipsoid(shoulders + new Vector3(0f, 0.18f, 0.06f), new Vector3(0.13f, 0.14f, 0.13f), Skin, 5, 8);
        s.Ellipsoid(shoulders + new Vector3(0f, 0.26f, 0.04f), new Vector3(0.15f, 0.1f, 0.18f), Blue, 4, 8);
        var grip = new Vector3(0f, 1.0f, 0.38f);
        foreach (float x in new[] { -0.2f, 0.2f })
        {
            var from = shoulders + new Vector3(x * 0.9f, 0f, 0f);
            var to = grip + new Vector3(x, 0f, 0f);
            var d = to - from;
            s.Cylinder(from, 0.045f, 0.04f, d.Length(), Orange, 6, FromUp(Vector3.Normalize(d)));
            s.Ellipsoid(to, new Vector3(0.045f, 0.045f, 0.045f), Skin, 3, 6);
        }
        return s;
    }

    /// <summary>The turn that takes the up axis to a direction.</summary>
    private static Quaternion FromUp(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float sin = axis.Length();
        float cos = Vector3.Dot(Vector3.UnitY, direction);
        if (sin < 1e-5f) return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    /// <summary>
    /// One crank turn: the cranks go round, the pedals stay level, the wheels turn <see cref="Gear"/> times and each
    /// leg follows its pedal (its hip and knee angles solved for every key).
    /// </summary>
    private static AnimationClip PedalClip()
    {
        const int keys = 24;
        const float length = 1f;
        var clip = new AnimationClip("Pedal") { wrapMode = WrapMode.Loop };
        void Spin(string path, float turns)
        {
            clip.SetCurve(path, ClipProperty.EulerX, AnimationCurve.Linear(0f, 0f, length, 360f * turns));
            clip.SetCurve(path, ClipProperty.EulerY, AnimationCurve.Constant(0f, length, 0f));
            clip.SetCurve(path, ClipProperty.EulerZ, AnimationCurve.Constant(0f, length, 0f));
        }
        Spin("RearWheel", Gear);
        Spin("FrontWheel", Gear);
        Spin("Crank", 1f);
        Spin("Crank/PedalLeft", -1f);
        Spin("Crank/PedalRight", -1f);
        foreach (var (leg, phase) in new[] { ("LegLeft", 0f), ("LegRight", MathF.PI) })
        {
            var hip = new float[keys + 1];
            var knee = new float[keys + 1];
            for (int k = 0; k <= keys; k++)
            {
                float crank = MathF.Tau * k / keys + phase;
                // The crank turns about x: its arm from up towards forward.
                var pedal = BottomBracket + new Vector3(0f, MathF.Cos(crank), MathF.Sin(crank)) * CrankLength;
                (hip[k], knee[k]) = LegAngles(pedal - Hip);
            }
            clip.SetCurve(leg, ClipProperty.EulerX, Smooth(hip, length));
            clip.SetCurve(leg, ClipProperty.EulerY, AnimationCurve.Constant(0f, length, 0f));
            clip.SetCurve(leg, ClipProperty.EulerZ, AnimationCurve.Constant(0f, length, 0f));
            clip.SetCurve(leg + "/Shin", ClipProperty.EulerX, Smooth(knee, length));
            clip.SetCurve(leg + "/Shin", ClipProperty.EulerY, AnimationCurve.Constant(0f, length, 0f));
            clip.SetCurve(leg + "/Shin", ClipProperty.EulerZ, AnimationCurve.Constant(0f, length, 0f));
        }
        return clip;
    }

    /// <summary>
    /// The hip and knee turns about x (degrees) that put the foot at <paramref name="toFoot"/> from the hip, knee
    /// forward. A turn a about x takes the hanging leg (0, -1, 0) to (0, -cos a, -sin a).
    /// </summary>
    internal static (float Hip, float Knee) LegAngles(Vector3 toFoot)
    {
        var d = new Vector2(toFoot.Z, toFoot.Y);
        float reach = Math.Clamp(d.Length(), 0.01f, Thigh + Shin - 1e-4f);
        float bend = MathF.Acos(Math.Clamp((Thigh * Thigh + reach * reach - Shin * Shin) / (2f * Thigh * reach), -1f, 1f));
        float toward = MathF.Atan2(d.X, -d.Y);
        // The knee lies forward of the hip-to-foot line.
        float thighAngle = toward + bend;
        var knee = new Vector2(MathF.Sin(thighAngle), -MathF.Cos(thighAngle)) * Thigh;
        var shin = d / d.Length() * reach - knee;
        float shinAngle = MathF.Atan2(shin.X, -shin.Y);
        // A forward swing is a negative turn about x.
        return (-thighAngle * 180f / MathF.PI, -(shinAngle - thighAngle) * 180f / MathF.PI);
    }

    /// <summary>A looping curve through evenly spaced values, its slopes from the neighbours.</summary>
    private static AnimationCurve Smooth(float[] values, float length)
    {
        int n = values.Length - 1;
        float step = length / n;
        var keys = new Keyframe[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float before = values[k == 0 ? n - 1 : k - 1], after = values[k == n ? 1 : k + 1];
            float slope = (after - before) / (2f * step);
            keys[k] = new Keyframe(k * step, values[k], slope, slope);
        }
        return new AnimationCurve(keys);
    }
}

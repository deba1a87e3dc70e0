/*
 * Runs the real ride on hand-made track meshes, or high in the air, and checks what its physics
 * step does with flow, grip, water, steering and flips. Strip builds a collider whose vertex
 * channels carry the track's properties, Racer spawns and releases a ride fed by the scripted
 * controls, and Run advances the simulation. A test lays its strip first, then spawns the ride,
 * runs it and reads the rigidbody and the counters. The host has to exist before Racer is called,
 * since the input controller and the ride both come from it.
 */
using System.Numerics;
using Content.Racer;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Race.Input;
using Game.Race.Racer;

namespace Game.Tests.Race.Racing;

/// <summary>The ride's physics step on synthetic slides: a flat strip and a ramp with chosen collider channels.</summary>
public sealed class PhysicsStepTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly ScriptedControls controls = new();

    public void Dispose()
    {
        // Resumes the game before the host is disposed, so no pause outlasts the test.
        GameController.ResumeGame();
        host.Dispose();
    }

    /// <summary>
    /// Only the four driving keys can be set; boost, menu and tilt stay neutral, so they can't
    /// disturb a measurement. A test may change a key while the ride runs, because the input
    /// controller holds this same object.
    /// </summary>
    private sealed class ScriptedControls : IRaceInputSource
    {
        public bool Forward { get; set; }
        public bool Backward { get; set; }
        public bool RotateLeft { get; set; }
        public bool RotateRight { get; set; }
        public bool BoostPressed => false;
        public bool MenuPressed => false;
        public float TiltX => 0f;
    }

    /// <summary>A strip along x (200 m by 4 m), pitched by the angle, with the flow, grip and water given per vertex.</summary>
    private static SceneObject Strip(float flow, Vector2 gripWater, float tangentSign = 1f, float pitchDegrees = 0f)
    {
        var obj = new SceneObject("Strip") { Layer = GameLayers.Track };
        obj.Transform.Rotation = MathX.Euler(0f, 0f, pitchDegrees);
        const int n = 40;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // The 40 segments of 5 m run from x = -20 to 180. That takes 41 columns of two vertices,
        // so the last column adds its vertices and leaves the loop before making triangles that
        // would point past the end.
        for (int i = 0; i <= n; i++)
        {
            float x = -20f + 200f * i / n;
            vertices.Add(new Vector3(x, 0f, -2f));
            vertices.Add(new Vector3(x, 0f, 2f));
            if (i == n) break;
            int a = 2 * i;
            // Both triangles are wound so that their cross product points up (+Y), matching the
            // normals set below.
            triangles.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var mesh = new Mesh("Strip")
        {
            Vertices = vertices.ToArray(),
        };
        mesh.Normals = vertices.Select(_ => Vector3.UnitY).ToArray();
        mesh.Tangents = vertices.Select(_ => new Vector4(tangentSign, 0f, 0f, 1f)).ToArray();
        // The lateral position runs along the binormal (tangent × normal), so it turns with the tangent.
        mesh.UV = vertices.Select(v => new Vector2(-v.Z * tangentSign, flow)).ToArray();
        mesh.UV2 = vertices.Select(_ => gripWater).ToArray();
        mesh.Triangles = triangles.ToArray();
        obj.AddComponent<MeshCollider>().SharedMesh = mesh;
        return obj;
    }

    /// <summary>
    /// Hands the scripted controls to the input controller, turns tilt off, and creates the ride at
    /// the given pose. The ride must be fully initialised before its gravity is set and it is
    /// released. Without a rotation it faces along +x.
    /// </summary>
    private PhysicalPlayer Racer(Vector3 position, Quaternion? rotation = null, bool gravity = true)
    {
        var input = InputController.Instance!;
        input.ScriptedSource = controls;
        input.SetControls(true);
        input.isTiltEnabled = false;
        var obj = SceneObject.Instantiate(Resources.Load<SceneObject>(RacerTemplate.Path)!, position, rotation ?? Quaternion.Identity);
        var player = obj.GetComponent<Game.Race.Racer.Player>()!;
        player.InitByIds("CH_Surfer_Skin01", "RI_Tube_Skin01");
        Assert.True(player.IsFullyInitialized);
        var racer = player.PhysicalPlayer!;
        racer.Rigidbody!.UseGravity = gravity;
        racer.Release();
        return racer;
    }

    private void Run(float seconds) => host.Host.StepSeconds(seconds);

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void TheFlowPushesAlongTheColliderTangentTowardsTwiceItsStrength(float tangentSign)
    {
        Strip(6f, new Vector2(1f, 1f), tangentSign);
        // The ride starts facing the flow.
        var racer = Racer(new Vector3(tangentSign > 0 ? 0f : 150f, 0.05f, 0f), MathX.Euler(0f, tangentSign > 0 ? 0f : 180f, 0f));
        // At no more than 12 m/s the ride covers at most 96 m in 8 s, so from x = 0, or from 150
        // going back, it stays on the strip. The lower bound of 6.5 shows that it goes faster than
        // the flow value of 6 itself.
        Run(8f);
        var v = racer.Rigidbody!.Velocity;
        Assert.True(racer.IsGrounded, $"v {v} at {racer.Rigidbody.Position}, up {Vector3.Transform(Vector3.UnitY, racer.Rigidbody.Rotation)}");
        Assert.Equal(6f, racer.waterSpeed, 3);
        // Flow t × 6 − 0.5 v settles at 12 m/s along the tangent; nothing drifts across the slide.
        Assert.InRange(v.X * tangentSign, 6.5f, 12.5f);
        Assert.InRange(MathF.Abs(v.Z), 0f, 0.05f);
        Assert.InRange(MathF.Abs(racer.Rigidbody.Position.Z), 0f, 0.05f);
    }

    [Theory]
    [InlineData(1f, 1f, true, true)]
    [InlineData(1f, 0f, true, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0f, 0f, false, false)]
    public void GripAndWaterComeFromTheHitsSecondChannel(float grip, float water, bool grounded, bool onWater)
    {
        // The first component alone decides grounding and the second alone decides water, so a
        // ride resting over a strip without grip still counts as not grounded.
        Strip(3f, new Vector2(grip, water));
        var racer = Racer(new Vector3(0f, 0.05f, 0f));
        Run(0.5f);
        Assert.Equal(grounded, racer.IsGrounded);
        Assert.Equal(onWater, racer.IsOnWaterTrack);
    }

    [Fact]
    public void DrivingForwardOnARampAddsSpeedUntilTheRideIsAtItsMaximum()
    {
        Strip(0f, new Vector2(1f, 1f), 1f, 8f);
        var idle = Racer(new Vector3(0f, 0.05f, 0f));
        Run(3f);
        float idleSpeed = idle.SpeedRelativeToTrack;
        // The idle ride is removed before the second starts from the same spot, and Forward is set
        // only now because both rides read the same controls.
        SceneObject.Destroy(idle.Object);

        controls.Forward = true;
        var driven = Racer(new Vector3(0f, 0.05f, 0f));
        Run(3f);
        // Up the ramp without flow the ride only climbs under its own drive.
        Assert.True(driven.SpeedRelativeToTrack > idleSpeed + 1f, $"driven {driven.SpeedRelativeToTrack}, idle {idleSpeed}");
        // On an 8 degree slope, half a metre of height takes about 3.6 m of track.
        Assert.True(driven.Rigidbody!.Position.Y > 0.5f);
        Assert.InRange(driven.SpeedRelativeToTrack, 0f, driven.GetMaxSpeedOfRide() + 0.5f);
    }

    /// <summary>
    /// Writes the submersion at each physics step, so that it holds for the whole run and not just
    /// at the start. Target is still null between AddComponent and its assignment.
    /// </summary>
    private sealed class Soak : Component
    {
        public PhysicalPlayer? Target;
        public float Amount;

        protected override void OnPhysicsStep()
        {
            if (Target != null) Target.Submersion = Amount;
        }
    }

    [Fact]
    public void UnderWaterTheRightingTorqueTurnsAnUpsetRideUpright()
    {
        // Starts rolled by 150 degrees, nearly upside down, with no track or gravity to help. The
        // later limit of 0.9 on the up vector means within about 26 degrees of upright.
        var racer = Racer(new Vector3(0f, 50f, 0f), MathX.Euler(0f, 0f, 150f), gravity: false);
        var soak = new SceneObject("Water").AddComponent<Soak>();
        soak.Target = racer;
        soak.Amount = 2f;
        Run(6f);
        var up = Vector3.Transform(Vector3.UnitY, racer.Rigidbody!.Rotation);
        Assert.True(up.Y > 0.9f, "up " + up);
        // Fully under water the body is four times as heavy to turn and four times as damped.
        Assert.Equal(racer.inertiaTensor * 4f, racer.Rigidbody.InertiaTensor);
        Assert.Equal(4f, racer.Rigidbody.AngularDrag);
        Assert.True(racer.fullySubmersed);
    }

    [Theory]
    [InlineData(false, false, -1)]
    [InlineData(true, false, -1)]
    [InlineData(false, true, 1)]
    public void SteeringTurnsAboutMinusZAndTheDriftTipsTheNoseDown(bool right, bool left, int spinSign)
    {
        controls.RotateRight = right;
        controls.RotateLeft = left;
        var racer = Racer(new Vector3(0f, 50f, 0f), gravity: false);
        Run(0.2f);
        float spin = racer.Rigidbody!.AngularVelocity.Z;
        Assert.Equal(spinSign, MathF.Sign(spin));
        // The row without keys also expects a negative spin, from the drift alone, so for steering
        // right the sign proves nothing and the size is checked too.
        if (right) Assert.True(spin < -1f, "steering right spins " + spin);
    }

    /// <summary>
    /// Taking the angular drag as 1 in the air, a quarter of the underwater value, and leaving the
    /// drift aside, a 10 rad/s spin dies away after about 10 rad, or 1.6 turns: one flip. A 2 rad/s
    /// spin ends near 2 rad, well short of the 6.28 of a full turn.
    /// </summary>
    [Theory]
    [InlineData(-10f, 1, 0)]
    [InlineData(10f, 0, 1)]
    [InlineData(-2f, 0, 0)]
    public void AFullTurnInTheAirCountsOneFlip(float spin, int frontFlips, int backFlips)
    {
        var racer = Racer(new Vector3(0f, 50f, 0f), gravity: false);
        host.Host.Step();
        racer.Rigidbody!.AngularVelocity = new Vector3(0f, 0f, spin);
        Run(4f);
        Assert.Equal(frontFlips, racer.FrontFlips);
        Assert.Equal(backFlips, racer.BackFlips);
        // The rotation count is signed, with front flips positive, while the boost counter adds up
        // flips in either direction.
        Assert.Equal(frontFlips - backFlips, racer.airbornFullRotations);
        Assert.Equal(frontFlips + backFlips, racer.stuntBoostCounter);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFlipChainIsCappedByItsSettingOrOneWithoutIt(bool inSheet)
    {
        var sheet = GameController.DataSheet!.Settings;
        int setting = sheet.GetInt(Game.Data.Settings.DataSettingIdentifier.MaxBoostChain);
        // The setting must exceed 1, or the two cases couldn't be told apart. The row is removed
        // before the ride is created, so that the ride never sees it.
        Assert.True(setting > 1);
        if (!inSheet) sheet.settings.RemoveAll(s => s.key == Game.Data.Settings.DataSettingIdentifier.MaxBoostChain);
        var racer = Racer(new Vector3(0f, 50f, 0f), gravity: false);
        Assert.Equal(inSheet ? setting : 1, racer.maxBoostChain);
    }

    [Fact]
    public void SlerpVectorBlendsDirectionAndLength()
    {
        // Length and direction blend separately: 2 and 4 give 3, 0 and 90 degrees give 45. A
        // straight blend would give (1, 2), with length 2.24 at 63 degrees.
        var half = PhysicalPlayer.SlerpVector(new Vector3(2f, 0f, 0f), new Vector3(0f, 4f, 0f), 0.5f);
        Assert.Equal(3f, half.Length(), 4);
        Assert.Equal(MathF.PI / 4f, MathF.Atan2(half.Y, half.X), 4);
    }
}

using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Race.Cameras;
using Game.Race.Controller;

namespace Game.Race.Racer;

/// <summary>
/// The rider. While alive it hangs under its racer's character container, plays its ride's pose and is placed
/// on the ride by the IK pass: the body on the ride's seat and the hands and feet on the ride's anchors (or
/// where the pose put them), swayed by the racer's spring follower. A head hit makes it a ragdoll that carries
/// on with the ride's motion, turns the race camera to it and ends the race.
/// </summary>
public sealed class Character : Component
{
    public const float DEATH_CAMERA_BLEND = 0.5f;

    [NotCopied] public IPlayer? Player;
    [NotCopied] public RideIKController? RideIK;
    /// <summary>The skinned mesh that takes the asset's materials.</summary>
    public SkinnedMeshRenderer? Skin;
    /// <summary>Renderers that take the asset's materials, in order, where the figure is built of rigid parts.</summary>
    public Renderer[] SkinRenderers = Array.Empty<Renderer>();
    public SceneObject? ShieldObject;
    public FollowingCamera? FollowingCamera;
    public Animator? animator;
    public RigidBody?[] Limbs = Array.Empty<RigidBody?>();
    /// <summary>The character's own foot and hand markers (left foot, right foot, left hand, right hand).</summary>
    public Transform?[] IKAnchors = new Transform?[4];
    [NotCopied] public CharacterAsset? CharData;
    [NotCopied] public bool IsInvincible;
    [NotCopied] public bool IsIKInitializing = true;
    [NotCopied] public bool IsReadyForIKSampling;
    [NotCopied] public Vector3[] IKPositions = new Vector3[4];
    [NotCopied] public Quaternion[] IKRotations = new Quaternion[4];
    [NotCopied] public Vector3 OriginalPosition;
    [NotCopied] public Quaternion OriginalRotation = Quaternion.Identity;
    [NotCopied] private bool isRiderAlive;

    /// <summary>Alive and attached to its racer (set when its head starts; the engine's own IsAlive is the object's life).</summary>
    public bool IsRiderAlive { get => isRiderAlive; set => isRiderAlive = value; }

    private int RiderSet => CharData is { BodyType: CharacterBodyType.Male } ? 1 : 0;

    /// <summary>Takes the asset's skin materials.</summary>
    public void Init(CharacterAsset data)
    {
        CharData = data;
        if (Skin != null && data.Materials.Length > 0) Skin.SharedMaterial = data.Materials[0];
        for (int i = 0; i < SkinRenderers.Length && i < data.Materials.Length; i++)
            if (SkinRenderers[i] != null) SkinRenderers[i].SharedMaterial = data.Materials[i];
    }

    protected override void OnCreated()
    {
        animator ??= GetComponent<Animator>();
        // A copied figure's animator still names the original's skeleton: take the bones of this copy.
        if (animator != null && GetComponent<SkinnedMeshData>() is { bones.Length: > 0 } skeleton)
        {
            var bones = new HumanBones();
            for (int i = 0; i < skeleton.bones.Length; i++) bones[(HumanBodyBones)i] = skeleton.bones[i];
            animator.humanBones = bones;
        }
        for (int i = 1; i < Limbs.Length; i++)
            if (Limbs[i] != null) Limbs[i]!.DetectCollisions = false;
    }

    protected override void OnEnabled() => InitIK();

    /// <summary>Plays the ride's pose; the next IK pass samples it.</summary>
    public void InitIK()
    {
        IsIKInitializing = true;
        IsReadyForIKSampling = false;
        if (RideIK == null || animator == null) return;
        animator.Play(CharacterPoses.GetCharacterPoseFromEnum(RideIK.Pose));
        IsReadyForIKSampling = true;
    }

    public void SetIK(bool on)
    {
        if (animator == null) return;
        float w = on ? 1f : 0f;
        for (int g = 0; g < 4; g++)
        {
            if (g >= IKAnchors.Length || IKAnchors[g] == null) continue;
            animator.SetIKPositionWeight((AvatarIKGoal)g, w);
            animator.SetIKRotationWeight((AvatarIKGoal)g, w);
        }
    }

    /// <summary>The head hit something: the rider falls off as a ragdoll and the race ends.</summary>
    public void OnHitHead()
    {
        var manager = LevelManager.Instance;
        if (IsInvincible || Player == null || !isRiderAlive || manager is { GameState: GameState.Paused }) return;
        SetAlive(false);
        Player.SetCollisionBetweenCharacterAndRide(true);
        if (PhysicsWorld.Current != null) Physics.IgnoreLayerCollision(KelvanZorraHash.LAYER_RIDE, KelvanZorraHash.LAYER_CHARACTER, false);
        manager?.MainCamera?.SetCamera(FollowingCamera?.cameraComponent, DEATH_CAMERA_BLEND, MainCamera.Blender.FadeCurve.EaseOut);
        if (manager is { GameState: GameState.Playing }) manager.OnGameOver(GameOverReason.HitHead);
    }

    /// <summary>Attaches the rider to its racer, or lets it go as a ragdoll moving on with the racer's body.</summary>
    public void SetAlive(bool alive)
    {
        if (alive == isRiderAlive) return;
        if (alive)
        {
            if (Player?.characterContainer is { } container)
            {
                Transform.SetParent(container, true);
                Transform.LocalPosition = Vector3.Zero;
                Transform.LocalRotation = Quaternion.Identity;
            }
        }
        else Transform.SetParent(null, true);
        var body = Player?.Rigidbody;
        foreach (var limb in Limbs)
        {
            if (limb == null) continue;
            limb.IsKinematic = alive;
            limb.DetectCollisions = !alive;
            if (!alive && body != null)
            {
                limb.Velocity = body.GetPointVelocity(limb.Position);
                limb.AngularVelocity = body.AngularVelocity;
            }
        }
        if (animator != null) animator.Enabled = alive;
        isRiderAlive = alive;
    }

    protected override void OnIKPass(int layerIndex)
    {
        if (animator == null) return;
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        if (IsIKInitializing)
        {
            OriginalPosition = Transform.InverseTransformPoint(animator.BodyPosition);
            OriginalRotation = inverse * animator.BodyRotation;
            SetIK(false);
            if (IsReadyForIKSampling)
            {
                for (int i = 0; i < 4 && i < IKAnchors.Length; i++)
                {
                    if (IKAnchors[i] is not { } anchor) continue;
                    IKPositions[i] = Transform.InverseTransformPoint(anchor.Position);
                    IKRotations[i] = inverse * anchor.Rotation;
                }
                IsIKInitializing = false;
            }
        }

        if (!isRiderAlive || RideIK == null) return;
        int k = RiderSet;
        var spring = Player?.SpringDynamics;
        var sway = spring?.LocalPosition ?? Vector3.Zero;
        var swayRotation = spring?.LocalRotation ?? Quaternion.Identity;
        var ride = RideIK.Transform;
        if (Player != null)
        {
            var bodyShare = k < RideIK.BodyDynamics.Length ? RideIK.BodyDynamics[k] : Vector3.One;
            if (RideIK.BodyAnchor is { } seat)
            {
                animator.BodyPosition = seat.TransformPoint(sway * bodyShare);
                animator.BodyRotation = seat.Rotation * swayRotation;
            }
            else
            {
                animator.BodyPosition = ride.TransformPoint(OriginalPosition + sway * bodyShare);
                animator.BodyRotation = ride.Rotation * swayRotation * OriginalRotation;
            }
        }
        SetIK(true);
        if (Player != null)
        {
            for (int g = 0; g < 4 && g < IKAnchors.Length; g++)
            {
                if (IKAnchors[g] == null) continue;
                int j = g + 4 * k;
                var goal = (AvatarIKGoal)g;
                if (j < RideIK.DynamicIKAnchors.Length && RideIK.DynamicIKAnchors[j] is { } anchor)
                {
                    animator.SetIKPosition(goal, anchor.Position);
                    animator.SetIKRotation(goal, anchor.Rotation);
                }
                else
                {
                    var share = j < RideIK.IKDynamics.Length ? RideIK.IKDynamics[j] : Vector3.Zero;
                    animator.SetIKPosition(goal, ride.TransformPoint(IKPositions[g] + sway * share));
                    animator.SetIKRotation(goal, ride.Rotation * IKRotations[g]);
                }
            }
        }
        if (Player is { IsMenuPlayer: true })
        {
            animator.SetLookAtWeight(1f, 0f, 0.4f, 0.8f);
            if (Camera.Main is { } main) animator.SetLookAtPosition(main.Transform.Position);
        }
        else animator.SetLookAtWeight(0f);
    }
}

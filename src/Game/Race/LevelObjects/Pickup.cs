using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Progression.Tutorials;

namespace Game.Race.LevelObjects;

/// <summary>
/// A collectable above the track: when a racer passes it plays its effect and a sound that climbs a scale while
/// pickups follow each other quickly, reports its identifier for scoring, and hides until the level is reset.
/// The level's diamond, once collected in an earlier run, stays hidden.
/// </summary>
public class Pickup : ResettableComponent
{
    public const string PICKUP_DIAMOND = "pickup_diamond";

    public string pickupIdentifier = "";
    public ParticleSystem? PickupEffect;
    public Collider? colliderComponent;
    public SceneObject?[] meshParentObjects = Array.Empty<SceneObject?>();
    public string pickupAudioIdentifier = "";
    /// <summary>Cents added to every note.</summary>
    public int pitchOffset;
    /// <summary>The notes of the pickup sound, in cents.</summary>
    public List<int> scale = new();
    /// <summary>The longest pause between two pickups that still climbs the scale.</summary>
    public float timeout = 0.4f;
    [NotCopied] public bool isPickedUp;
    [NotCopied] public bool pickedUpAtCheckpoint;

    /// <summary>The current note and the game time of the last pitched sound, shared by every pickup of the world.</summary>
    public sealed class ScaleState
    {
        public int scaleIndex;
        public float scaleTimeStamp;
    }

    public static ScaleState Scale => World.CurrentService<ScaleState>();

    protected override void OnCreated()
    {
        colliderComponent ??= GetComponent<SphereCollider>();
        AudioManager.Instance?.Preload(pickupAudioIdentifier);
        // The world's scale state is made with the level, not by the race's first pickup.
        if (scale.Count > 0) _ = Scale;
        HideWhenDiamondIsCollected();
    }

    private bool IsCollectedDiamond()
    {
        if (pickupIdentifier != PICKUP_DIAMOND || IsObserving) return false;
        var manager = LevelManager.Instance;
        if (manager != null && (manager.IsLevelEditor || manager.IsLevelEditorTesting)) return false;
        if (SceneManager.GetActiveScene()?.Name == Game.Core.Constants.KZConstants.C_SCENE_EDITOR) return false;
        if (GameController.DataSheet == null || !Game.Data.Manager.DataManager.IsCreated) return false;
        return LevelModel.TryGetSelectedLevel(out var level) && level.didCollectDiamond;
    }

    private bool HideWhenDiamondIsCollected()
    {
        if (!IsCollectedDiamond()) return false;
        Object.SetActive(false);
        return true;
    }

    private static bool IsObserving => GameController.Existing is { IsObserving: true };

    protected override void OnVolumeEntered(Collider other)
    {
        // Anything off the default layer collects (the racer's colliders sit on the ride layer).
        if (!isPickedUp && other.Object.Layer != 0) OnPickup();
    }

    public virtual void OnPickup()
    {
        isPickedUp = true;
        PickupEffect?.Play(true);
        if (pickupAudioIdentifier.Length > 0 && AudioManager.Instance is { } audio && audio.PlaySound(pickupAudioIdentifier) && scale.Count > 0)
        {
            var state = Scale;
            float now = Time.GameTime;
            if (now - state.scaleTimeStamp > timeout) state.scaleIndex = 0;
            else if (state.scaleIndex < scale.Count - 1) state.scaleIndex++;
            state.scaleTimeStamp = now;
            int note = scale[Math.Min(state.scaleIndex, scale.Count - 1)];
            audio.SetPitch(pickupAudioIdentifier, MathF.Pow(2f, (pitchOffset + note) / 1200f));
        }
        if (!IsObserving)
        {
            LevelManager.Instance?.OnItemPickedUp(pickupIdentifier);
            if (Game.Progression.Tutorials.Tutorial.Step == 15 && pickupIdentifier == PICKUP_DIAMOND)
            {
                Game.Progression.Tutorials.Tutorial.ShowStep("step_16", 16);
            }
        }
        Hide();
    }

    private void Hide()
    {
        if (colliderComponent != null) colliderComponent.Enabled = false;
        foreach (var part in meshParentObjects) part?.SetActive(false);
    }

    public override void ResetComponent()
    {
        isPickedUp = false;
        if (HideWhenDiamondIsCollected()) return;
        Object.SetActive(true);
        if (colliderComponent != null) colliderComponent.Enabled = true;
        foreach (var part in meshParentObjects) part?.SetActive(true);
    }

    public override void SaveCheckpointState() => pickedUpAtCheckpoint = isPickedUp;

    public override void RestoreCheckpointState()
    {
        if (!pickedUpAtCheckpoint) return;
        isPickedUp = true;
        Hide();
    }

    public override void ClearCheckpointState() => pickedUpAtCheckpoint = false;
}

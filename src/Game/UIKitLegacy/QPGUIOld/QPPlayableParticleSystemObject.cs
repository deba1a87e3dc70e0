using Engine.Rendering;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Plays a particle system (with its child systems when asked); finished when it no longer plays (or is missing).</summary>
[Serializable]
public class QPPlayableParticleSystemObject : QPPlayableObject
{
    public ParticleSystem? particleSystem;
    public bool playWithChildrenParticles;

    public override void PlayInternal(bool forward) => particleSystem?.Play(playWithChildrenParticles);

    public override bool IsFinished() => particleSystem == null || !particleSystem.IsAlive || !particleSystem.IsPlaying;

    public override void UpdateName(int index)
    {
        if (particleSystem == null) { base.UpdateName(index); return; }
        dynamicName = string.Format("{0} ({1})", index, particleSystem.Name);
    }
}

namespace Game.Race.LevelObjects;

/// <summary>Emits particles while running; a reset clears them and starts them again.</summary>
public sealed class TriggerableParticleSystem : Triggerable
{
    public Engine.Rendering.ParticleSystem? ParticleSystem;

    public override void OnStart() => ParticleSystem?.Play(true);

    public override void OnStop() => ParticleSystem?.Stop(true);

    public override void OnReset()
    {
        if (ParticleSystem == null) return;
        ParticleSystem.Clear(true);
        ParticleSystem.Play(true);
    }
}

using Engine.Audio;

namespace Game.Race.Controller;

/// <summary>Fireworks that play their sound whenever they are switched on; a retry switches them off again.</summary>
public sealed class ResettableFireworks : ResettableComponent
{
    public string SoundEffect = "";

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (SoundEffect.Length > 0) AudioManager.Instance?.PlaySound(SoundEffect);
    }

    /// <summary>Makes the sound's clip ahead of the first switch-on (at load).</summary>
    public void Prepare() => AudioManager.Instance?.Preload(SoundEffect);

    public override void ResetComponent() => Object.SetActive(false);
}

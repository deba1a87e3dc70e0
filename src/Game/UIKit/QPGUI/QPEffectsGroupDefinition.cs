using Game.UIKit.QPGUI.Tween;

namespace Game.UIKit.QPGUI;

/// <summary>What an effects group plays: tweens, sounds, legacy animations, particle systems and custom entries.</summary>
public sealed class QPEffectsGroupDefinition
{
    public List<QPPlayableTweenObjectDefinition> tweens = new();
    public List<QPPlayableAudioObjectDefinition> audios = new();
    public List<QPPlayableAnimationObjectDefinition> animations = new();
    public List<QPPlayableParticleSystemObjectDefinition> particleSystems = new();
    public List<QPPlayableObjectDefinition> customs = new();

    /// <summary>Run just before the asset is stored: entries not yet given their defaults get them.</summary>
    public void OnBeforeSerialize()
    {
        Defaults(tweens);
        Defaults(audios);
        Defaults(animations);
        Defaults(particleSystems);
        Defaults(customs);
    }

    private static void Defaults<T>(List<T> list) where T : QPPlayableObjectDefinition
    {
        foreach (var entry in list)
            if (entry != null && !entry.didSetDefaultValues) entry.SetDefaultValues();
    }
}

/// <summary>One entry of a definition: a start delay and the clock it runs on.</summary>
[Serializable]
public class QPPlayableObjectDefinition
{
    public string dynamicName = "";
    /// <summary>Seconds between the group's <c>Play</c> and the start of this playable.</summary>
    public float startDelay;
    /// <summary>The delay (and a tween) runs on unscaled time.</summary>
    public bool unscaledTime;
    public bool didSetDefaultValues;

    /// <summary>The defaults of an entry made in the editor: no delay, unscaled time.</summary>
    public virtual void SetDefaultValues()
    {
        dynamicName = "";
        startDelay = 0f;
        unscaledTime = true;
        didSetDefaultValues = true;
    }

    public virtual void UpdateName(int index) => dynamicName = string.Format("Element ({0})", index);
}

[Serializable]
public sealed class QPPlayableTweenObjectDefinition : QPPlayableObjectDefinition
{
    public QPTweenFab? tweenFab;

    public string TweenFabName => tweenFab?.Name ?? "";

    public override void SetDefaultValues()
    {
        base.SetDefaultValues();
        tweenFab = null;
    }

    public override void UpdateName(int index)
    {
        if (tweenFab != null) dynamicName = string.Format("{0} ({1})", tweenFab.Name, index);
        else base.UpdateName(index);
    }
}

/// <summary>A sound played by name through the kit's sound hooks.</summary>
[Serializable]
public sealed class QPPlayableAudioObjectDefinition : QPPlayableObjectDefinition
{
    public string audioName = "";
    public bool parentInstanceToObject = true;
    public bool includeInIsFinishedCheck;

    public override void UpdateName(int index)
    {
        if (!string.IsNullOrEmpty(audioName)) dynamicName = string.Format("{0} ({1})", audioName, index);
        else base.UpdateName(index);
    }
}

[Serializable]
public sealed class QPPlayableAnimationObjectDefinition : QPPlayableObjectDefinition
{
    public Engine.Animation.Animation? animation;

    public override void UpdateName(int index)
    {
        if (animation == null) base.UpdateName(index);
        else if (animation.clip != null) dynamicName = string.Format("{0} - {1} ({2})", animation.Name, animation.clip.name, index);
        else dynamicName = string.Format("{0} ({1})", animation.Name, index);
    }
}

[Serializable]
public sealed class QPPlayableParticleSystemObjectDefinition : QPPlayableObjectDefinition
{
    public Engine.Rendering.ParticleSystem? particleSystemTemplate;
    public bool playWithChildrenParticles;
    public bool parentInstanceToObject = true;
    public bool includeInIsFinishedCheck = true;

    public override void UpdateName(int index)
    {
        if (particleSystemTemplate != null) dynamicName = string.Format("{0} ({1})", particleSystemTemplate.Name, index);
        else base.UpdateName(index);
    }
}

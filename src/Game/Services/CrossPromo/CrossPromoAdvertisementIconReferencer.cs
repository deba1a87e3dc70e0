using Engine.Core;
using Engine.UI;
using Game.Core.Identifiers;

namespace Game.Services.CrossPromo;

/// <summary>The shared resource holding one icon per promoted title; made from "GUI/Referencers/CrossPromoIconReferencer" on first use.</summary>
public sealed class CrossPromoAdvertisementIconReferencer : Component
{
    public const string ResourcePath = "CommonResources/GUI/Referencers/CrossPromoIconReferencer";

    [Serializable]
    public sealed class Entry
    {
        public CrossGameType type;
        public Sprite? icon;
    }

    public List<Entry> icons = new();

    private static CrossPromoAdvertisementIconReferencer? instance;

    /// <summary>The loaded referencer, instantiated from its resource when there is none; null when the resource is missing.</summary>
    public static CrossPromoAdvertisementIconReferencer? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            var template = Resources.Load<SceneObject>(ResourcePath);
            if (template == null) return null;
            var copy = SceneObject.Instantiate(template);
            SceneObject.KeepAcrossLoads(copy);
            instance = copy.GetComponent<CrossPromoAdvertisementIconReferencer>();
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public Sprite? IconFor(CrossGameType type) => icons.Find(e => e.type == type)?.icon;
}

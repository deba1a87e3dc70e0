/*
 * Looks up promotion icons by title through one shared referencer per world, held in a Slot
 * service. The first read of Instance loads the resource, instantiates a copy that is kept across
 * scene loads and stores its component in the slot; later reads return it while it is alive. A
 * component that is created registers itself in OnCreated, or destroys its object when the slot
 * already holds another live one.
 */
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

    /// <summary>The loaded referencer of one world.</summary>
    private sealed class Slot
    {
        public CrossPromoAdvertisementIconReferencer? instance;

        public CrossPromoAdvertisementIconReferencer? Live => instance != null && instance.IsAlive ? instance : null;
    }

    /// <summary>The loaded referencer, instantiated from its resource when there is none; null when the resource is missing.</summary>
    public static CrossPromoAdvertisementIconReferencer? Instance
    {
        get
        {
            var slot = World.Current.Service<Slot>();
            if (slot.Live is { } loaded) return loaded;
            var template = Resources.Load<SceneObject>(ResourcePath);
            if (template == null) return null;
            var copy = SceneObject.Instantiate(template);
            SceneObject.KeepAcrossLoads(copy);
            slot.instance = copy.GetComponent<CrossPromoAdvertisementIconReferencer>();
            return slot.instance;
        }
    }

    protected override void OnCreated()
    {
        var slot = Object.World.Service<Slot>();
        if (slot.Live is { } loaded && loaded != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        slot.instance = this;
    }

    protected override void OnDestroyed()
    {
        var slot = Object.World.GetService<Slot>();
        // A duplicate that OnCreated destroyed must not clear the slot of the referencer that
        // stays.
        if (slot != null && ReferenceEquals(slot.instance, this)) slot.instance = null;
    }

    /// <summary>
    /// The first entry of a type wins when the list has duplicates; no entry, or one without an
    /// icon, gives null.
    /// </summary>
    public Sprite? IconFor(CrossGameType type) => icons.Find(e => e.type == type)?.icon;
}

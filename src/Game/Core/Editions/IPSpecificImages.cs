/*
 * Picks edition-specific artwork for UI images by switching on KZConstants.GAME_TYPE, once per
 * component. IPImageSwitcher works on an assigned Image when it starts, while IPSpecificImage and
 * IPSpecificRawImage look up their target on their own object at creation. They also differ for an
 * edition they don't list: the switcher keeps the picture already there, the other two clear it.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Core.Editions;

/// <summary>Sets an image's sprite to the running edition's when its scene starts.</summary>
public sealed class IPImageSwitcher : Component
{
    public Image? imageComponent;
    public Sprite? OGSprite;
    public Sprite? OstraSprite;
    public Sprite? BZSprite;

    protected override void OnStarted()
    {
        if (imageComponent == null) return;
        switch (KZConstants.GAME_TYPE)
        {
            case GameType.BrenvoltZorra:
                // The log doesn't stop the assignment below, so a missing sprite still replaces
                // the current one with null.
                if (BZSprite == null) Log.Error("BZ Sprite is not set in IPImageSwitcher on Object: " + Object.Name);
                imageComponent.Sprite = BZSprite;
                break;
            case GameType.Ostra:
                imageComponent.Sprite = OstraSprite;
                break;
            case GameType.Original:
                imageComponent.Sprite = OGSprite;
                break;
        }
    }
}

/// <summary>Sets the image on its object to the running edition's sprite when created.</summary>
public sealed class IPSpecificImage : Component
{
    public Sprite? original;
    public Sprite? ostra;
    public Sprite? brenvoltzorra;

    protected override void OnCreated()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        // The result is assigned in every case, so a field left unset also clears the sprite the
        // image had.
        image.Sprite = KZConstants.GAME_TYPE switch
        {
            GameType.BrenvoltZorra => brenvoltzorra,
            GameType.Ostra => ostra,
            GameType.Original => original,
            _ => null,
        };
    }
}

/// <summary>Sets the raw image on its object to the running edition's texture when created.</summary>
public sealed class IPSpecificRawImage : Component
{
    public UITexture? original;
    public UITexture? ostra;
    public UITexture? brenvoltzorra;

    protected override void OnCreated()
    {
        var image = GetComponent<RawImage>();
        // Without a RawImage on this object the component changes nothing.
        if (image == null) return;
        image.Texture = KZConstants.GAME_TYPE switch
        {
            GameType.BrenvoltZorra => brenvoltzorra,
            GameType.Ostra => ostra,
            GameType.Original => original,
            _ => null,
        };
    }
}

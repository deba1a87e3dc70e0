/*
 * Ties resource paths to the code that makes their pictures and referencer objects, so that a load
 * by path finds generated art. Register only hands over callbacks; the sprites are fetched from
 * MenuArt and the two referencers built when those callbacks run. ContentCatalog calls it with the
 * world being set up as the current one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu.Effects;

namespace Content.Art;

/// <summary>Registers the shared art under the resource paths the game loads it from.</summary>
public static class SharedArtContent
{
    public static void Register()
    {
        foreach (var id in ContentIds.RideIds)
        {
            var ride = id;
            // The id ends the path, as in "IPSpecific/GUI/Rides/Large/RI_Tube_Skin01", so the ids
            // must match the names the loading side asks for; the flag picks the large or the
            // small picture.
            Resources.RegisterAsset("IPSpecific/GUI/Rides/Large/" + ride, () => MenuArt.Ride(ride, true));
            Resources.RegisterAsset("IPSpecific/GUI/Rides/Small/" + ride, () => MenuArt.Ride(ride, false));
        }
        foreach (var id in ContentIds.CharacterIds)
        {
            var character = id;
            Resources.RegisterAsset("IPSpecific/GUI/Characters/Large/" + character, () => MenuArt.Character(character, true));
            Resources.RegisterAsset("IPSpecific/GUI/Characters/Small/" + character, () => MenuArt.Character(character, false));
        }
        // The three size folders lead to the same sprite, so a change to MenuArt.Gold shows at
        // every size.
        foreach (var size in new[] { "Small", "Medium", "Large" })
        {
            Resources.RegisterAsset("CommonResources/GUI/General/" + size + "/gold", () => MenuArt.Gold);
            Resources.RegisterAsset("CommonResources/GUI/General/" + size + "/diamond", () => MenuArt.Diamond);
            Resources.RegisterAsset("CommonResources/GUI/General/" + size + "/xp", () => MenuArt.Experience);
            Resources.RegisterAsset("CommonResources/GUI/General/" + size + "/prizewheel", () => MenuArt.PrizeWheel);
        }
        // Both template paths are put together from the referencer types' own constants, which
        // keeps them in step if a constant changes.
        Resources.RegisterTemplate("CommonResources/" + RewardImageReferencer.REFERENCER_FILENAME, BuildRewardImages);
        Resources.RegisterTemplate(string.Format(ShadingMaterialReferencer.REFERENCER_LOCATION, ShadingMaterialReferencer.REFERENCER_FILENAME), BuildShadingMaterials);
    }

    private static SceneObject BuildRewardImages() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("RewardImageReferencer");
        var referencer = obj.AddComponent<RewardImageReferencer>();
        referencer.goldImage = MenuArt.Gold;
        referencer.diamondImage = MenuArt.Diamond;
        referencer.experienceImage = MenuArt.Experience;
        referencer.prizewheelImage = MenuArt.PrizeWheel;
        return obj;
    });

    /// <summary>
    /// World.Current is read when the template is built, not when it is registered.
    /// </summary>
    private static SceneObject BuildShadingMaterials() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("ShadingMaterialReferencer");
        var referencer = obj.AddComponent<ShadingMaterialReferencer>();
        referencer.defaultMaterial = new UIMaterial("ui_default");
        // The neon look needs a material of its own: setting "_Color" on the default one would
        // tint whatever draws with that. The colour lowers red to 0.75 and leaves green and blue
        // full, a pale cyan.
        var neon = new UIMaterial("ui_neon");
        neon.SetColor("_Color", new Vector4(0.75f, 1f, 1f, 1f));
        referencer.neonMaterial = neon;
        return obj;
    });
}

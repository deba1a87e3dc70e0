/*
 * Copies a raw sheet row into a character, with null texts stored as empty strings and the sex and
 * shading texts parsed into enums. The translation key and both image paths are built from the
 * identifier on each call, so they follow it if it changes.
 */
using Game.Core;
using Game.Data.Sheet;

namespace Game.Data.Selectables;

/// <summary>One row of the Characters sheet (every skin is a row of its own).</summary>
public sealed class DataCharacter : DataSelectable
{
    public const string cFemaleIdentifier = "female";
    public const string cMaleIdentifier = "male";

    public Sex sex;
    public string fixedRide = "";

    public DataCharacter() { }

    public DataCharacter(RawDataCharacter raw)
    {
        id = raw.id;
        identifier = raw.identifier ?? "";
        name = raw.characterName ?? "";
        showIfNotPurchased = raw.showIfNotPurchased;
        // Needs the identifier set above, because it is part of the row label passed to the
        // parser.
        sex = SheetCells.ParseEnum<Sex>(raw.sex, "Characters " + identifier, "sex");
        diamondCost = raw.diamondCost;
        goldCost = raw.goldCost;
        goldUnlockLevel = raw.goldUnlockLevel;
        available = raw.available;
        // DataCharacterModel reads a non-empty text as sold for money and keeps such a character
        // out of rewards.
        iap = raw.iap ?? "";
        excludeReward = raw.excludeReward;
        fixedRide = raw.fixedRide ?? "";
        highlightEffect = raw.highlightEffect;
        incompatibleGhost = raw.incompatibleGhost;
        shadingType = SheetCells.ParseEnum<ShadingType>(raw.materialOverride, "Characters " + identifier, "materialOverride", absentIsDefault: true);
    }

    public override string GetTranslationKey() => string.Format("menu_charselect_item_{0}_txt", identifier);

    public override string GetLargeImagePath() => "GUI/Characters/Large/" + identifier;

    public override string GetSmallImagePath() => "GUI/Characters/Small/" + identifier;

}

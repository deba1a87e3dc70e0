/*
 * Supplies the large image; the base class decides when to assign it.
 */
using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Displays;

public sealed class CharacterDisplayLarge : CharacterDisplay
{
    protected override Sprite? IconOf(DataCharacter character) => character.GetLargeImage();
}

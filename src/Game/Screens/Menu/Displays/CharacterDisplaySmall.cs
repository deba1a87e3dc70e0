/*
 * Supplies the small image; the base class decides when to assign it.
 */
using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Displays;

public sealed class CharacterDisplaySmall : CharacterDisplay
{
    protected override Sprite? IconOf(DataCharacter character) => character.GetSmallImage();
}

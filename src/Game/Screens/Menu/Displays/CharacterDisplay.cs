using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Displays;

/// <summary>A character's icon; a null character keeps the previous image.</summary>
public abstract class CharacterDisplay : ItemDisplay<DataCharacter?>
{
    public Image? characterImage;

    protected abstract Sprite? IconOf(DataCharacter character);

    protected override void OnValueChanged_Data(DataCharacter? oldValue, DataCharacter? newValue)
    {
        if (newValue != null && characterImage != null) characterImage.Sprite = IconOf(newValue);
    }
}

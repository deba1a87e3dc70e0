using System.Collections;
using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>A tab bar: one selected tab at a time, announced through <see cref="onTabBarSelectionChanged"/>.</summary>
public sealed class TabBarMenuHandler : Component
{
    /// <summary>One tab: the image shown while the tab is not the selected one.</summary>
    [Serializable]
    public sealed class TabBarObject
    {
        public SceneObject? selectedImage;
    }

    public bool disableSelected = true;
    public bool alwaysRaiseEvent;
    public List<TabBarObject> selectionList = new();
    public List<QPEffectsGroupPlayer?> effectsOnEnable = new();
    public List<QPEffectsGroupPlayer?> effectsOnDisable = new();

    /// <summary>Raised with the index of the tab selected.</summary>
    public event Action<int>? onTabBarSelectionChanged;

    private int currentSelectedIndex = -1;

    public int CurrentSelectedIndex => currentSelectedIndex;

    /// <summary>Selects the tab; re-selecting the selected one does nothing unless <see cref="alwaysRaiseEvent"/> is set.</summary>
    public void Select(int index)
    {
        if (index == currentSelectedIndex && !alwaysRaiseEvent) return;
        MarkSelected(index);
        onTabBarSelectionChanged?.Invoke(index);
    }

    /// <summary>Shows the tab as the selected one without announcing it (the screen moved there itself).</summary>
    public void MarkSelected(int index)
    {
        currentSelectedIndex = index;
        if (!disableSelected) return;
        for (int i = 0; i < selectionList.Count; i++)
            selectionList[i].selectedImage?.SetActive(i != index);
    }

    protected override void OnEnabled() => StartRoutine(PlayEnableEffects());

    protected override void OnDisabled()
    {
        foreach (var player in effectsOnDisable) player?.Play(true);
    }

    private IEnumerator PlayEnableEffects()
    {
        yield return null;
        foreach (var player in effectsOnEnable) player?.Play(true);
    }
}

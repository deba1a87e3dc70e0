/*
 * Exercises the button and radio components of the legacy kit by calling their event methods
 * directly and reading back what was recorded. Most tests open a fixture or host first, because
 * scene objects and services belong to the world it sets up, and dispose it at the end.
 * ButtonAudio and Radio build the objects under test. Click counts, played sound names and raised
 * indices are then compared in order, so a duplicate or missing event shows up as a different
 * list.
 */
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.Core.Composition;
using Game.UIKitLegacy;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class ButtonAndRadioTests
{
    /// <summary>
    /// A component, so that an event delegate can take it as target and find Count by its name.
    /// </summary>
    public sealed class Clicks : Component
    {
        public int count;
        public void Count() => count++;
    }

    /// <summary>
    /// A pointer click is filtered by button, while a submit is not. The left button gives 1 and
    /// then 2 after the submit; the right button gives 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Left, 1)]
    [InlineData(PointerButton.Right, 0)]
    public void OnlyThePrimaryButtonRunsTheList(PointerButton button, int runs)
    {
        using var f = new LegacyFixture();
        var obj = new SceneObject("Button");
        var clicks = obj.AddComponent<Clicks>();
        var action = obj.AddComponent<QPButtonAction>();
        action.onClick.Add(new QPEventDelegate(clicks, nameof(Clicks.Count)));
        action.OnPointerClick(new PointerEventData(f.EventSystem) { Button = button });
        Assert.Equal(runs, clicks.count);
        action.OnSubmit(new BaseEventData(f.EventSystem));
        Assert.Equal(runs + 1, clicks.count);
    }

    /// <summary>
    /// The button is parented before the screen is activated, so the screen can be found among its
    /// ancestors by the time the list is read. A button with no screen above it keeps an empty
    /// list.
    /// </summary>
    [Fact]
    public void AnEmptyListIsAimedAtTheNearestScreen()
    {
        using var f = new LegacyFixture();
        var screen = f.Screen("Screen");
        var child = new SceneObject("Button");
        child.Transform.SetParent(screen.Transform, false);
        var action = child.AddComponent<QPButtonAction>();
        screen.Object.SetActive(true);
        Assert.Single(action.onClick);
        Assert.Same(screen, action.onClick[0].target);
        Assert.Equal("", action.onClick[0].methodName);
        Assert.Empty(new SceneObject("Loose").AddComponent<QPButtonAction>().onClick);
    }

    /// <summary>
    /// Creates a scene object, so callers must have their host running first. No press sound is set
    /// here.
    /// </summary>
    private static QPButtonAudio ButtonAudio()
    {
        var audio = new SceneObject("B").AddComponent<QPButtonAudio>();
        audio.clickSound = "click";
        audio.hoverInSound = "in";
        audio.hoverOutSound = "out";
        return audio;
    }

    [Fact]
    public void ButtonSoundsPlayThroughTheGamesAudioAndHoverPlaysOncePerChange()
    {
        using var host = new GameTestHost();
        foreach (var name in new[] { "click", "in", "out", "sfx_gui_buttonover" })
            AudioManager.Register(name, () => new AudioClip(name, new short[10], 22050));
        // The second OnHover(true) changes nothing and is silent. OnSelect(false) ends the hover
        // and plays "out", and OnPress adds no sound of its own, which leaves three names from
        // five calls.
        var audio = ButtonAudio();
        audio.OnHover(true);
        audio.OnHover(true);
        audio.OnSelect(false);
        audio.OnClick();
        audio.OnPress(true);
        Assert.Equal(new[] { "in", "out", "click" }, host.Sound.Played);
        // The hover sound is an editor-only nicety, for the buttons as for the kit's effects.
        audio.clickSound = "sfx_gui_buttonover";
        audio.OnClick();
        Assert.Equal(new[] { "in", "out", "click" }, host.Sound.Played);
    }

    /// <summary>
    /// Uses the plain TestHost, whose world lacks the sound service. The click must then fail with
    /// an exception that carries the service type, rather than pass silently.
    /// </summary>
    [Fact]
    public void AWorldSetUpWithoutButtonSoundsNamesTheMissingService()
    {
        using var host = new TestHost();
        var missing = Assert.Throws<MissingServiceException>(ButtonAudio().OnClick);
        Assert.Equal(typeof(IQPButtonSounds), missing.Service);
    }

    /// <summary>
    /// Builds a group with count options whose position in radioButtons equals their loop index,
    /// which is the index the tests select by. The returned Selected list fills itself through the
    /// listener, so it holds the raised indices in order.
    /// </summary>
    private static (QPRadioButtonGroup Group, List<Toggle> Toggles, List<int> Selected) Radio(int count)
    {
        var groupObject = new SceneObject("Controls");
        var toggleGroup = groupObject.AddComponent<ToggleGroup>();
        var group = groupObject.AddComponent<QPRadioButtonGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Option" + i);
            obj.Transform.SetParent(groupObject.Transform, false);
            var toggle = obj.AddComponent<Toggle>();
            // The shared ToggleGroup is what switches the previous toggle off when another goes
            // on.
            toggle.Group = toggleGroup;
            var radio = obj.AddComponent<QPRadioButton>();
            radio.toggle = toggle;
            radio.buttonGroup = group;
            group.radioButtons.Add(radio);
            toggles.Add(toggle);
        }
        var selected = new List<int>();
        group.OnOptionSelected.AddListener(selected.Add);
        return (group, toggles, selected);
    }

    /// <summary>
    /// With two options the valid indices are 0 and 1. Selecting 1 twice raises once, selecting 0
    /// switches toggle 1 off, and 5 is logged and leaves both the selection and the raised list
    /// unchanged.
    /// </summary>
    [Fact]
    public void SelectingByCodeRaisesOncePerNewIndexAndRefusesOutOfRange()
    {
        using var f = new LegacyFixture();
        var (group, toggles, selected) = Radio(2);
        group.SetSelectedIndex(1);
        group.SetSelectedIndex(1);
        Assert.Equal(new[] { 1 }, selected);
        Assert.True(toggles[1].IsOn);
        group.SetSelectedIndex(0);
        Assert.False(toggles[1].IsOn);
        group.SetSelectedIndex(5);
        Assert.True(f.Logged("QPRadioButtonGroup:SetSelectedIndex: IndexOutOfBounds, unable to set selected index!"));
        Assert.Equal(0, group.selectedRadioButton);
        Assert.Equal(new[] { 1, 0 }, selected);
    }

    /// <summary>
    /// Here the change starts at the toggle, not at the group. Going from 0 to 2 also switches
    /// toggle 0 off, yet only 2 is added to the list.
    /// </summary>
    [Fact]
    public void SwitchingAToggleOnByTouchSelectsItsIndexAndOffRaisesNothing()
    {
        using var f = new LegacyFixture();
        var (group, toggles, selected) = Radio(3);
        group.SetSelectedIndex(0);
        toggles[2].OnPointerClick(new PointerEventData(f.EventSystem) { Button = PointerButton.Left });
        Assert.Equal(2, group.selectedRadioButton);
        Assert.Equal(new[] { 0, 2 }, selected);
        // Without allowSwitchOff the group would hold its last toggle on, and the second click
        // could not test the switch to off.
        group.GetComponent<ToggleGroup>()!.allowSwitchOff = true;
        toggles[2].OnPointerClick(new PointerEventData(f.EventSystem) { Button = PointerButton.Left });
        Assert.Equal(new[] { 0, 2 }, selected);
    }

    [Fact]
    public void ARadioButtonWithoutAGroupWarns()
    {
        using var f = new LegacyFixture();
        new SceneObject("Lone").AddComponent<QPRadioButton>().OnValueChanged(true);
        Assert.True(f.Logged("QPRadioButton value changed but doesn't belong to a buttonGroup!"));
    }
}

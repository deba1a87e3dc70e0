/*
 * Starts the game in a window over a damaged player save and follows it to the menu, where the
 * message is closed with a scripted mouse click. Each case writes its bytes into the data folder
 * before the boot. The run then has to pass three waits in order: the menu is up, the popup has
 * settled, the popup is gone. At the end the damaged save must have been set aside as one file.
 */
using System.Text;
using Engine.Input;
using Game.Data.Manager;
using Game.Screens.Menu;

namespace Game.Tests.Screens;

/// <summary>The window's start over a save it cannot read: on to the menu, where the player reads the message and closes it.</summary>
[Collection(WindowTestHost.Collection)]
public class HostileSaveWindowTests
{
    /// <summary>
    /// The cases break at different depths: text cut off in the middle of a value, valid JSON that
    /// is not an object, bytes that are no JSON, and an object that holds the same key twice with
    /// different values.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableSaves => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"didPlayTutorial\": tru") },
        { "array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null-filled", new byte[4096] },
        { "random", new byte[] { 0x17, 0xff, 0xe9, 0x71, 0x7b, 0x5b, 0x02, 0x80, 0x00, 0x3a } },
        { "repeated-key", Encoding.UTF8.GetBytes("{\"didPlayTutorial\":true,\"didPlayTutorial\":false}") },
    };

    [SkippableTheory]
    [MemberData(nameof(UnreadableSaves))]
    public void AnUnreadableSaveStartsToTheMenuWhereItsMessageShowsAndCloses(string what, byte[] save)
    {
        using var window = WindowTestHost.Game("hostile save", prepareDataFolder: dir =>
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "Player")).FullName, "PlayerData.txt"), save));
        var input = new ScriptedInput();
        // Takes over the input before the boot, so the pointer is under the test's control from
        // the start.
        window.Host.InputSystem.Source = input;
        window.Host.Boot();
        Assert.True(window.RunUntil(() => GameTestHost.MenuIsUp, 3000), what + ": the start did not reach the menu");

        var popups = PopupController.Instance!;
        var view = popups.GetPopupViewController(DataManager.UnreadableSavePopup)!;
        // The button is only pressed once the popup is the active one, visible and no longer
        // moving, as its position is read just below.
        Assert.True(window.RunUntil(() => popups.ActiveIdentifier == DataManager.UnreadableSavePopup && view.Object.ActiveSelf && !view.IsInTransition, 600),
            what + ": the message did not show on the menu");
        window.Run(10);
        window.Shot($"save-damaged-{what}.png");

        // Move, press and release are separated by a run of the window, so the game sees each of
        // them as its own step.
        input.MoveMouse(MenuFixture.ScreenCentre(view.Transform.Find("Frame/Panel/YesButton")!.Object));
        window.Run(1);
        input.MouseDown();
        window.Run(1);
        input.MouseUp();
        Assert.True(window.RunUntil(() => !popups.IsShowingAnyPopup, 600), what + ": the message did not close on its button");
        window.Run(30);
        window.Shot($"menu-after-{what}.png");
        // The name pattern must match exactly one file: none would mean the save was lost, two
        // that it was set aside twice.
        Assert.Single(Directory.GetFiles(Path.Combine(window.DataFolder, "Player"), "PlayerData.corrupt-*"));
    }
}

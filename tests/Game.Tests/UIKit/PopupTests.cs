/*
 * Pushes popups through the static QPPopup calls and checks which one the view shows, how its
 * buttons act and who holds the focus. The Popups helper wires canvas, view, handler and popup by
 * hand and then activates them, after which QPPopup.instance leads to the queue. A level holds one
 * message at a time and the highest level is shown. Changes of the shown popup run over several
 * steps, so tests call Settle before they read titles, ids or active flags.
 */
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Popups;

namespace Game.Tests.UIKit;

public class PopupTests
{
    /// <summary>
    /// A higher value wins. The order of the values is what counts here, so the gaps between them
    /// have no effect.
    /// </summary>
    private enum Level { Low = 1, Mid = 3, High = 5 }

    private sealed class TestPopup : QPPopup
    {
        /// <summary>
        /// The prefix makes translated captions recognisable: common_ok comes out as T:common_ok,
        /// while literal texts stay unmarked.
        /// </summary>
        public override string GetTranslation(string key) => "T:" + key;
        public override string TranslationKeyCommonOK => "common_ok";
        public override string TranslationKeyCommonCancel => "";
    }

    private sealed class Popups : IDisposable
    {
        public readonly KitFixture Kit = new();
        public readonly QPPopupStandardView View;
        public readonly QPStandardPopupViewHandler Handler;
        public readonly Text Title, Message;
        public readonly SceneObject[] Groups = new SceneObject[3];
        public readonly SceneObject[] Defaults = new SceneObject[3];
        public readonly List<string> Ran = new();

        /// <summary>
        /// The canvas and view stay inactive while references are filled in, so the components
        /// first wake with a complete setup when SetActive(true) runs at the end.
        /// </summary>
        public Popups()
        {
            var canvas = Kit.MakeCanvas("PopupCanvas", 10, 10, active: false);
            // The popup canvas must not count as showing before a message arrives, or it would
            // hold the focus ahead of a menu.
            canvas.GetComponent<QPCanvasEventSystemHandler>()!.isShowingOnEnable = false;
            var viewObject = KitFixture.Inactive("PopupView", canvas.Object);
            viewObject.AddComponent<CanvasGroup>();
            View = viewObject.AddComponent<QPPopupStandardView>();
            View.canvasGroup = viewObject.GetComponent<CanvasGroup>();
            Title = Label("Title", viewObject);
            Message = Label("Message", viewObject);
            View.titleTXT = new Text?[] { Title };
            View.messageTXT = new Text?[] { Message };
            View.buttonGroups = new QPPopupStandardView.ButtonsGroup?[3];
            // The group at index n serves popups with n + 1 buttons and gets n + 1 captions, so a
            // popup with three texts uses Groups[2].
            for (int n = 0; n < 3; n++)
            {
                Groups[n] = KitFixture.Inactive("Buttons" + (n + 1), viewObject);
                // Created before the captions, so it is child 0 and caption i is child i + 1.
                // Tests rely on this order: GetChild(1) is the first caption and GetChild(3) the
                // third.
                Defaults[n] = KitFixture.Inactive("Default" + (n + 1), Groups[n]);
                // Marked active itself while its group is inactive, so it becomes selectable as
                // soon as the group is switched on.
                Defaults[n].SetActive(true);
                var containers = new QPPopupStandardView.TextContainer?[n + 1];
                for (int i = 0; i <= n; i++) containers[i] = new QPPopupStandardView.TextContainer { texts = new Text?[] { Label("Caption" + i, Groups[n]) } };
                View.buttonGroups[n] = new QPPopupStandardView.ButtonsGroup { group = Groups[n], defaultSelected = Defaults[n], buttonTextLabels = containers };
            }
            Handler = canvas.Object.AddComponent<QPStandardPopupViewHandler>();
            Handler.view = View;
            var popup = canvas.Object.AddComponent<TestPopup>();
            popup.popupHandler = Handler;
            popup.canvasEventSystemHandler = canvas.GetComponent<QPCanvasEventSystemHandler>();
            canvas.Object.SetActive(true);
        }

        private static Text Label(string name, SceneObject parent)
        {
            var obj = KitFixture.Inactive(name, parent);
            var text = obj.AddComponent<Text>();
            obj.SetActive(true);
            return text;
        }

        /// <summary>
        /// Each run appends the name to Ran, so tests see the order of button actions and any press
        /// that was ignored.
        /// </summary>
        public Action Act(string name) => () => Ran.Add(name);

        public int? ShownId => Handler.ShowingMessageData?.popupId;

        /// <summary>Steps until the view has settled on the head of the queue (or on nothing).</summary>
        public void Settle() => Kit.Host.StepUntil(() => !View.IsInTransition && ShownId == (QPPopup.instance!.PopupManager!.CurrentPopupId is var id && id == -1 ? null : id), 200);

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void TheHighestPriorityShowsAndALowerOneReturnsWhenItIsRemoved()
    {
        using var p = new Popups();
        QPPopup.PushMessage(Level.Low, "A", "first");
        p.Settle();
        Assert.Equal("A", p.Title.Value);
        int idA = p.ShownId!.Value;

        QPPopup.PushMessage(Level.High, "B", "second");
        p.Kit.Step();
        Assert.True(p.View.IsInTransition);
        p.Settle();
        Assert.Equal("B", p.Title.Value);
        Assert.True(p.View.Object.ActiveSelf);

        QPPopup.RemoveMessage(Level.High);
        p.Settle();
        // The same id shows that A stayed in the queue beneath B and was not pushed anew.
        Assert.Equal(idA, p.ShownId);
        Assert.Equal("first", p.Message.Value);

        QPPopup.RemoveMessage(Level.Low);
        p.Settle();
        Assert.Null(p.ShownId);
        Assert.False(p.View.Object.ActiveSelf);
        Assert.False(QPPopup.IsShowingPopup());
    }

    [Fact]
    public void APushAtAnOccupiedLevelReplacesTheMessageAndSwapsTheShownPopup()
    {
        using var p = new Popups();
        QPPopup.PushMessage(Level.Mid, "One", "1");
        p.Settle();
        int first = p.ShownId!.Value;
        QPPopup.PushMessage(Level.Mid, "Two", "2");
        p.Settle();
        Assert.Single(QPPopup.instance!.PopupManager!.Queue);
        // The queue still holds one entry, but the replacement has its own id, which is how the
        // view can tell that the content at this level has changed.
        Assert.NotEqual(first, p.ShownId);
        Assert.Equal("Two", p.Title.Value);
    }

    [Fact]
    public void IdsCountUpFromOne()
    {
        using var p = new Popups();
        var manager = QPPopup.instance!.PopupManager!;
        // Select is lazy: the pushes happen when Assert.Equal enumerates ids. Enumerating a second
        // time would push again and give other numbers. The ids follow the order of the calls, not
        // the priority.
        var ids = new[] { Level.Low, Level.Mid, Level.High }.Select(l => manager.PushMessage(l, "", "", false, null, null, Array.Empty<object>()));
        Assert.Equal(new[] { 1, 2, 3 }, ids);
    }

    [Fact]
    public void ButtonPressesWithinTheCooldownAreIgnoredAndBackRunsTheLastButton()
    {
        using var p = new Popups();
        QPPopup.PushDoubleButtonsMessage(Level.Low, "Q", "sure?", "Yes", "No", p.Act("yes"), p.Act("no"));
        // Pushed second but at a higher level, so this popup is in front when Back is called and Q
        // waits behind it.
        QPPopup.PushDoubleButtonsMessage(Level.Mid, "R", "really?", "Yes", "No", p.Act("yes2"), p.Act("no2"));
        p.Settle();

        // Back acts as the last button, here No of the popup in front, so no2 runs and the popup
        // closes.
        p.View.Back();
        Assert.Equal(new[] { "no2" }, p.Ran);
        p.Settle();
        Assert.Equal("Q", p.Title.Value);
        // Q is shown by now, yet the press is dropped, so the cooldown started by Back carries
        // over from one popup to the next.
        p.Handler.ButtonPressed(0);
        Assert.Equal(new[] { "no2" }, p.Ran);

        // After 1.1 seconds the cooldown is over and the same press gets through.
        p.Kit.Host.StepSeconds(1.1f);
        p.Handler.ButtonPressed(0);
        Assert.Equal(new[] { "no2", "yes" }, p.Ran);
    }

    [Fact]
    public void ThreeButtonTextsShowTheThirdGroupAndSelectItsDefault()
    {
        using var p = new Popups();
        // The number of texts picks the button group. The actions may be null, as they are not
        // needed to show the popup.
        QPPopup.PushMultipleButtonsMessage(Level.High, "Pick", "one", new[] { "a", "b", "c" }, new Action?[] { null, null, null });
        p.Settle();
        Assert.Equal(new[] { false, false, true }, p.Groups.Select(g => g.ActiveSelf));
        Assert.Equal("c", p.Groups[2].Transform.GetChild(3).Object.GetComponent<Text>()!.Value);
        Assert.Same(p.Defaults[2], p.Kit.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void ThePopupCanvasTakesTheFocusWhileAPopupShows()
    {
        using var p = new Popups();
        var menu = p.Kit.MakeCanvas("Menu", 0);
        var menuHandler = menu.GetComponent<QPCanvasEventSystemHandler>()!;
        Assert.True(menuHandler.IsHighestPriorityShowingHandler());
        // No caption is passed for the button, so its text comes from the translated common key.
        QPPopup.PushOkeButtonMessage(Level.Low, "Done", "ok?", p.Act("ok"));
        p.Settle();
        Assert.False(menuHandler.IsHighestPriorityShowingHandler());
        Assert.Equal("T:common_ok", p.Groups[0].Transform.GetChild(1).Object.GetComponent<Text>()!.Value);
        p.Handler.ButtonPressed(0);
        p.Settle();
        // Settle waits for the view alone; one more step is run before the menu's handler is asked
        // whether it has the focus again.
        p.Kit.Step();
        Assert.True(menuHandler.IsHighestPriorityShowingHandler());
        Assert.Equal(new[] { "ok" }, p.Ran);
    }

    [Fact]
    public void BackOnAPopupWithoutButtonsDoesNothing()
    {
        using var p = new Popups();
        QPPopup.PushLoadingSpinnerMessage(Level.Low, "Wait");
        p.Settle();
        // There is no last button to stand in for Back, so the call must leave the popup open with
        // its title unchanged.
        p.View.Back();
        p.Settle();
        Assert.True(QPPopup.IsShowingPopup());
        Assert.Equal("Wait", p.Title.Value);
    }
}

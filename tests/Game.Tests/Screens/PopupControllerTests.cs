/*
 * Pins down the rules of PopupController: one popup at a time, the others queued in order, one
 * callback for each answer, and a backdrop that stays up between popups and goes with the last.
 * Most tests request popups through PopupFixture, step until one has settled, answer it, and
 * compare the fixture's Ran journal, whose entries read "id:answer". Requests and closes take
 * effect on the controller's state at once, while views and backdrop follow over later frames, so
 * tests either assert straight after a call or settle first.
 */
using Game.Screens.Menu;

namespace Game.Tests.Screens;

public class PopupControllerTests
{
    /// <summary>
    /// The three differ in their buttons: A has a close button, B has yes and no, C has only an OK
    /// that counts as yes.
    /// </summary>
    private const string A = PopupUtil.POPUP_ERROR_GENERIC;
    private const string B = PopupUtil.POPUP_RATE_LEVEL;
    private const string C = PopupUtil.POPUP_SAVED_LEVEL;

    [Fact]
    public void RequestsAreShownOneAtATimeOldestFirstWithoutTheBackdropFadingBetweenThem()
    {
        using var f = new PopupFixture();
        f.Request(A);
        f.Request(B);
        f.Request(C);
        Assert.Equal(A, f.Controller.ActiveIdentifier);
        // The active popup is not part of the queue, so only B and C are listed although A is not
        // yet fully in.
        Assert.Equal(new[] { B, C }, f.Controller.QueuedIdentifiers);
        Assert.True(f.SettleOn(A));
        Assert.Equal(PopupController.maxBackgroundAlpha, f.BackdropAlpha, 3);

        var shown = new List<string>();
        foreach (var (id, answer) in new[] { (A, PopupActionType.Close), (B, PopupActionType.Yes), (C, PopupActionType.No) })
        {
            Assert.True(f.SettleOn(id));
            shown.Add(id);
            f.Controller.ClosePopup(id, true, answer);
            // For A and B this watches the whole switch, because the next request keeps
            // IsShowingAnyPopup true. Closing C turns it false at once, so the body is skipped and
            // the backdrop is free to fade.
            for (int i = 0; i < 30 && f.Controller.IsShowingAnyPopup; i++)
            {
                f.Host.Step();
                Assert.True(f.VisibleViews().Count <= 1, "two popup views on screen");
                Assert.Equal(PopupController.maxBackgroundAlpha, f.BackdropAlpha, 3);
            }
        }
        Assert.Equal(new[] { A, B, C }, shown);
        Assert.Equal(new[] { A + ":close", B + ":yes", C + ":no" }, f.Ran);
        Assert.True(f.SettleIdle());
        Assert.Equal(0f, f.BackdropAlpha, 3);
        // A backdrop that is clear but still a raycast target would swallow clicks meant for the
        // menu beneath.
        Assert.False(f.Controller.backgroundImage!.RaycastTarget);
    }

    /// <summary>
    /// A null expectation means that no callback runs. None and the undefined value 9 both take
    /// that path, yet the popup still closes.
    /// </summary>
    public static TheoryData<PopupActionType, string?> Answers => new()
    {
        { PopupActionType.Yes, "yes" },
        { PopupActionType.No, "no" },
        { PopupActionType.Close, "close" },
        { PopupActionType.ExtraAction1, "extra" },
        { PopupActionType.None, null },
        { (PopupActionType)9, null },
    };

    [Theory, MemberData(nameof(Answers))]
    public void AnAnswerRunsOnlyItsOwnCallbackAndOnlyOnce(PopupActionType answer, string? expected)
    {
        using var f = new PopupFixture();
        f.Request(B);
        Assert.True(f.SettleOn(B));
        f.Controller.ClosePopup(B, true, answer);
        // Repeating the answer, and then closing whatever is active, must add nothing to the
        // journal: the first close has already spent the callbacks.
        f.Controller.ClosePopup(B, true, answer);
        f.Controller.CloseActivePopup(true, PopupActionType.Close);
        Assert.True(f.SettleIdle());
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { B + ":" + expected }, f.Ran);
        if (expected == null) Assert.Contains(f.Host.Log, e => e.Message == "Popup Close called with type \"None\" or unknown.");
    }

    [Fact]
    public void ARequestForAWaitingIdentifierIsIgnoredButTheOneOnScreenCanBeAskedAgain()
    {
        using var f = new PopupFixture();
        f.Request(A);
        f.Request(B);
        // B is still waiting, so this request is dropped along with its callback, and
        // "duplicate:close" never reaches the journal.
        f.Controller.ShowNewPopup(B, true, onClose: f.Note("duplicate:close"));
        // A is active and no longer waiting, so it may queue again, behind B and with its own
        // callback.
        f.Controller.ShowNewPopup(A, true, onClose: f.Note("again:close"));
        Assert.Equal(new[] { B, A }, f.Controller.QueuedIdentifiers);
        Assert.True(f.SettleOn(A));
        f.Controller.ClosePopup(A, true, PopupActionType.Close);
        Assert.True(f.SettleOn(B));
        f.Controller.ClosePopup(B, true, PopupActionType.Close);
        Assert.True(f.SettleOn(A));
        f.Controller.ClosePopup(A, true, PopupActionType.Close);
        Assert.True(f.SettleIdle());
        Assert.Equal(new[] { A + ":close", B + ":close", "again:close" }, f.Ran);
    }

    [Fact]
    public void AnUnknownIdentifierRunsOnlyItsCloseCallbackAtOnce()
    {
        using var f = new PopupFixture();
        f.Request("no_such_popup");
        // No frame is stepped: the close callback runs inside the request, so a caller waiting on
        // it is not left hanging.
        Assert.Equal(new[] { "no_such_popup:close" }, f.Ran);
        Assert.False(f.Controller.IsShowingAnyPopup);
    }

    [Fact]
    public void ClosingAWaitingRequestDropsItWithoutCallbacksAndTheSwitchMovesOn()
    {
        using var f = new PopupFixture();
        f.Request(A);
        f.Request(B);
        f.Request(C);
        Assert.True(f.SettleOn(A));
        f.Controller.ClosePopup(A, true, PopupActionType.Close);
        f.Controller.ClosePopup(B, true, PopupActionType.Yes); // B waits for A's close: dropped
        Assert.True(f.SettleOn(C));
        f.Controller.ClosePopup(C, true, PopupActionType.Close);
        Assert.True(f.SettleIdle());
        // B's yes is missing although it was closed with that answer, since a popup that was never
        // shown runs no callback.
        Assert.Equal(new[] { A + ":close", C + ":close" }, f.Ran);
    }

    [Fact]
    public void ACallbackThatAsksForAnotherPopupIsFollowedByIt()
    {
        using var f = new PopupFixture();
        // The request is made from inside A's close callback, while the controller is still
        // handling that close.
        f.Controller.ShowNewPopup(A, true, onClose: () => f.Request(C));
        Assert.True(f.SettleOn(A));
        f.Controller.ClosePopup(A, true, PopupActionType.Close);
        // C is already queued when ClosePopup returns, which shows that the callback ran within
        // the call.
        Assert.Equal(new[] { C }, f.Controller.QueuedIdentifiers);
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step();
            // With C waiting, the backdrop must hold its full alpha through the whole switch and
            // not dip between popups.
            Assert.Equal(PopupController.maxBackgroundAlpha, f.BackdropAlpha, 3);
        }
        Assert.True(f.SettleOn(C));
    }

    [Fact]
    public void ClosingWhileThePopupIsStillComingInClosesItOnceItIsIn()
    {
        using var f = new PopupFixture();
        f.Request(PopupUtil.POPUP_LOADING_MATCH_LIST);
        // Two frames are enough to start the transition in but not to finish it, as the next
        // assertion confirms.
        f.Host.Step(2);
        Assert.True(f.View(PopupUtil.POPUP_LOADING_MATCH_LIST).IsInTransition);
        // The close cannot be carried out yet; it has to be remembered until the popup is in, or
        // the popup would stay and A would never come.
        PopupUtil.Close(PopupUtil.POPUP_LOADING_MATCH_LIST, true, PopupActionType.Close);
        f.Request(A); // asked for while the first is still being switched in
        Assert.True(f.SettleOn(A));
        Assert.Single(f.VisibleViews());
        Assert.Equal(new[] { PopupUtil.POPUP_LOADING_MATCH_LIST + ":close" }, f.Ran);
    }

    [Fact]
    public void ARequestDroppedWhileThePreviousPopupClosesLeavesNoBackdropBehind()
    {
        // The daily start: the loading popup closes, the search's popup is asked for and its reply comes
        // before the loading popup is out, so the search's popup is dropped while it still waits.
        using var f = new PopupFixture();
        f.Request(PopupUtil.POPUP_LOADING_MATCH_LIST);
        Assert.True(f.SettleOn(PopupUtil.POPUP_LOADING_MATCH_LIST));
        PopupUtil.Close(PopupUtil.POPUP_LOADING_MATCH_LIST, true, PopupActionType.Close);
        f.Request(PopupUtil.POPUP_DOWNLOADING_MATCH);
        // One frame leaves the loading popup still on its way out, so the next request is closed
        // while it waits.
        f.Host.Step();
        PopupUtil.Close(PopupUtil.POPUP_DOWNLOADING_MATCH, true, PopupActionType.Close);
        Assert.True(f.SettleIdle());
        // The extra half second gives a late backdrop fade time to show itself after everything
        // seems idle.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0f, f.BackdropAlpha, 3);
        Assert.False(f.Controller.backgroundImage!.RaycastTarget, "the backdrop still catches the pointer");
        Assert.Empty(f.VisibleViews());
    }

    [Fact]
    public void CloseAllEmptiesTheQueueAndRunsNoCallback()
    {
        using var f = new PopupFixture();
        f.Request(A);
        f.Request(B);
        Assert.True(f.SettleOn(A));
        // Covers both the popup on screen and the one waiting; unlike ClosePopup it takes no
        // answer, hence the empty journal.
        PopupUtil.CloseAll(true);
        Assert.False(PopupUtil.IsShowingAnyPopup);
        Assert.True(f.SettleIdle());
        Assert.Empty(f.Ran);
    }

    [Fact]
    public void ShowingIsTrueFromTheRequestAndFalseWhenTheLastStartsClosingWhileWasShowingTrailsAFrame()
    {
        using var f = new PopupFixture();
        f.Request(A);
        Assert.True(PopupUtil.IsShowingAnyPopup);
        // WasShowingAnyPopup is brought up to date by a frame step, so it still holds the value
        // from before the request. The same lag shows after the close: showing is false while this
        // stays true for one more step.
        Assert.False(f.Controller.WasShowingAnyPopup);
        f.Host.Step();
        Assert.True(f.Controller.WasShowingAnyPopup);
        Assert.True(f.SettleOn(A));
        f.Controller.ClosePopup(A, true, PopupActionType.Close);
        Assert.False(PopupUtil.IsShowingAnyPopup);
        Assert.True(f.Controller.WasShowingAnyPopup);
        f.Host.Step();
        Assert.False(f.Controller.WasShowingAnyPopup);
    }

    /// <summary>
    /// The preference runs close, then no, then yes. With B, which offers both, back means no; a
    /// view without buttons is answered with close.
    /// </summary>
    public static TheoryData<string, string> BackAnswers => new()
    {
        { PopupUtil.POPUP_ERROR_GENERIC, "close" },          // a close button
        { PopupUtil.POPUP_RATE_LEVEL, "no" },                // yes and no
        { PopupUtil.POPUP_SAVED_LEVEL, "yes" },              // only an OK (yes)
        { PopupUtil.POPUP_LOADING_MATCH_LIST, "close" },     // no button at all
    };

    [Theory, MemberData(nameof(BackAnswers))]
    public void TheBackKeyAnswersWithTheLeastCommittalButtonOfTheView(string id, string answer)
    {
        using var f = new PopupFixture();
        f.Request(id);
        // PressBack steps two frames, which is too few for the transition in, so the key arrives
        // while the view is still moving.
        f.PressBack(); // during the transition in: ignored
        Assert.Empty(f.Ran);
        Assert.True(f.SettleOn(id));
        f.PressBack();
        Assert.Equal(new[] { id + ":" + answer }, f.Ran);
    }

    [Fact]
    public void APopupAskedForDuringASceneSwitchWaitsAndShowsAfterIt()
    {
        using var f = new PopupFixture();
        Engine.Core.SceneManager.LoadScene(Content.Scenes.EffectsShowcaseScene.Name, Engine.Core.LoadSceneMode.Single);
        // The request falls between two scene loads with no frame stepped, so it must outlast the
        // second load.
        PopupUtil.Show(A, f.Note("close"));
        Engine.Core.SceneManager.LoadScene(Content.Scenes.MenuArtShowcaseScene.Name, Engine.Core.LoadSceneMode.Single);
        // The controller has to be the same instance after the single-mode loads, as its queue
        // holds the request.
        Assert.Same(f.Controller, PopupController.Instance);
        Assert.True(f.SettleOn(A));
        // Answers through the view's own handler, the path a button takes, and not through the
        // controller as the other tests do.
        f.View(A).OnClose();
        Assert.True(f.SettleIdle());
        Assert.Equal(new[] { "close" }, f.Ran);
    }

    [Fact]
    public void WithoutAPopupControllerTheCloseCallbackStillRuns()
    {
        using var f = new PopupFixture();
        // Immediate destruction matters: the request follows with no frame between, and must
        // already find no controller.
        Engine.Core.SceneObject.DestroyImmediate(f.Controller.Object);
        bool closed = false;
        PopupUtil.Show(A, () => closed = true);
        // The callback runs inside Show, so code that continues from a popup's close goes on even
        // when none can be displayed.
        Assert.True(closed);
        Assert.False(PopupUtil.IsShowingAnyPopup);
    }
}

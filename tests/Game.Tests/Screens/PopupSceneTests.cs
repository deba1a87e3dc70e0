/*
 * Exercises the popup scene through a PopupFixture made afresh in each test. The tests compare the
 * controller's collection with the known identifiers, look at the texts and buttons of its views,
 * step through the show and hide animation, and load the scene a second time.
 */
using Game.Screens.Menu;

namespace Game.Tests.Screens;

public class PopupSceneTests
{
    [Fact]
    public void ThePopupSceneOffersEveryIdentifierWithItsTextsFilledIn()
    {
        using var f = new PopupFixture();
        // Both sides are sorted, so the collection may have any order, but a missing or surplus
        // identifier fails.
        Assert.Equal(PopupUtil.AllIdentifiers.OrderBy(s => s), f.Controller.popupCollection.Select(e => e.identifier).OrderBy(s => s));
        foreach (var entry in f.Controller.popupCollection)
        {
            var view = entry.popup!;
            Assert.False(view.Object.ActiveSelf);
            view.Object.SetActive(true); // created on its first showing
            Assert.Equal(view.popupData.title, view.titleText!.Value);
            Assert.Equal(view.popupData.message, view.messageText!.Value);
        }
    }

    /// <summary>
    /// The columns are the popup, whether it has a yes text and whether it has a no text.
    /// </summary>
    public static TheoryData<string, bool, bool> CallerButtons => new()
    {
        { PopupUtil.POPUP_RATE_LEVEL, true, true },
        { PopupUtil.POPUP_APP_UPDATE, true, true },
        { PopupUtil.POPUP_SHARE_LEVEL_WARNING, true, false },
        { PopupUtil.POPUP_SKIP_TUTORIAL, true, false },
    };

    [Theory, MemberData(nameof(CallerButtons))]
    public void EachPopupHasTheButtonsItsCallersAnswerWith(string id, bool yes, bool no)
    {
        using var f = new PopupFixture();
        var view = f.View(id);
        Assert.Equal(yes, view.yesText != null);
        Assert.Equal(no, view.noText != null);
    }

    [Fact]
    public void APopupPopsInAndFadesOut()
    {
        using var f = new PopupFixture();
        f.Request(PopupUtil.POPUP_ERROR_GENERIC);
        var view = f.View(PopupUtil.POPUP_ERROR_GENERIC);
        f.Host.Step(4);
        // Four steps in, scale and alpha must both be short of 1, so a popup that appeared at once
        // would fail here.
        Assert.InRange(view.Transform.LocalScale.X, 0.79f, 0.999f);
        Assert.InRange(view.ViewControllerPanel!.Alpha, 0.01f, 0.99f);
        Assert.True(f.SettleOn(PopupUtil.POPUP_ERROR_GENERIC));
        Assert.Equal(1f, view.Transform.LocalScale.X, 3);
        Assert.Equal(1f, view.ViewControllerPanel.Alpha, 3);
        view.OnClose();
        f.Host.Step(4);
        Assert.InRange(view.ViewControllerPanel.Alpha, 0.01f, 0.99f);
        Assert.True(f.SettleIdle());
    }

    [Fact]
    public void LoadingThePopupSceneAgainKeepsTheOneController()
    {
        using var f = new PopupFixture();
        Engine.Core.SceneManager.LoadScene(Content.Scenes.PopupScene.Name, Engine.Core.LoadSceneMode.Additive);
        f.Host.Step();
        Assert.Same(f.Controller, PopupController.Instance);
        // Inactive objects are searched as well, so a second controller that was merely switched
        // off would still be counted.
        Assert.Single(Engine.Core.SceneObject.FindAllOfType<PopupController>(includeInactive: true));
    }
}

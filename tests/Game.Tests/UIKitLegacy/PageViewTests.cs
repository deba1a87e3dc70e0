using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy;

namespace Game.Tests.UIKitLegacy;

public class PageViewTests
{
    private sealed class Pages
    {
        public required QPPageViewController View;
        public required List<Image> PageImages;
        public required Button Prev, Next;
        public readonly List<int> Changes = new();
    }

    private static Pages Build(LegacyFixture f, int count)
    {
        var view = f.Screen<QPPageViewController>("Pages");
        view.Object.SetActive(true);
        var container = LegacyFixture.Rect(view.Transform, "Container", new Vector2(400, 300));
        view.pagesContainer = container;
        view.numberOfPages = count;
        var images = new List<Image>();
        for (int i = 0; i < count; i++)
        {
            var page = LegacyFixture.Rect(container, "Page_" + (i + 1), new Vector2(400, 300));
            images.Add(page.Object.AddComponent<Image>());
            page.Object.SetActive(i == 0);
        }
        var prev = LegacyFixture.Rect(view.Transform, "Prev", new Vector2(60, 60)).Object.AddComponent<Button>();
        var next = LegacyFixture.Rect(view.Transform, "Next", new Vector2(60, 60)).Object.AddComponent<Button>();
        view.prevPageButton = prev;
        view.nextPageButton = next;
        view.UpdatePrevNextPageButtons();
        var pages = new Pages { View = view, PageImages = images, Prev = prev, Next = next };
        view.OnPageChanged.AddListener(pages.Changes.Add);
        return pages;
    }

    [Fact]
    public void AnimatedChangeCrossFadesForFourTenthsOfRealTimeAndReportsOnceAtTheEnd()
    {
        using var f = new LegacyFixture();
        f.Host.FrameDelta = 0.05f;
        var p = Build(f, 3);
        Time.TimeScale = 0f;
        p.View.SelectPage(1, true);
        Assert.Equal(1, p.View.selectedPage);
        Assert.True(p.PageImages[1].Object.ActiveSelf);
        Assert.Equal(0f, p.PageImages[1].RendererColor.W);
        f.Host.Step(2);
        Assert.Equal(1f - 0.25f, p.PageImages[0].RendererColor.W, 4); // half of the fade out
        f.Host.Step(3);
        Assert.False(p.PageImages[0].Object.ActiveSelf);
        Assert.Empty(p.Changes);
        f.Host.Step(3);
        Assert.Empty(p.Changes);
        f.Host.Step();
        Assert.Equal(new[] { 1 }, p.Changes);
        Assert.Equal(1f, p.PageImages[1].RendererColor.W);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnIndexOutOfRangeChangesNothing(int index)
    {
        using var f = new LegacyFixture();
        var p = Build(f, 3);
        p.View.SelectPage(index, false);
        Assert.Equal(0, p.View.selectedPage);
        Assert.Empty(p.Changes);
    }

    [Fact]
    public void InstantChangeSwitchesPagesAndReportsAtOnce()
    {
        using var f = new LegacyFixture();
        var p = Build(f, 3);
        p.View.SelectPage(2, false);
        Assert.Equal(new[] { 2 }, p.Changes);
        Assert.False(p.PageImages[0].Object.ActiveSelf);
        Assert.True(p.PageImages[2].Object.ActiveSelf);
        Assert.Equal(1f, p.PageImages[2].RendererColor.W);
    }

    [Theory]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(1, 0, false, false)]
    public void ButtonsHideAtTheEnds(int count, int page, bool prevShown, bool nextShown)
    {
        using var f = new LegacyFixture();
        var p = Build(f, count);
        p.View.SelectPage(page, false);
        Assert.Equal(prevShown, p.Prev.Object.ActiveSelf);
        Assert.Equal(nextShown, p.Next.Object.ActiveSelf);
    }

    [Fact]
    public void ReachingTheLastPageSelectsTheEndObject()
    {
        using var f = new LegacyFixture();
        var p = Build(f, 2);
        var end = new SceneObject("End");
        p.View.nextButtonEndSelection = end;
        p.View.SelectNextPage();
        Assert.Equal(end, f.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void AMissingPageLeavesTheIndexChangedWithoutFadeOrEvent()
    {
        using var f = new LegacyFixture();
        var p = Build(f, 3);
        SceneObject.DestroyImmediate(p.PageImages[1].Object);
        p.View.SelectPage(1, true);
        f.Host.Step(60);
        Assert.Equal(1, p.View.selectedPage);
        Assert.Empty(p.Changes);
        Assert.True(p.PageImages[0].Object.ActiveSelf);
    }
}

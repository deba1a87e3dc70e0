/*
 * Switches a screen between numbered child pages and keeps the previous and next buttons and the
 * page controls in step. SelectPage stores the target index first, then either toggles the
 * children of pagesContainer directly or starts FadePageRoutine. OnPageChanged follows the visible
 * change: at once for a direct switch, roughly 0.4 s later for a fade. Buttons are refreshed on
 * enabling and after each accepted SelectPage, so code that writes selectedPage or numberOfPages
 * itself must call UpdatePrevNextPageButtons afterwards.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>
/// A legacy screen that shows one of several pages (child objects named <see cref="pagePrefix"/> + number,
/// counted from 1), with optional previous and next buttons and page controls, cross-fading between pages.
/// </summary>
public class QPPageViewController : QPViewController
{
    public const float PageFadeDuration = 0.2f;

    /// <summary>
    /// Zero-based, unlike the page names: index 2 with the default prefix stands for the child
    /// "Page_3".
    /// </summary>
    public int selectedPage;
    public int numberOfPages = 1;
    public bool showPageControls = true;
    public string pagePrefix = "Page_";
    public Transform? pagesContainer;
    public SceneObject? pageControlsContainer;
    public bool disableButtonInteractionOnEnd;
    public bool disableButtonObjectOnEnd = true;
    public Button? prevPageButton;
    public Button? nextPageButton;
    public SceneObject? prevButtonEndSelection;
    public SceneObject? nextButtonEndSelection;
    /// <summary>Raised with the new page index when a page change has completed.</summary>
    public UIEvent<int> OnPageChanged = new();

    public bool HasPreviousPage => selectedPage > 0;
    public bool HasNextPage => selectedPage < numberOfPages - 1;

    protected override void OnEnabled() => UpdatePrevNextPageButtons();

    /// <summary>
    /// Polls the flag, so writing showPageControls at run time takes effect on the next frame.
    /// </summary>
    protected override void OnFrame()
    {
        if (pageControlsContainer != null && pageControlsContainer.ActiveSelf != showPageControls)
            pageControlsContainer.SetActive(showPageControls);
    }

    private string PageName(int index) => pagePrefix + (index + 1);

    /// <summary>Shows a page: cross-fades when animated, else switches at once; an index out of range is ignored.</summary>
    public void SelectPage(int newPageIndex, bool animated)
    {
        if (newPageIndex < 0 || newPageIndex >= numberOfPages) return;
        string oldName = PageName(selectedPage), newName = PageName(newPageIndex);
        // Stored before any fade starts, so the button refresh below and a further previous or
        // next step already count from the new page. Both names must be built around this line,
        // the old one before it.
        selectedPage = newPageIndex;
        if (animated)
        {
            var oldPage = QPGUIExtensions.FindChildWithName<Graphic>(Transform, oldName);
            var newPage = QPGUIExtensions.FindChildWithName<Graphic>(Transform, newName);
            if (oldPage != null && newPage != null) StartRoutine(FadePageRoutine(oldPage, newPage));
        }
        else
        {
            if (pagesContainer != null)
            {
                var pages = pagesContainer.Children;
                for (int i = 0; i < pages.Count; i++)
                {
                    var page = pages[i].Object;
                    bool shown = page.Name == newName;
                    // Pages already in the right state are skipped, which also leaves their alpha
                    // as it was.
                    if (page.ActiveSelf == shown) continue;
                    page.SetActive(shown);
                    if (page.GetComponent<Graphic>() is { } graphic) SetAlpha(graphic, shown ? 1f : 0f);
                }
            }
            OnPageChanged.Invoke(selectedPage);
        }
        UpdatePrevNextPageButtons();
    }

    public void SelectPreviousPage()
    {
        SelectPage(selectedPage - 1, true);
        // The button just used may have been hidden or disabled by the refresh in SelectPage, so
        // on reaching the first page the UI selection moves to a substitute. This also runs when
        // the call began on the first page and SelectPage ignored index -1.
        if (selectedPage <= 0) SelectionUtil.SetSelected(prevButtonEndSelection);
    }

    public void SelectNextPage()
    {
        SelectPage(selectedPage + 1, true);
        if (selectedPage >= numberOfPages - 1) SelectionUtil.SetSelected(nextButtonEndSelection);
    }

    /// <summary>
    /// With three pages, index 0 allows only next, index 1 both and index 2 only previous. The two
    /// flags act independently; with both off, the buttons are left untouched.
    /// </summary>
    public void UpdatePrevNextPageButtons()
    {
        if (disableButtonInteractionOnEnd)
        {
            if (prevPageButton != null && prevPageButton.Interactable != HasPreviousPage) prevPageButton.Interactable = HasPreviousPage;
            if (nextPageButton != null && nextPageButton.Interactable != HasNextPage) nextPageButton.Interactable = HasNextPage;
        }
        if (disableButtonObjectOnEnd)
        {
            if (prevPageButton != null && prevPageButton.Object.ActiveSelf != HasPreviousPage) prevPageButton.Object.SetActive(HasPreviousPage);
            if (nextPageButton != null && nextPageButton.Object.ActiveSelf != HasNextPage) nextPageButton.Object.SetActive(HasNextPage);
        }
    }

    // A page's own drawing alpha (its graphic's renderer colour); what it holds draws on its own.
    private static void SetAlpha(Graphic graphic, float alpha)
    {
        var c = graphic.RendererColor;
        c.W = alpha;
        graphic.RendererColor = c;
    }

    /// <summary>Fades the old page out and then the new one in, 0.2 s each on a quadratic curve, in real time.</summary>
    private IEnumerator FadePageRoutine(Graphic oldPage, Graphic newPage)
    {
        // Made transparent before activation, so the new page does not flash up over the old one
        // during the first half.
        SetAlpha(newPage, 0f);
        newPage.Object.SetActive(true);
        float elapsed = 0f;
        while (true)
        {
            // Frame times rarely add up to exactly 0.2 s, so the end state is set explicitly on
            // the pass after the time has run out.
            if (elapsed >= PageFadeDuration)
            {
                SetAlpha(oldPage, 0f);
                oldPage.Object.SetActive(false);
                break;
            }
            elapsed += Time.UnscaledDeltaTime;
            // Squaring makes the change start slowly: after 0.1 s progress is 0.25, so the old
            // page is still at alpha 0.75.
            float progress = elapsed / PageFadeDuration * (elapsed / PageFadeDuration);
            SetAlpha(oldPage, 1f - progress);
            yield return WaitCache.EndOfFrame;
        }
        elapsed = 0f;
        while (true)
        {
            if (elapsed >= PageFadeDuration)
            {
                SetAlpha(newPage, 1f);
                // Passes the index current at this moment, which differs from the one the fade
                // began with if SelectPage ran again meanwhile.
                OnPageChanged.Invoke(selectedPage);
                yield break;
            }
            elapsed += Time.UnscaledDeltaTime;
            SetAlpha(newPage, elapsed / PageFadeDuration * (elapsed / PageFadeDuration));
            yield return WaitCache.EndOfFrame;
        }
    }
}

using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy;

namespace Content.Scenes.Legacy;

/// <summary>
/// Builds what a legacy table view expects around it: a scroll view whose rectangle is the viewport
/// (pivot at its top left) with a cell container anchored and pivoted at its top left, and cell templates
/// placed by their top-left corner, kept inactive.
/// </summary>
public static class LegacyTableBuilder
{
    /// <summary>A table over a scroll view of the given size under the parent, scrolling one way, without inertia or edges.</summary>
    public static QPTableView Table(Transform parent, string name, Vector2 viewport, bool vertical)
    {
        var tableObject = new SceneObject(name);
        var rect = tableObject.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = viewport;
        var scroll = tableObject.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var container = new SceneObject("Cells").AddComponent<RectTransform>();
        container.SetParent(rect, false);
        TopLeft(container);
        scroll.content = container;

        var table = tableObject.AddComponent<QPTableView>();
        table.scrollRect = scroll;
        table.cellContainer = container;
        return table;
    }

    /// <summary>An inactive cell template with an image and a selection button.</summary>
    public static T CellTemplate<T>(Transform parent, string name, string identifier) where T : QPTableViewCell, new()
    {
        var templateObject = new SceneObject(name);
        var templateRect = templateObject.AddComponent<RectTransform>();
        templateRect.SetParent(parent, false);
        TopLeft(templateRect);
        templateObject.AddComponent<Image>();
        templateObject.AddComponent<Button>();
        var template = templateObject.AddComponent<T>();
        template.cellIdentifier = identifier;
        templateObject.SetActive(false);
        return template;
    }

    private static void TopLeft(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
    }
}

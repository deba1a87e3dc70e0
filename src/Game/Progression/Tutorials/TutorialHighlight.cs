using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Progression.Tutorials;

/// <summary>
/// Keeps a tutorial window over a control of another scene: the rectangle follows the control named by
/// <see cref="targetPath"/> ("Screen/Child/Button": the first name is looked up among the active objects, the
/// rest below it), padded a little. While the control is not found the window keeps its own placement.
/// </summary>
public sealed class TutorialHighlight : Component
{
    private const int SearchIntervalFrames = 10;

    public string targetPath = "";
    public Vector2 padding = new(18f, 18f);
    /// <summary>The key of the step to hide when the control is pressed; empty: the step stays.</summary>
    public string hideStepOnPress = "";

    private RectTransform? target;
    private Button? pressedButton;
    private Action? onPressed;
    private int searchCountdown;
    private readonly Vector3[] corners = new Vector3[4];

    public RectTransform? Target => target;

    protected override void OnEnabled() => searchCountdown = 0;

    protected override void OnLateFrame()
    {
        bool lost = target == null || !target.IsAlive || !target.Object.ActiveInHierarchy;
        if (lost) target = null;
        if ((lost || targetPath.Contains('|')) && --searchCountdown <= 0)
        {
            searchCountdown = SearchIntervalFrames;
            var found = FindFirst(targetPath);
            if (found != target)
            {
                target = found;
                WatchPresses(target?.Object.GetComponent<Button>());
            }
        }
        if (target != null) Follow(target);
    }

    protected override void OnDestroyed() => WatchPresses(null);

    // On press rather than click: the control's own click may already show the next step.
    private void WatchPresses(Button? button)
    {
        if (button == pressedButton) return;
        if (pressedButton != null && onPressed != null) pressedButton.onPress.RemoveListener(onPressed);
        pressedButton = null;
        if (button == null || hideStepOnPress.Length == 0) return;
        onPressed ??= () =>
        {
            if (Tutorial.IsShowing(hideStepOnPress)) Tutorial.HideStep(hideStepOnPress);
        };
        pressedButton = button;
        button.onPress.AddListener(onPressed);
    }

    private void Follow(RectTransform control)
    {
        if (Transform is not RectTransform own || own.Parent is not RectTransform parent) return;
        control.GetWorldCorners(corners);
        var min = new Vector3(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y), 0f);
        var max = new Vector3(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y), 0f);
        float scale = MathF.Abs(parent.LocalToWorldMatrix.M11);
        if (scale <= 0f) scale = 1f;
        var size = new Vector2(max.X - min.X, max.Y - min.Y) / scale + padding * 2f;
        own.AnchorMin = own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.Pivot = new Vector2(0.5f, 0.5f);
        if (own.SizeDelta != size) own.SizeDelta = size;
        var centre = (min + max) * 0.5f;
        if (own.Position != centre) own.Position = centre;
    }

    /// <summary>The first shown control of several paths separated by '|'.</summary>
    public static RectTransform? FindFirst(string paths)
    {
        if (!paths.Contains('|')) return Find(paths);
        foreach (var path in paths.Split('|'))
            if (Find(path) is { } found) return found;
        return null;
    }

    public static RectTransform? Find(string path)
    {
        if (path.Length == 0) return null;
        var parts = path.Split('/', 2);
        var owner = SceneObject.Find(parts[0]);
        if (owner == null) return null;
        var found = parts.Length == 1 ? owner.Transform : owner.Transform.Find(parts[1]);
        return found is RectTransform rect && rect.Object.ActiveInHierarchy ? rect : null;
    }
}

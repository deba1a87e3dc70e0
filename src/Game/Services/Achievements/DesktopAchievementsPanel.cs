using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Sdk;
using Game.Sdk.Desktop;
using static Game.Core.UI.UiBuilder;
using Color = Engine.Core.Color;

namespace Game.Services.Achievements;

/// <summary>
/// The desktop games service's achievements screen: a window over everything listing each achievement with
/// its progress bar and percentage (its mark turns green once done), closed by its close button or the back key (which
/// the screens under it do not hear while it is up). Its leaderboard screen is the same window, empty: the device
/// keeps no leaderboards.
/// </summary>
public sealed class DesktopAchievementsPanel : Component, Game.UIKit.QPGUI.IBackKeyTarget
{
    public const int SortingOrder = 30002;
    public const int Columns = 2;

    private static readonly Color Ink = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color Done = new(0.2f, 0.65f, 0.3f, 1f);
    private static readonly Color Going = new(0.95f, 0.62f, 0.15f, 1f);
    private static readonly Color Gold = new(0.98f, 0.72f, 0.12f, 1f);
    private static readonly Color Silver = new(0.62f, 0.67f, 0.76f, 1f);

    private readonly List<SceneObject> rows = new();

    /// <summary>The close button (tests press it).</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>One row per achievement listed, in list order.</summary>
    public IReadOnlyList<SceneObject> Rows => rows;

    /// <summary>Opens the screen over the given list; <paramref name="names"/> gives an achievement's shown name by its id.</summary>
    public static DesktopAchievementsPanel Open(IReadOnlyList<PlatformAchievement> list, Func<string, string> names, bool signedIn)
    {
        var root = DeviceAdPanel.OverlayRoot("DesktopAchievementsPanel", SortingOrder);
        var panel = root.AddComponent<DesktopAchievementsPanel>();
        panel.Build(root, list, names, signedIn, leaderboards: false);
        Game.UIKit.QPGUI.BackKeyOverlay.Add(root, SortingOrder);
        SdkScreens.EnsureEventSystem(root);
        return panel;
    }

    /// <summary>Opens the leaderboard screen: the device has none to list.</summary>
    public static DesktopAchievementsPanel OpenLeaderboards(bool signedIn)
    {
        var root = DeviceAdPanel.OverlayRoot("DesktopLeaderboardsPanel", SortingOrder);
        var panel = root.AddComponent<DesktopAchievementsPanel>();
        panel.Build(root, Array.Empty<PlatformAchievement>(), id => id, signedIn, leaderboards: true);
        Game.UIKit.QPGUI.BackKeyOverlay.Add(root, SortingOrder);
        SdkScreens.EnsureEventSystem(root);
        return panel;
    }

    private void Build(SceneObject root, IReadOnlyList<PlatformAchievement> list, Func<string, string> names, bool signedIn, bool leaderboards)
    {
        var sprites = DeviceSprites.Of(root.World);
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(backdrop, new Color(0f, 0f, 0f, 0.6f));
        var card = Child(backdrop, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1040, 640));
        AddImage(card, new Color(0.96f, 0.97f, 1f, 1f), sprites.Rounded, sliced: true);
        var header = Child(card, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 84));
        ((RectTransform)header.Transform).Pivot = new Vector2(0.5f, 1f);
        AddImage(header, new Color(0.16f, 0.2f, 0.3f, 1f), sprites.Rounded, sliced: true);
        AddPlainText(Child(header, "Title", new Vector2(0f, 0.42f), new Vector2(1f, 1f), Vector2.Zero), DeviceLanguage.Translation(leaderboards ? "games_leaderboards_title" : "games_achievements_title"), 34, Color.White);
        int done = 0;
        foreach (var a in list) if (a.completed) done++;
        string status = leaderboards
            ? DeviceLanguage.Translation(signedIn ? "games_signedin_txt" : "games_notsignedin_txt")
            : Format(DeviceLanguage.Translation(signedIn ? "games_signedin_unlocked_txt" : "games_notsignedin_unlocked_txt"), done, list.Count);
        AddPlainText(Child(header, "Status", new Vector2(0f, 0f), new Vector2(1f, 0.42f), Vector2.Zero), status, 20, new Color(0.8f, 0.86f, 0.95f, 1f));

        if (list.Count == 0)
            AddPlainText(Child(card, "Empty", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.7f), Vector2.Zero),
                DeviceLanguage.Translation(leaderboards ? "games_noleaderboards_txt" : "games_noachievements_txt"), 28, Ink);
        int perColumn = (list.Count + Columns - 1) / Columns;
        float top = 1f - 100f / 640f, bottom = 24f / 640f;
        float rowHeight = perColumn > 0 ? MathF.Min(0.085f, (top - bottom) / perColumn) : 0f;
        for (int i = 0; i < list.Count; i++)
        {
            int column = i / Math.Max(1, perColumn), line = i % Math.Max(1, perColumn);
            float x0 = 0.03f + column * 0.485f, y1 = top - line * rowHeight;
            rows.Add(Row(card, sprites, list[i], names(list[i].id), new Vector2(x0, y1 - rowHeight * 0.9f), new Vector2(x0 + 0.455f, y1)));
        }

        var close = Child(card, "Close", Vector2.One, Vector2.One, new Vector2(52, 52));
        ((RectTransform)close.Transform).AnchoredPosition = new Vector2(-36, -42);
        var closeImage = AddImage(close, new Color(0.75f, 0.25f, 0.25f, 1f), sprites.Disc, sliced: false);
        CloseButton = close.AddComponent<Button>();
        CloseButton.targetGraphic = closeImage;
        CloseButton.onClick.AddListener(Close);
        AddText(Child(close, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "X", 28, Color.White);
    }

    private static SceneObject Row(SceneObject card, DeviceSprites sprites, PlatformAchievement a, string name, Vector2 min, Vector2 max)
    {
        var row = Child(card, "Row", min, max, Vector2.Zero);
        AddImage(row, new Color(0.88f, 0.91f, 0.97f, 1f), sprites.Rounded, sliced: true);
        // A medal: gold with a white star once done, silver with a pale star before.
        var mark = Child(row, "Mark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(38, 38));
        ((RectTransform)mark.Transform).AnchoredPosition = new Vector2(25, 0);
        AddImage(mark, new Color(0.1f, 0.16f, 0.32f, 1f), sprites.Disc, sliced: false);
        AddImage(Child(mark, "Face", Vector2.Zero, Vector2.One, new Vector2(-6, -6)), a.completed ? Gold : Silver, sprites.Disc, sliced: false);
        AddImage(Child(mark, "Star", new Vector2(0.18f, 0.18f), new Vector2(0.82f, 0.82f), Vector2.Zero),
            a.completed ? Color.White : new Color(0.88f, 0.9f, 0.95f, 1f), sprites.Star, sliced: false);
        // The name comes translated already: a game label of the same words must not take it over.
        var label = AddPlainText(Child(row, "Name", new Vector2(0.1f, 0.05f), new Vector2(0.6f, 0.95f), Vector2.Zero), name, 20, Ink);
        label.Alignment = TextAnchor.MiddleLeft;
        var track = Child(row, "Progress", new Vector2(0.62f, 0.32f), new Vector2(0.84f, 0.68f), Vector2.Zero);
        AddImage(track, new Color(1f, 1f, 1f, 1f), sprites.Rounded, sliced: true);
        var fill = AddImage(Child(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero), a.completed ? Done : Going);
        fill.Type = Image.ImageType.Filled;
        fill.Method = Image.FillMethod.Horizontal;
        fill.FillAmount = (float)Math.Clamp(a.percentCompleted / 100.0, 0.0, 1.0);
        AddText(Child(row, "Percent", new Vector2(0.85f, 0.05f), new Vector2(0.99f, 0.95f), Vector2.Zero),
            a.percentCompleted.ToString("0", CultureInfo.InvariantCulture) + "%", 20, Ink);
        return row;
    }

    /// <summary>The status line's format filled in; a translation whose braces are not a valid format is shown as it stands.</summary>
    private static string Format(string format, int done, int count)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, done, count); }
        catch (FormatException) { return format; }
    }

    /// <summary>Closes the screen.</summary>
    public void Close() => SceneObject.Destroy(Object);

    public void Back() => Close();
}

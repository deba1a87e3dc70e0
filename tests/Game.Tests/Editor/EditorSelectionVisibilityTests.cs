/*
 * Checks that the editor's drawn handles leave the selected piece visible. The test drags a piece
 * out of the palette, then moves it with the manipulator's move handle and turns it with the E
 * key, calling AssertInSight at the stages on the way. AssertInSight projects the piece's mesh
 * vertices to the screen and asks Opacity how much the handle images cover them. Opacity combines
 * the image colour, the CanvasGroup alphas from GroupAlpha and the sprite texel from SpriteAlpha,
 * so transparent parts of a handle do not count as cover.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Editor;
using Game.Race.Tracks;

namespace Game.Tests.Editor;

/// <summary>
/// The selected piece stays in sight under the manipulator: of its slide's vertices on the screen, most are not
/// hidden by the handles' drawn pixels (each image's sprite alpha, colour and group alpha), while it is placed,
/// moved and turned.
/// </summary>
public class EditorSelectionVisibilityTests
{
    [Theory]
    [InlineData("Bend up")]
    [InlineData("Short straight")]
    public void TheSelectedPieceIsDrawnWhileMovedAndTurned(string pieceName)
    {
        using var f = new EditorFixture();
        f.OpenForEditing();
        var handler = f.Screen.ScrollRect!.Object.GetComponent<LevelEditorTableViewHandler>()!;
        var cell = handler.cells.First(c => c.cachedPiece!.name == pieceName);
        f.Drag(new Vector2(cell.Object.Transform.Position.X, cell.Object.Transform.Position.Y), new Vector2(760f, 260f));
        var piece = Piece.Selected;
        Assert.NotNull(piece);
        f.Host.Step(2);
        AssertInSight(f, piece!, "placed");

        // Dragged by the move handle, looked at mid-drag and after.
        var move = f.Screen.Manipulator!.MoveHandle!;
        // The handle is gripped where it is drawn now, after the drop and the two steps, so the
        // drag starts on the handle and not on the piece's vertices.
        var from = new Vector2(move.Transform.Position.X, move.Transform.Position.Y);
        var to = from + new Vector2(140f, 50f);
        f.Input.MoveMouse(from);
        f.Host.Step();
        f.Input.MouseDown();
        f.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            f.Input.MoveMouse(Vector2.Lerp(from, to, i / 6f));
            f.Host.Step();
        }
        // The button is still down here, so this looks at the handles as they are drawn during the
        // drag; MouseUp comes after it.
        AssertInSight(f, piece!, "moving");
        f.Input.MouseUp();
        f.Host.Step(2);
        Assert.Same(piece, Piece.Selected);
        // The pivot is compared in screen pixels and may miss the mouse's end point by up to 40.
        Assert.True(Vector2.Distance(f.ScreenPoint(piece!.PivotPosition), to) < 40f, "the piece did not follow the handle");
        AssertInSight(f, piece, "moved");

        // Turned by the keys, step by step.
        for (int turn = 1; turn <= 3; turn++)
        {
            f.Input.Tap(Key.E);
            f.Host.Step(2);
            AssertInSight(f, piece, "turned " + turn);
        }
        // Brings the angle into 0 to 360 first, because the remainder of a negative angle is
        // negative. The next line folds the direction away: a turn of -45 becomes 315 here and
        // then 360 - 315 = 45, so three taps must give 45 degrees either way round.
        float z = ((piece.Transform.EulerAngles.Z % 360f) + 360f) % 360f;
        Assert.Equal(45f, z > 180f ? 360f - z : z, 1f);
    }

    private static void AssertInSight(EditorFixture f, Piece piece, string when)
    {
        var camera = f.MainCamera;
        var manipulator = f.Screen.Manipulator!;
        var images = manipulator.GetComponentsInChildren<Image>();
        int onScreen = 0, hidden = 0;
        foreach (var filter in piece.GetComponentsInChildren<MeshFilter>())
        {
            // Supports and meshes that are not being rendered are left out, as they would add
            // vertices that say nothing about the piece's own visibility.
            if (filter.sharedMesh == null || filter.Object.Name == "Supports" || filter.Object.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true }) continue;
            foreach (var v in filter.sharedMesh.Vertices)
            {
                var s = camera.WorldToScreenPoint(filter.Transform.TransformPoint(v));
                // A vertex behind the camera (Z not positive) or outside the window is not counted
                // at all, neither as seen nor as hidden.
                if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > Engine.Platform.Screen.Width || s.Y > Engine.Platform.Screen.Height) continue;
                onScreen++;
                if (Opacity(images, new Vector2(s.X, s.Y)) > 0.6f) hidden++;
            }
        }
        // Without this minimum, a piece wholly off the screen would pass the next check with 0
        // hidden out of 0.
        Assert.True(onScreen > 20, $"{when}: the piece is not on the screen ({onScreen} vertices)");
        // Integer division rounds the allowance down: with 24 vertices on the screen, 4 may be
        // hidden.
        Assert.True(hidden <= onScreen / 5, $"{when}: {hidden} of the piece's {onScreen} vertices on the screen are hidden by the handles");
    }

    /// <summary>How opaque the manipulator's drawn images are over a screen point, one over the other.</summary>
    private static float Opacity(Image[] images, Vector2 point)
    {
        float through = 1f;
        var corners = new Vector3[4];
        foreach (var image in images)
        {
            if (!image.IsActiveAndEnabled) continue;
            float alpha = image.Color.A * GroupAlpha(image.Object);
            if (alpha <= 0f) continue;
            ((RectTransform)image.Transform).GetWorldCorners(corners);
            // Corners: bottom left, top left, top right, bottom right.
            var origin = new Vector2(corners[0].X, corners[0].Y);
            var across = new Vector2(corners[3].X, corners[3].Y) - origin;
            var up = new Vector2(corners[1].X, corners[1].Y) - origin;
            var d = point - origin;
            float u = Vector2.Dot(d, across) / across.LengthSquared(), w = Vector2.Dot(d, up) / up.LengthSquared();
            if (u < 0f || u > 1f || w < 0f || w > 1f) continue;
            // Layers multiply what they let through: two images of alpha 0.5 leave 0.25, so the
            // result is 0.75 and passes the 0.6 limit, while one alone gives 0.5 and does not.
            through *= 1f - alpha * SpriteAlpha(image.Sprite, u, w);
        }
        return 1f - through;
    }

    private static float GroupAlpha(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        return alpha;
    }

    private static float SpriteAlpha(Sprite? sprite, float u, float v)
    {
        if (sprite == null) return 1f;
        var texture = sprite.Texture;
        // The clamp matters at the far edge: u = 1 would land on the column after the sprite's
        // last one, which may be outside the texture.
        int x = Math.Clamp((int)(sprite.Rect.XMin + u * sprite.Rect.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(sprite.Rect.YMin + v * sprite.Rect.Height), 0, texture.Height - 1);
        return texture.Pixels[(y * texture.Width + x) * 4 + 3] / 255f;
    }
}

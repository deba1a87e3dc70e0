/*
 * Boots the effects showcase in a real window, holds its play button down and lets it go, and
 * samples button scale, counter and sheen at both moments. The pointer handlers are executed
 * directly on the button, so no mouse position is involved. Values and screenshot paths are kept
 * in locals and mostly checked after the window is closed, where BadgeDiffers compares the two
 * images for visible sheen movement.
 */
using Content.Scenes;
using Engine.Core;
using Engine.UI;
using Game.UIKit.QPSheen;
using Raylib = Raylib_cs.Raylib;

namespace Game.Tests.UIKit;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so window tests sharing
/// this collection take turns.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class EffectsWindowTests
{
    [SkippableFact]
    public void TheShowcaseAnimatesItsButtonsCounterAndSheenInTheWindow()
    {
        string pressed, later;
        float pressedScale, sheenAtFirst, sheenLater;
        int countAtFirst, countLater;
        using (var window = WindowTestHost.Game("effects"))
        {
            window.Boot(EffectsShowcaseScene.Name);
            // Gives the scene 45 frames to get going before its objects are looked up and the
            // press begins.
            window.Run(45);
            var button = SceneObject.Find("PlayButton")!;
            var counter = SceneObject.FindFirstOfType<ShowcaseCounter>()!;
            var sheen = SceneObject.FindFirstOfType<SheenEffect>()!;
            ExecuteEvents.Execute(button, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerDownHandler);
            // The button is still held during these frames, so the scale read next is the pressed
            // one, expected near 0.86.
            window.Run(15);
            pressedScale = button.Transform.LocalScale.X;
            sheenAtFirst = sheen.SheenAnimationValue;
            countAtFirst = counter.Value;
            pressed = window.Shot("effects-pressed.png");
            ExecuteEvents.Execute(button, new PointerEventData(EventSystem.Current), ExecuteEvents.PointerUpHandler);
            window.Run(40);
            sheenLater = sheen.SheenAnimationValue;
            countLater = counter.Value;
            later = window.Shot("effects-later.png");
            // Forty frames after the release the button has to be back at its resting scale, to
            // three decimals.
            Assert.Equal(1f, button.Transform.LocalScale.X, 3);
            Assert.Equal(1f, SceneObject.Find("ShopButtonSlot")!.Transform.LocalScale.X, 3);
        }
        Assert.InRange(pressedScale, 0.85f, 0.87f);
        Assert.True(countLater > countAtFirst && countAtFirst > 0, $"count {countAtFirst} then {countLater}");
        Assert.NotEqual(sheenAtFirst, sheenLater);
        Assert.True(BadgeDiffers(pressed, later), "the sheen moved over the badge between the two frames");
    }

    /// <summary>Whether the pack badge's pixels (right half, lower third) changed between two screenshots.</summary>
    private static bool BadgeDiffers(string a, string b)
    {
        // Image memory is native and not garbage collected, hence the unloading in the finally
        // block.
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            int changed = 0;
            // Every second pixel is taken in both directions: 80 rows of 170, or 13,600 samples.
            // More than 200 of them, about 1.5 percent, have to change.
            for (int y = 430; y < 590; y += 2)
                for (int x = 750; x < 1090; x += 2)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    // The channel differences are summed, so a pixel counts only above 60 of a
                    // possible 765 and slight colour noise is ignored.
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 60) changed++;
                }
            return changed > 200;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}

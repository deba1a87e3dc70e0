/*
 * Checks that a label's drop shadow takes over text written into the label's reserved buffer, and
 * that doing so allocates no memory.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using UiBuilder = Content.Scenes.UiBuilder;

namespace Game.Tests.Screens;

public class LabelShadowTests
{
    [Fact]
    public void AShadowFollowsItsLabelWrittenFromABufferWithoutGarbage()
    {
        using var game = new GameTestHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var holder = UiBuilder.Child(canvas, "Count", Vector2.Zero, Vector2.One, Vector2.Zero);
        var label = UiBuilder.AddLabel(holder, "", 30, Color.White);
        // AddLabel puts the shadow beside the label's object, not under it, and names it after
        // that object with "Shadow" added.
        var shadow = canvas.Transform.Find("CountShadow")!.Object.GetComponent<Text>()!;
        // Room for the longest count, made as a race's read-outs make theirs.
        label.Reserve("+0000");
        // A first short text and two steps get the set-up work done before the measurement starts.
        label.SetValue("+1");
        game.Host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Five characters, just as many as were reserved with "+0000", so the buffer is filled to
        // its end.
        label.SetValue("+1234");
        game.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("+1234", shadow.Characters.ToString());
        Assert.Equal(0, bytes);
    }
}

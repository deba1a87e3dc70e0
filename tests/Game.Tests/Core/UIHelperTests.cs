/*
 * Checks small UI helpers: fill amounts, pivots, panel fading, the drag threshold and the effects
 * loader. The first two are plain functions, while the others are components in a TestHost whose
 * effects are observed between steps. Where the order matters, as in fading and scene start, the
 * tests also assert the state halfway.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core.Scenes;
using Game.Core.UI;
using Game.UIKit.QPGUI;

namespace Game.Tests.Core;

public class UIHelperTests
{
    /// <summary>
    /// The fill is squeezed into the last max part of the range: (1 - max) + fill * max. For 0.5
    /// and 0.25 that is 0.75 + 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.75f)]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(0.5f, 0.25f, 0.875f)]
    public void OffsetFillAmountMapsOntoTheVisibleTail(float fill, float max, float expected) =>
        Assert.Equal(expected, FillAmountUtil.OffsetFillAmount(fill, max), 5);

    [Fact]
    public void PivotsMapBothWaysAndUnknownsFallBack()
    {
        // Negative Y is the top, so TopLeft is (-1, -1).
        Assert.Equal(new Vector2(-1, -1), PivotEnumUtil.EnumToPivot(PivotEnum.TopLeft));
        Assert.Equal(new Vector2(1, 1), PivotEnumUtil.EnumToPivot(PivotEnum.BottomRight));
        Assert.Equal(PivotEnum.Top, PivotEnumUtil.PivotToEnum(new Vector2(0, -1)));
        // A vector that matches no pivot becomes Center, and an undefined enum value becomes the
        // zero vector.
        Assert.Equal(PivotEnum.Center, PivotEnumUtil.PivotToEnum(new Vector2(0.5f, 0.5f)));
        Assert.Equal(Vector2.Zero, PivotEnumUtil.EnumToPivot((PivotEnum)9));
    }

    [Fact]
    public void AHideInterruptedByAShowRestartsFromTheReachedAlpha()
    {
        using var t = new TestHost(frameDelta: 0.02f);
        var obj = new SceneObject("panel");
        var group = obj.AddComponent<CanvasGroup>();
        var util = obj.AddComponent<CanvasGroupUtil>();
        util.Hide();
        // Raycasts stop as soon as Hide is called, before any fading, so a leaving panel takes no
        // clicks.
        Assert.False(group.BlocksRaycasts);
        t.Host.Step(3);
        // Three steps of 0.02 s leave the fade part-way. Show must climb from this alpha rather
        // than jump to either end.
        float reached = group.Alpha;
        Assert.InRange(reached, 0.1f, 0.9f);
        util.Show();
        t.Host.Step(2);
        Assert.True(group.Alpha > reached);
        t.Host.Step(10);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        Assert.True(obj.ActiveSelf);

        util.Hide();
        t.Host.Step(10);
        // A finished hide also deactivates the object, which an interrupted one must not do.
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void TheDragThresholdIsAPhysicalDistance()
    {
        using var t = new TestHost();
        Screen.SetDpi(320f);
        var obj = new SceneObject("events");
        var events = obj.AddComponent<EventSystem>();
        obj.AddComponent<MobileDragTreshold>();
        t.Host.Step();
        // 62 pixels at 320 dpi is about 0.19 inch; the pixel count follows from the dpi set above.
        Assert.Equal(62, events.pixelDragThreshold);
    }

    [Fact]
    public void TheEffectsLoaderHoldsItsSceneUntilItsGroupsAreSetUp()
    {
        using var t = new TestHost();
        var init = new SceneObject("init").AddComponent<SceneInitializer>();
        var player = new SceneObject("player").AddComponent<QPEffectsGroupManual>();
        var holder = new SceneObject("loader");
        // The loader's fields are set in the same deferred action that adds it, so they are in
        // place when it registers with the initializer. The null group must be tolerated.
        Engine.Core.World.Current.Deferred(() =>
        {
            var loader = holder.AddComponent<EffectsgroupLoader>();
            loader.sceneInitializer = init;
            loader.effectGroups.Add(player);
            loader.effectGroups.Add(null);
        });
        Assert.Contains(EffectsgroupLoader.C_sceneInitializerIdentifier, init.objectsToWaitfor);
        t.Host.Step();
        Assert.True(player.IsInitialized);
        Assert.Same(player.Object, player.tweenTarget);
        // The groups are ready after the first step, but the scene completes only in a later one.
        Assert.False(init.IsInitialized);
        t.Host.Step(2);
        Assert.True(init.IsInitialized);
    }
}

/*
 * Checks that the UI kit follows the game's own settings and audio, and that its raycaster treats
 * reversed graphics as configured. Each test builds its own fixture or host and releases it at the
 * end through using. The two sound tests register their clips with AudioManager first, play
 * through the kit, then read the host's Played list to see which names got through. The raycast
 * test compares hit counts before and after one flag changes.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using Game.UIKit;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.CustomRaycast;
using GameSettings = Game.UIKit.QPGUISettings;

namespace Game.Tests.UIKit;

public class KitSettingsTests
{
    [Fact]
    public void TheGamesSettingsSetTheLevelAndPlayTheKitsSoundsByName()
    {
        using var kit = new KitFixture(DebugLogLevels.None);
        AudioManager.Register("sfx_kit_test", () => new AudioClip("sfx_kit_test", new short[100], 22050));
        AudioManager.Register("sfx_gui_buttonover", () => new AudioClip("sfx_gui_buttonover", new short[100], 22050));
        // The object starts inactive, so DebugLevel is already Normal when SetActive(true) brings
        // the component up. The fixture began at None, so a reading of Normal must come from this
        // component.
        var obj = KitFixture.Inactive("Settings");
        obj.AddComponent<GameSettings>().DebugLevel = DebugLogLevels.Normal;
        obj.SetActive(true);
        Assert.Equal(DebugLogLevels.Normal, QPGUIDebug.DebugLevel);

        var handle = Game.UIKit.QPGUI.QPGUISettings.RaiseOnPlayAudioStringEffect("sfx_kit_test", obj.Transform);
        Assert.IsType<GuiSoundEffects.GuiSound>(handle);
        // A clip is registered under this name too, yet the call yields null and the name stays
        // out of Played.
        Assert.Null(Game.UIKit.QPGUI.QPGUISettings.RaiseOnPlayAudioStringEffect("sfx_gui_buttonover", null));
        Assert.Equal(new[] { "sfx_kit_test" }, kit.Host.Sound.Played);
        // A string is not a GuiSound, so this checks that an unknown handle is ignored without an
        // exception.
        Game.UIKit.QPGUI.QPGUISettings.RaiseStopAudioStringEffect("not a sound");
        Game.UIKit.QPGUI.QPGUISettings.RaiseStopAudioStringEffect(handle);
        Assert.False(Game.UIKit.QPGUI.QPGUISettings.RaiseIsPlayingAudioStringEffect("sfx_kit_test"));
    }

    [Fact]
    public void ABootedWorldPlaysTheKitsEffectSoundsThroughTheGamesAudioWithoutASettingsComponent()
    {
        using var host = new GameTestHost();
        AudioManager.Register("sfx_kit_test", () => new AudioClip("sfx_kit_test", new short[100], 22050));
        var definition = new QPEffectsGroupDefinition();
        definition.audios.Add(new QPPlayableAudioObjectDefinition { audioName = "sfx_kit_test", includeInIsFinishedCheck = true });
        var player = EffectsFixture.Manual(EffectsFixture.UiObject("button"), definition);
        player.Play(true);
        Assert.Equal(new[] { "sfx_kit_test" }, host.Sound.Played);
        // The sound is part of the finish check, so the group can end only once it is over; one
        // step must be enough for this 100-sample clip.
        host.Step();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void AReversedTargetIsSkippedUnlessReversedTargetsAreAllowed()
    {
        using var kit = new KitFixture();
        var canvas = kit.MakeCanvas("Canvas", 0);
        var raycaster = canvas.GetComponent<QPGraphicRaycaster>()!;
        var target = new SceneObject("Back");
        target.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 200);
        target.Transform.SetParent(canvas.Transform, false);
        target.AddComponent<Raycastable>();
        // Half a turn about the Y axis makes the graphic face away while its rectangle still
        // covers the pointer, so the flag alone decides between 0 hits and 1.
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        UISystem.Current.UpdateCanvases();

        int Hits()
        {
            var results = new List<RaycastResult>();
            raycaster.Raycast(new PointerEventData(kit.EventSystem) { Position = new Vector2(640, 360) }, results);
            return results.Count;
        }
        Assert.Equal(0, Hits());
        raycaster.ignoreReversedGraphics = false;
        Assert.Equal(1, Hits());
    }
}

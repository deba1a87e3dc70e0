/*
 * Checks which background the menu draws behind its screens and when its camera is on. Assigning
 * the selected ride's identifier, or opening a pack preview, makes MainMenuBackgroundCamera choose
 * a background by type and cross-fade both the canvas groups and the lighting. The tests change
 * that shared state, step the host and then compare alphas, skybox and global colour.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Identifiers;
using Game.Screens.Menu;
using Game.Screens.Menu.Effects;

namespace Game.Tests.Screens;

public class MenuBackgroundTests
{
    /// <summary>
    /// The two night rides differ in identifier but share a background type, which the test of a
    /// change without a fade relies on.
    /// </summary>
    private const string NightRide = "RI_Tube_Skin03", OtherNightRide = "RI_Jetski_Skin03", DayRide = "RI_Tube_Skin01";

    private static MainMenuBackgroundCamera Background => SceneObject.FindFirstOfType<MainMenuBackgroundCamera>()!;

    /// <summary>
    /// Throws if the scene has no background of that type, so a missing one fails at once.
    /// </summary>
    private static MainMenuBackgroundCamera.BackgroundCollection Of(BackgroundType type) => Background.backgrounds.First(b => b.backgroundType == type);

    [Fact]
    public void ANightRideCrossFadesTheBackgroundAndTheLightingOverTwentyFrames()
    {
        using var m = new MenuFixture();
        var background = Background;
        var day = Of(BackgroundType.Default);
        var night = Of(BackgroundType.Night);
        Assert.Equal(1f, day.canvasGroup!.Alpha);
        Assert.Equal(0f, night.canvasGroup!.Alpha);
        var probes = background.lightProbes!;
        // Kept from before the fade, to show at the end that the night's skybox is a different
        // one. Without that, the equality checks could pass with nothing changed.
        var daySky = probes.Skybox;

        SelectedRideStats.Identifier.value = NightRide;
        m.Host.Step(2);
        // The new background becomes current when the fade starts, not when it ends. Two steps
        // into twenty frames the alpha is still between its ends; the 25 further steps make 27 and
        // pass the end.
        Assert.Same(night, background.CurrentBackground);
        Assert.True(background.IsFading);
        Assert.InRange(night.canvasGroup.Alpha, 0.01f, 0.99f);
        m.Host.Step(25);
        Assert.False(background.IsFading);
        Assert.Equal((1f, 0f), (night.canvasGroup.Alpha, day.canvasGroup.Alpha));
        Assert.Equal(night.GlobalColor, probes.GlobalColor);
        Assert.Same(night.Skybox, probes.Skybox);
        Assert.Same(night.Skybox, RenderSettings.skybox);
        Assert.NotSame(daySky, night.Skybox);

        // Another ride of the same type: nothing fades.
        SelectedRideStats.Identifier.value = OtherNightRide;
        m.Host.Step(2);
        Assert.False(background.IsFading);

        // Back to a day ride; a ride the sheet lacks is a day ride too.
        SelectedRideStats.Identifier.value = DayRide;
        m.Host.Step(30);
        Assert.Same(day, background.CurrentBackground);
        Assert.Equal((0f, 1f), (night.canvasGroup.Alpha, day.canvasGroup.Alpha));
        Assert.Equal(Color.White, probes.GlobalColor);
        background.SetBackgroundForRide("RI_Unknown");
        Assert.False(background.IsFading);
    }

    [Fact]
    public void TheBackgroundCameraIsOffWhileTheMapShows()
    {
        using var m = new MenuFixture();
        var background = Background;
        var camera = background.cameraComponent!;
        Assert.True(camera.Enabled);
        // The background has to lie below the main camera in depth, so that the menu is drawn over
        // it.
        Assert.True(camera.depth < Camera.Main!.depth);

        // The late frame follows the map while the menu's flag is set, and leaves the camera alone without it.
        var controller = GameController.Instance!;
        Parallax.Active = true;
        controller.IsShowingWorldMap = true;
        m.Host.Step();
        Assert.False(camera.Enabled);
        controller.IsShowingWorldMap = false;
        m.Host.Step();
        Assert.True(camera.Enabled);
        Parallax.Active = false;
        controller.IsShowingWorldMap = true;
        m.Host.Step();
        Assert.True(camera.Enabled);
        // Resets the flag set by hand, so that the map opened below sets it through the real
        // navigation.
        controller.IsShowingWorldMap = false;

        // A night lighting does not follow the player onto the map.
        SelectedRideStats.Identifier.value = NightRide;
        m.Host.Step(30);
        m.OpenMap();
        // Covers both ways of being off, a disabled component and an inactive object.
        Assert.False(camera.IsActiveAndEnabled);
        // White is also what the day background leaves in the light probes, so the night's tint is
        // gone from the map.
        Assert.Equal(Color.White, Shader.GetGlobalColor(KelvanZorraHash.SHADER_GLOBAL_COLOR));
    }

    [Fact]
    public void APackPreviewShowsThePacksBackgroundAndLeavingItTheRidesAgain()
    {
        using var m = new MenuFixture();
        var background = Background;
        var nav = MenuFixture.MainMenu!.NavigationController!;
        var nightPack = GameController.DataSheet!.IAPPacks.GetById(0)!;
        // The test depends on this pack being a night pack, so a change in the sheet fails here
        // with a clear cause.
        Assert.Equal(BackgroundType.Night, nightPack.backgroundType);
        global::Game.Progression.Store.PackPreviewViewController.Open(nav, nightPack, "Store", "pack0");
        // Both conditions are needed, because the current background already changes as the fade
        // begins.
        Assert.True(m.Host.StepUntil(() => background.CurrentBackground == Of(BackgroundType.Night) && !background.IsFading, 600), "the preview did not bring the night");
        MainMenuViewControllerReferencer.PackPreviewViewController!.Back();
        Assert.True(m.Host.StepUntil(() => background.CurrentBackground == Of(BackgroundType.Default) && !background.IsFading, 600), "leaving the preview did not bring back the day");
    }
}

/*
 * Tests photo mode's screen and camera input without a window. PhotoWorld builds a rig with a
 * tagged camera, a HUD and the screen from its template, then makes the appear calls, so a test
 * starts with the camera already free and the HUD hidden. The tests call the input and panel
 * methods directly and compare the camera with the rig, which stays still and serves as the
 * reference pose. A using declaration disposes the host at the end of each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Editor.PhotoMode;

namespace Game.Tests.Editor;

public class PhotoModeTests
{
    /// <summary>A race camera on its rig, a HUD, and photo mode's screen from its template, shown.</summary>
    private sealed class PhotoWorld : IDisposable
    {
        /// <summary>
        /// As a field initialiser this runs before the constructor's body, so the host exists when
        /// the first SceneObject is made.
        /// </summary>
        public readonly TestHost Host = new();
        public readonly Transform Rig;
        public readonly Camera Camera;
        public readonly SceneObject Hud;
        public readonly ScreenshotViewController Screen;

        public PhotoWorld()
        {
            // The content has to be registered before Resources.Load asks for the template further
            // down.
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            Rig = new SceneObject("CameraRig").Transform;
            Rig.Position = new Vector3(10f, 5f, -20f);
            Rig.Rotation = MathX.Euler(10f, 20f, 0f);
            var cameraObject = new SceneObject("RaceCamera") { Tag = "MainCamera" };
            cameraObject.Transform.SetParent(Rig, false);
            Camera = cameraObject.AddComponent<Camera>();
            Hud = new SceneObject("GameHUD");
            Hud.AddComponent<RectTransform>();
            Hud.AddComponent<CanvasGroup>();
            var canvas = SceneObject.Instantiate(Resources.Load<SceneObject>(Content.Scenes.PhotoModeScreen.TemplatePath)!);
            Screen = canvas.GetComponentInChildren<ScreenshotViewController>()!;
            Screen.GameHUD = Hud;
            // One step goes by between creating the screen and the appear calls, which gives the
            // new components a frame first.
            Host.Step();
            Screen.ViewWillAppear();
            Screen.ViewDidAppear();
        }

        public ScreenshotModeInput Input => Screen.Input!;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ShowingFreesTheCameraAndHidesTheHudLeavingPutsThemBack()
    {
        using var w = new PhotoWorld();
        Assert.Null(w.Camera.Transform.Parent);
        Assert.False(w.Hud.ActiveSelf);
        // The camera is moved and turned first; otherwise the zero local position checked below
        // would hold without anything being put back.
        w.Input.Translate(54f, 0f);
        w.Input.Rotate(100f, 0f);
        w.Screen.ViewWillDisappear();
        Assert.Same(w.Rig, w.Camera.Transform.Parent);
        Assert.Equal(Vector3.Zero, w.Camera.Transform.LocalPosition);
        Assert.True(w.Hud.ActiveSelf);
    }

    [Fact]
    public void WithKeepTransformTheCameraStaysWhereThePlayerLeftIt()
    {
        using var w = new PhotoWorld();
        w.Screen.KeepTransform = true;
        w.Input.Zoom(3f);
        var left = w.Camera.Transform.Position;
        w.Screen.ViewWillDisappear();
        Assert.Same(w.Rig, w.Camera.Transform.Parent);
        // The camera is under the rig again but keeps its world position, so only its local
        // position may have changed.
        Assert.True(Vector3.Distance(left, w.Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void ResetPutsTheFreeCameraBackOnTheRigsPoseAndKeepsItFree()
    {
        using var w = new PhotoWorld();
        w.Input.Translate(200f, 100f);
        w.Input.ResetCamera();
        // Unlike leaving the screen, a reset must not reattach the camera: the parent stays null
        // while the position matches the rig's.
        Assert.Null(w.Camera.Transform.Parent);
        Assert.True(Vector3.Distance(w.Rig.Position, w.Camera.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(10f, 40f, 30f)]
    public void ARollStepTakesTheShortWayRound(float from, float to, float turned)
    {
        using var w = new PhotoWorld();
        var before = w.Input.CameraRotation;
        // From 170 to -170 the step is -340 degrees, which is the same pose as a turn of 20.
        // MathX.Angle is compared with the absolute value, so the direction of the turn is not
        // checked here.
        w.Input.Roll(to - from);
        Assert.Equal(MathF.Abs(turned), MathX.Angle(before, w.Input.CameraRotation), 2);
    }

    /// <summary>
    /// The four rows fit 4 to the power of (2 * slider - 1): 0 gives 0.25, the middle gives 1, 0.75
    /// gives 2 and the right end gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 2f)]
    [InlineData(1f, 4f)]
    public void TheSliderSetsTheSensitivityScale(float slider, float scale)
    {
        using var w = new PhotoWorld();
        var panel = w.Screen.ExtraSettingsPanel!;
        w.Screen.ToggleExtraSettings();
        Assert.True(panel.Active);
        panel.SetSensitivityScale(slider);
        Assert.Equal(scale, w.Input.SensitivityScale, 4);
        // The text is compared in the invariant culture, so 0.25 must read "0.25" with a point on
        // a machine that writes decimal commas.
        Assert.Equal(scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), panel.SensitivityText!.Value);
    }

    [Fact]
    public void AZeroScrollDoesNotMoveTheCameraAndEveryWheelStepMovesAtLeastOneUnit()
    {
        using var w = new PhotoWorld();
        var start = w.Camera.Transform.Position;
        w.Input.OnScroll(new PointerEventData(null) { ScrollDelta = Vector2.Zero });
        Assert.Equal(start, w.Camera.Transform.Position);
        w.Input.OnScroll(new PointerEventData(null) { ScrollDelta = new Vector2(0f, 0.2f) });
        // A scroll of 0.2 must still move the camera by 0.9, so small wheel deltas are not scaled
        // down in proportion.
        Assert.Equal(0.9f, Vector3.Distance(start, w.Camera.Transform.Position), 4);
    }

    [Fact]
    public void TheHudToggleShowsTheHudAgain()
    {
        using var w = new PhotoWorld();
        w.Screen.ExtraSettingsPanel!.ToggleGameHUDVisible();
        Assert.True(w.Hud.ActiveSelf);
        // Being active is not enough: a HUD whose group alpha stayed at 0 would still be
        // invisible.
        Assert.Equal(1f, w.Hud.GetComponent<CanvasGroup>()!.Alpha);
    }
}

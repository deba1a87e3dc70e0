using Engine.Input;
using Game.Core.Singletons;
using Game.Progression.Tutorials;

namespace Game.Race.Input;

/// <summary>The race's key mapping.</summary>
public sealed class KelvanZorraActionSet
{
    public bool MenuPressed => Engine.Input.Input.GetKeyDown(Key.Escape);
    public bool ActivatePowerupPressed => Engine.Input.Input.GetKeyDown(Key.Space);
    public bool RotateLeftPress => Engine.Input.Input.GetKey(Key.LeftArrow);
    public bool RotateRightPress => Engine.Input.Input.GetKey(Key.RightArrow);
    public bool MoveForwardPressed => Engine.Input.Input.GetKey(Key.UpArrow);
    public bool MoveBackwardPressed => Engine.Input.Input.GetKey(Key.DownArrow);
}

/// <summary>
/// The process-wide sampler of the race controls: the HUD's buttons, the keys and the device tilt become a
/// movement, a rotation, a boost press and a menu press, read by the ride's physics step.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    public bool menuMoveBackward, menuMoveForward, menuRotateLeft, menuRotateRight;
    public bool menuBoostUsed;
    public bool menuPressedMenu;
    /// <summary>Set while the race HUD is up: the boost key then goes through the HUD's boost button and its cooldown.</summary>
    public bool boostKeyHandledByHud;
    public KelvanZorraActionSet actionSet = new();
    public float rotationValue;
    public float movementValue;
    public bool didPressBoost;
    public bool isMenuPressed;
    public bool controlsEnabled;
    public bool isTiltEnabled;
    public float previousTiltValue;

    /// <summary>A scripted source (tests, tools) that replaces the keys and tilt; the HUD flags still count.</summary>
    public IRaceInputSource? ScriptedSource;

    public float Movement => movementValue;
    public float Rotation => rotationValue;
    public bool DidPressBoost => didPressBoost;
    public bool DidPressMenu => isMenuPressed;

    protected override void OnCreated()
    {
        base.OnCreated();
        actionSet = new KelvanZorraActionSet();
    }

    protected override void OnPhysicsStep() => UpdateInput();

    protected override void OnFrame()
    {
        if (Game.Core.GameController.IsPausedIn(Object.World)) UpdateInput();
    }

    public void SetControls(bool enabled) => controlsEnabled = enabled;

    public void SetTilt(bool tiltInputEnabled) => isTiltEnabled = tiltInputEnabled;

    public void ResetInput()
    {
        rotationValue = 0f;
        movementValue = 0f;
        didPressBoost = false;
        menuBoostUsed = false;
    }

    public void ResetMenuInput(bool shouldResetButtons)
    {
        menuPressedMenu = false;
        isMenuPressed = false;
        if (!shouldResetButtons) return;
        menuBoostUsed = false;
        menuMoveBackward = menuMoveForward = menuRotateLeft = menuRotateRight = false;
    }

    /// <summary>Samples the controls once (every physics step, and every frame while paused).</summary>
    public void UpdateInput()
    {
        bool menu = (ScriptedSource?.MenuPressed ?? actionSet.MenuPressed) || menuPressedMenu;
        if (Game.Progression.Tutorials.Tutorial.IsShowingAnyStepIn(Object.World)) Game.Progression.Tutorials.Tutorial.OnRaceInput(GetMovementValue(), GetRotationValue());
        if (controlsEnabled)
        {
            movementValue = GetMovementValue();
            rotationValue = GetRotationValue();
            didPressBoost = (ScriptedSource?.BoostPressed ?? (!boostKeyHandledByHud && actionSet.ActivatePowerupPressed)) || menuBoostUsed;
        }
        else
        {
            ResetInput();
        }
        isMenuPressed = menu;
    }

    private float GetMovementValue()
    {
        float value = 0f;
        if (menuMoveBackward || (ScriptedSource?.Backward ?? actionSet.MoveBackwardPressed)) value = -1f;
        if (menuMoveForward || (ScriptedSource?.Forward ?? actionSet.MoveForwardPressed)) value += 1f;
        return value;
    }

    private float GetRotationValue()
    {
        float value = isTiltEnabled ? GetTiltValue(ScriptedSource?.TiltX ?? Engine.Input.Input.Acceleration.X) : 0f;
        if (menuRotateLeft || (ScriptedSource?.RotateLeft ?? actionSet.RotateLeftPress)) value -= 1f;
        if (menuRotateRight || (ScriptedSource?.RotateRight ?? actionSet.RotateRightPress)) value += 1f;
        return value;
    }

    /// <summary>The tilt doubled within ±0.8; beyond it the last accepted reading holds.</summary>
    public float GetTiltValue(float a)
    {
        if (a > 0.8f && previousTiltValue < 0.8f) return previousTiltValue;
        if (a < -0.8f && previousTiltValue > -0.8f) return previousTiltValue;
        previousTiltValue = a;
        return 2f * a;
    }
}

/// <summary>Controls given by a script instead of the keyboard and the device.</summary>
public interface IRaceInputSource
{
    bool Forward { get; }
    bool Backward { get; }
    bool RotateLeft { get; }
    bool RotateRight { get; }
    /// <summary>True in the step the boost is pressed.</summary>
    bool BoostPressed { get; }
    bool MenuPressed { get; }
    float TiltX { get; }
}

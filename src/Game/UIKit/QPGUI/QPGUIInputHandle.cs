namespace Game.UIKit.QPGUI;

/// <summary>A subscription to one input of a context that turns its value changes into calls.</summary>
public abstract class QPGUIInputHandle
{
    public readonly QPGUIInputContext context;
    public readonly QPGUIInputType type;
    public readonly string key;
    internal readonly Action<string, float, float> Listener;

    protected QPGUIInputHandle(QPGUIInputContext context, QPGUIInputType type, string key)
    {
        this.context = context;
        this.type = type;
        this.key = key;
        Listener = OnInput;
        context.RegisterForInput(this);
    }

    public virtual void Dispose() => context.UnRegisterForInput(this);

    public abstract void OnInput(string key, float oldValue, float newValue);
}

/// <summary>A handle that calls back when its value turns true (a press); holding it does not repeat.</summary>
public abstract class UIInputPressHandle : QPGUIInputHandle
{
    public Action? OnButtonPressed;
    private bool value;

    protected UIInputPressHandle(QPGUIInputContext context, QPGUIInputType type, string key, Action? onButtonPressed)
        : base(context, type, key) => OnButtonPressed = onButtonPressed;

    public bool Value
    {
        get => value;
        set
        {
            bool was = this.value;
            this.value = value;
            if (value && !was) OnButtonPressed?.Invoke();
        }
    }
}

/// <summary>A handle that passes every new axis value on.</summary>
public abstract class UIInputAxisHandle : QPGUIInputHandle
{
    public Action<float>? OnAxis;
    private float value;

    protected UIInputAxisHandle(QPGUIInputContext context, QPGUIInputType type, string key, Action<float>? onAxis)
        : base(context, type, key) => OnAxis = onAxis;

    public float Value
    {
        get => value;
        set { this.value = value; OnAxis?.Invoke(value); }
    }

    public override void OnInput(string key, float oldValue, float newValue) => Value = newValue;
}

/// <summary>Calls back once per press: when the button-down value goes from 0 to non-zero.</summary>
public sealed class UIInputButtonPress : UIInputPressHandle
{
    public UIInputButtonPress(QPGUIInputContext context, string key, Action? onButtonPressed)
        : base(context, QPGUIInputType.ButtonDown, key, onButtonPressed) { }

    public override void OnInput(string key, float oldValue, float newValue) => Value = newValue != 0f;
}

/// <summary>Calls back when an axis leaves 0 in the given direction (true: positive); again only after it came back.</summary>
public sealed class UIInputButtonAxisPress : UIInputPressHandle
{
    public readonly bool inputDirection;

    public UIInputButtonAxisPress(QPGUIInputContext context, string key, bool inputDirection, Action? onButtonPressed)
        : base(context, QPGUIInputType.Axis, key, onButtonPressed) => this.inputDirection = inputDirection;

    public override void OnInput(string key, float oldValue, float newValue) => Value = inputDirection ? newValue > 0f : newValue < 0f;
}

/// <summary>Passes every new smoothed axis value on.</summary>
public sealed class UIInputAxis : UIInputAxisHandle
{
    public UIInputAxis(QPGUIInputContext context, string key, Action<float>? onAxis) : base(context, QPGUIInputType.Axis, key, onAxis) { }
}

/// <summary>Passes every new raw axis value on.</summary>
public sealed class UIInputAxisRaw : UIInputAxisHandle
{
    public UIInputAxisRaw(QPGUIInputContext context, string key, Action<float>? onAxis) : base(context, QPGUIInputType.AxisRaw, key, onAxis) { }
}

using Engine.Core;
using Game.Core.Observables;

namespace Game.Screens.Menu.Displays;

/// <summary>
/// A widget that shows one data record: whoever fills it only sets <see cref="SetData"/>; while enabled the widget
/// redraws from each delivered change (once at enabling with the last value, once at disabling with the default).
/// </summary>
public abstract class DataDrivenUI<T> : Component
{
    protected readonly EventVariable<DataDrivenUI<T>, T> data;
    private readonly EventVariable<DataDrivenUI<T>, T>.EventDelegate onChanged;

    protected DataDrivenUI()
    {
        data = new EventVariable<DataDrivenUI<T>, T>(this, default!);
        data.ReserveRecord();
        onChanged = OnValueChanged_Data;
    }

    /// <summary>The latest value set, even before its change has been delivered.</summary>
    public T Data => data.value;

    /// <summary>Stores the value; an equal value is ignored.</summary>
    public void SetData(T value) => data.value = value;

    protected override void OnEnabled()
    {
        data.onValueChangeImmediate += onChanged;
        OnEnableSub();
    }

    protected override void OnDisabled()
    {
        OnDisableSub();
        data.onValueChangeImmediate -= onChanged;
    }

    protected virtual void OnEnableSub() { }

    protected virtual void OnDisableSub() { }

    protected abstract void OnValueChanged_Data(T oldValue, T newValue);
}

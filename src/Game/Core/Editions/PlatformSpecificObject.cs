using Engine.Core;

namespace Game.Core.Editions;

/// <summary>
/// Sets its object active or inactive by platform when created. The desktop build stands in for the
/// mobile device the game targets, so the Android override applies.
/// </summary>
public sealed class PlatformSpecificObject : Component
{
    public enum ObjectState { None = 0, Enabled = 1, Disabled = 2 }

    public ObjectState defaultState = ObjectState.Enabled;
    public ObjectState androidOverride;
    public ObjectState iosOverrride;
    public ObjectState tvosOverride;

    protected override void OnCreated()
    {
        bool? decision = Decide(defaultState, null);
        decision = Decide(androidOverride, decision);
        if (decision.HasValue) Object.SetActive(decision.Value);
    }

    private static bool? Decide(ObjectState state, bool? current) => state switch
    {
        ObjectState.Enabled => true,
        ObjectState.Disabled => false,
        _ => current,
    };
}

/// <summary>An object shown only on the mobile device; on the device this build stands in for it stays as authored.</summary>
public sealed class AndroidOnlyObject : Component
{
    protected override void OnEnabled() { }
}

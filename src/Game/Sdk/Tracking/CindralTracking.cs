using Engine.Platform;

namespace Game.Sdk.Tracking;

/// <summary>
/// The factory of the platform's analytics events: each factory returns a builder that holds the event's
/// name and required parameters; optional parameters are added by chained calls and <see cref="BaseTracking.Track"/>
/// sends it as "trackEvent". Titles may derive from it to add or narrow builders.
/// </summary>
public partial class CindralTracking
{
    /// <summary>An event under construction: its name and its parameters in the order they were added.</summary>
    public abstract class BaseTracking
    {
        public string eventName = "";
        public readonly OrderedDictionary<string, object?> parameters = new();

        /// <summary>Adds one parameter; a key already held (or a null key) is an argument error and the first value stays.</summary>
        protected void Add(string key, object? value)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (!parameters.TryAdd(key, value)) throw new ArgumentException($"the event \"{eventName}\" already has the parameter \"{key}\"", nameof(key));
        }

        // Numbers and truth values go in shared boxes where there is one (see EventValues); a long keeps a box of its
        // own (without its overload it would be taken as a float).
        protected void Add(string key, int value) => Add(key, EventValues.Of(value));
        protected void Add(string key, float value) => Add(key, EventValues.Of(value));
        protected void Add(string key, bool value) => Add(key, EventValues.Of(value));
        protected void Add(string key, long value) => Add(key, (object)value);

        /// <summary>Empties the builder for a new event of the name (a caller that sends many keeps one).</summary>
        internal void Restart(string name)
        {
            eventName = name;
            parameters.Clear();
        }

        /// <summary>Sends the event through the SDK; it can be sent again.</summary>
        public void Track() => Cindral.Instance.SendCustomEventInternal(eventName, parameters);
    }

    /// <summary>The builder operations every event has, typed as the event's own builder.</summary>
    public abstract class BaseTracking<TSelf> : BaseTracking where TSelf : BaseTracking<TSelf>
    {
        public TSelf AddCustomParameter(string key, object? value)
        {
            Add(key, value);
            return (TSelf)this;
        }

        public TSelf AddCustomParameter(string key, int value) => AddCustomParameter(key, EventValues.Of(value));
        public TSelf AddCustomParameter(string key, float value) => AddCustomParameter(key, EventValues.Of(value));
        public TSelf AddCustomParameter(string key, bool value) => AddCustomParameter(key, EventValues.Of(value));
        public TSelf AddCustomParameter(string key, long value) => AddCustomParameter(key, (object)value);

        public TSelf AddTransactionId(string transactionId) => AddCustomParameter("transactionId", transactionId);
    }

    public sealed class BaseCustomEvent : BaseTracking<BaseCustomEvent>
    {
        public BaseCustomEvent(string eventName) => this.eventName = eventName;
    }

    /// <summary>"equip": the item equipped, optionally what it was equipped to and unequipped from.</summary>
    public class BaseEquip : BaseTracking<BaseEquip>
    {
        public BaseEquip(string equippedItem)
        {
            eventName = "equip";
            Add("equippedItem", equippedItem);
        }

        public BaseEquip AddEquippedTo(string equippedTo) => AddCustomParameter("equippedTo", equippedTo);

        public BaseEquip AddUnequippedFrom(string unequippedFrom) => AddCustomParameter("unequippedFrom", unequippedFrom);
    }

    public static BaseCustomEvent CustomEvent(string eventName) => new(eventName);

    public static BaseEquip Equip(string equippedItem) => new(equippedItem);
}

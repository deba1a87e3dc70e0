/*
 * Binds a component and a member name to reflection handles, so that a value can be read or
 * written without knowing the member at compile time. Get, Set and GetPropertyType first resolve
 * the name into mField or mProperty, which are kept for later calls. Get and Set then find the
 * object holding the last member of the path and apply the handle to it. Set passes a non-null
 * value through Convert first, and reports failure by returning false.
 */
using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// A reference to a public field or property of a component, optionally through a dotted path of members,
/// read and written by reflection with a small set of value conversions. Numbers in text are read in the
/// invariant culture, so a saved "0.5" means the same under every locale.
/// </summary>
[Serializable]
public class QPPropertyReference
{
    /// <summary>
    /// Static and non-public members are not matched, so a path that names one does not resolve.
    /// </summary>
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public;
    private static readonly int s_Hash = "PropertyBinding".GetHashCode();

    public Component? mTarget;
    public string mName = "";

    /// <summary>
    /// These handles describe the last resolved member. They are not serialized, so a loaded
    /// reference resolves again on first use.
    /// </summary>
    [NonSerialized] private FieldInfo? mField;
    [NonSerialized] private PropertyInfo? mProperty;
    /// <summary>
    /// The path for which cachedTarget was found; PropertyReferenceObj fills both, and only for
    /// dotted names.
    /// </summary>
    [NonSerialized] private string cachedName = "";
    [NonSerialized] private object? cachedTarget;

    public QPPropertyReference() { }

    public QPPropertyReference(Component? target, string fieldName)
    {
        mTarget = target;
        mName = fieldName;
    }

    public Component? target
    {
        get => mTarget;
        // The handles belong to the old target's type, so they are dropped and the next read or
        // write resolves them again.
        set { mTarget = value; mProperty = null; mField = null; }
    }

    public string name
    {
        get => mName;
        // Null is stored as the empty string, which isValid counts as no name.
        set { mName = value ?? ""; mProperty = null; mField = null; }
    }

    public bool isValid => mTarget != null && !string.IsNullOrEmpty(mName);

    public bool isEnabled => mTarget != null && mTarget.Enabled;

    public void Set(Component? target, string fieldName)
    {
        mTarget = target;
        mName = fieldName ?? "";
    }

    public void Clear()
    {
        mTarget = null;
        mName = "";
    }

    public void Reset()
    {
        mField = null;
        mProperty = null;
    }

    public override string ToString() => ToString(mTarget, mName);

    public static string ToString(Component? comp, string? property)
    {
        if (comp == null) return "";
        string typeName = comp.GetType().Name;
        return string.IsNullOrEmpty(property) ? typeName + ".[property]" : typeName + "." + property;
    }

    /// <summary>Resolves the members of the path; true when a field or a property was found.</summary>
    public bool Cache()
    {
        // Cleared first, so an early return leaves no handle from a previous resolve.
        mField = null;
        mProperty = null;
        if (mTarget == null || string.IsNullOrEmpty(mName)) return false;
        Type? type = mTarget.GetType();
        foreach (var segment in mName.Split('.'))
        {
            // From the second segment on, the lookup moves to the declared type of the member just
            // found. For "a.b", the first pass finds a on the target's type and the second finds b
            // on a's type.
            if (mField != null) type = mField.FieldType;
            else if (mProperty != null) type = mProperty.PropertyType;
            if (type == null) break;
            mField = type.GetField(segment, MemberFlags);
            mProperty = type.GetProperty(segment, MemberFlags);
        }
        return mField != null || mProperty != null;
    }

    private void EnsureCached()
    {
        // A resolved handle is reused; a failed lookup leaves both null and is tried again on the
        // next call.
        if (mField == null && mProperty == null && isValid) Cache();
    }

    /// <summary>The object that owns the last member of the path (the target itself for a plain name).</summary>
    private object? PropertyReferenceObj()
    {
        if (!mName.Contains('.')) return mTarget;
        // Only a non-null owner is reused, so a walk that ended in null is repeated next time.
        if (cachedName == mName && cachedTarget != null) return cachedTarget;
        object? current = mTarget;
        FieldInfo? field = null;
        PropertyInfo? property = null;
        foreach (var segment in mName.Split('.'))
        {
            if (current == null) break;
            // Steps into the member found in the previous pass, so the loop stops one member short
            // of the end. For "a.b" it returns the value of a, on which b is then read or written.
            if (field != null) current = field.GetValue(current);
            else if (property != null) current = property.CanRead ? property.GetValue(current) : null;
            if (current == null) break;
            var type = current.GetType();
            field = type.GetField(segment, MemberFlags);
            property = type.GetProperty(segment, MemberFlags);
        }
        cachedName = mName;
        cachedTarget = current;
        return current;
    }

    /// <summary>The member's type: the property's, else the field's, else void.</summary>
    public Type GetPropertyType()
    {
        EnsureCached();
        if (mProperty != null) return mProperty.PropertyType;
        if (mField != null) return mField.FieldType;
        return typeof(void);
    }

    public object? Get()
    {
        EnsureCached();
        var owner = PropertyReferenceObj();
        // A property without a getter reads as null, as does a path broken by a null on the way.
        if (mProperty != null) return owner == null || !mProperty.CanRead ? null : mProperty.GetValue(owner);
        if (mField != null) return owner == null ? null : mField.GetValue(owner);
        return null;
    }

    public bool Set(object? value)
    {
        EnsureCached();
        if (mField == null && mProperty == null) return false;
        var owner = PropertyReferenceObj();
        if (owner == null) return false;
        // Null skips conversion and goes straight to the member; a failure here returns false
        // without logging.
        if (value == null)
        {
            try
            {
                if (mField != null) { mField.SetValue(owner, null); return true; }
                if (mProperty!.CanWrite) { mProperty.SetValue(owner, null); return true; }
            }
            catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException)
            {
                return false;
            }
        }
        // A null gets this far only for a property without a setter, and the result is then false
        // either way.
        if (!Convert(ref value)) return false;
        try
        {
            if (mField != null) { mField.SetValue(owner, value); return true; }
            if (mProperty!.CanWrite) { mProperty.SetValue(owner, value); return true; }
        }
        catch (Exception e) when (e is ArgumentException or TargetException or TargetInvocationException)
        {
            QPGUIDebug.LogError("QPPropertyReference::Set " + e.Message);
        }
        return false;
    }

    /// <summary>Converts the value to the member's type; a none value passes only for a reference type.</summary>
    public bool Convert(ref object? value)
    {
        if (mTarget == null) return false;
        var to = GetPropertyType();
        // Null passes for a string or int? member and fails for an int one.
        if (value == null) return !to.IsValueType || Nullable.GetUnderlyingType(to) != null;
        var from = value.GetType();
        if (Convert(ref value, from, to)) return true;
        QPGUIDebug.LogError("Unable to convert " + from + " to " + to);
        return false;
    }

    public static bool Convert(Type from, Type to)
    {
        // With no value to parse, only an assignable type or a string goal gives true; string to
        // int gives false.
        object? none = null;
        return Convert(ref none, from, to);
    }

    public static bool Convert(object? value, Type to)
    {
        // Null is treated as already having the goal type, so it passes. Any converted value stays
        // local; the caller gets only the answer.
        if (value == null) return Convert(ref value, to, to);
        return Convert(ref value, value.GetType(), to);
    }

    /// <summary>The conversion rules: assignable, to text, text or float to int, text to float; anything else fails.</summary>
    public static bool Convert(ref object? value, Type from, Type to)
    {
        // Tested first, so a value that already fits is passed on unchanged.
        if (to.IsAssignableFrom(from)) return true;
        if (to == typeof(string))
        {
            value = value != null ? value.ToString() : "null";
            return true;
        }
        if (value == null) return false;
        if (to == typeof(int))
        {
            if (from == typeof(string))
            {
                // Integer style takes no decimal point: "12" becomes 12, while "1.5" fails and
                // leaves the value as it was.
                if (!int.TryParse((string)value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) return false;
                value = parsed;
                return true;
            }
            if (from == typeof(float))
            {
                // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
                value = (int)Math.Round((float)value, MidpointRounding.ToEven);
                return true;
            }
            return false;
        }
        if (to == typeof(float) && from == typeof(string))
        {
            if (!float.TryParse((string)value, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)) return false;
            value = parsed;
            return true;
        }
        return false;
    }

    public override bool Equals(object? obj)
    {
        // A reference lacking a target or a name equals null.
        if (obj == null) return !isValid;
        if (obj is QPPropertyReference other) return mTarget == other.mTarget && string.Equals(mName, other.mName);
        return false;
    }

    /// <summary>
    /// The same for all instances, so equal references hash alike and changing the target or name
    /// does not move one within a hash table; lookups there rely on Equals.
    /// </summary>
    public override int GetHashCode() => s_Hash;
}

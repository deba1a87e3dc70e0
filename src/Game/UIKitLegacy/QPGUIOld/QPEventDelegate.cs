/*
 * Stores a call to a component's method by target and name, or wraps a plain delegate, and
 * performs it on demand. Constructors, Set and the target and methodName setters only record what
 * to call and drop earlier results; the first read of parameters, isValid or isEnabled, or the
 * first Execute, runs Cache. Cache leaves either a bound mCachedCallback, or mMethod with
 * mParameterInfos for a method that takes arguments, or neither when the lookup fails. Execute
 * tries them in that order. The private fields are not serialised, so a loaded instance starts
 * from target, name and parameter records and is resolved again.
 */
using System.Reflection;
using Engine.Core;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// A serialisable callback: a target component and the name of one of its void instance methods (optionally
/// reached through a dotted path of public fields and properties), with parameter records. The method is
/// looked up by reflection on the target's run-time type once and cached; a parameterless one is bound into a
/// <see cref="Callback"/>. A name that does not resolve is reported through the kit's logger and the call is
/// skipped; nothing but the named member of the named target is ever called.
/// </summary>
[Serializable]
public partial class QPEventDelegate
{
    public delegate void Callback();

    /// <summary>
    /// DeclaredOnly limits each lookup to one type because Cache climbs the base types itself. That
    /// climb is what finds private methods of a base class, which reflection does not return when
    /// asked on the derived type.
    /// </summary>
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public;
    /// <summary>
    /// One hash for all instances. Equality depends on a target and name that can change, so a hash
    /// made from them could go stale while the instance sits in a hashed collection.
    /// </summary>
    private static readonly int s_Hash = "QPEventDelegate".GetHashCode();

    /// <summary>Where a dotted path led: the type and object the method is looked up on, and its name.</summary>
    public sealed class MethodMetadata
    {
        public Type? type;
        public object? target;
        public string functionName = "";
    }

    /// <summary>One argument: a fixed value, or a field or property read from an object at call time, or the object itself.</summary>
    [Serializable]
    public class Parameter
    {
        public object? obj;
        public string field = "";
        /// <summary>
        /// An explicit value. While it is not null it wins over obj and field; Execute also stores
        /// by-reference results here.
        /// </summary>
        [NonSerialized] public object? mValue;
        [NonSerialized] public Type expectedType = typeof(void);
        /// <summary>
        /// Set on the first read of value that gets past mValue. The member lookup is not repeated
        /// after that, so obj and field should be final by then.
        /// </summary>
        [NonSerialized] public bool cached;
        [NonSerialized] public PropertyInfo? propInfo;
        [NonSerialized] public FieldInfo? fieldInfo;

        public Parameter() { }

        public Parameter(object? obj, string field)
        {
            this.obj = obj;
            this.field = field ?? "";
        }

        public Parameter(object? value) => mValue = value;

        public object? value
        {
            get
            {
                // The order is explicit value, then the named member of obj, then obj itself. With
                // obj set to a label and field "text", each read returns the label's current text;
                // with field empty, or naming no public member, it returns the label.
                if (mValue != null) return mValue;
                if (!cached)
                {
                    cached = true;
                    fieldInfo = null;
                    propInfo = null;
                    if (obj != null && !string.IsNullOrEmpty(this.field))
                    {
                        var type = obj.GetType();
                        // A property is tried before a field of the same name. Only the member is
                        // remembered, not its value, so later reads see changes in obj.
                        propInfo = type.GetProperty(this.field, MemberFlags);
                        if (propInfo != null) return propInfo.CanRead ? propInfo.GetValue(obj) : null;
                        fieldInfo = type.GetField(this.field, MemberFlags);
                    }
                }
                if (propInfo != null) return propInfo.CanRead ? propInfo.GetValue(obj) : null;
                if (fieldInfo != null) return fieldInfo.GetValue(obj);
                return obj;
            }
            // Assigning null removes the explicit value, and reads go back to obj and field.
            set => mValue = value;
        }

        public Type type => mValue != null ? mValue.GetType() : obj == null ? typeof(void) : obj.GetType();
    }

    public string description = "";
    public Component? mTarget;
    public string mMethodName = "";
    public Parameter[]? mParameters;
    public bool oneShot;

    /// <summary>
    /// Bound call for a parameterless method, or the delegate handed to Set. When it is not null,
    /// Execute uses it and ignores mMethod.
    /// </summary>
    [NonSerialized] private Callback? mCachedCallback;
    /// <summary>
    /// True for a delegate whose target is not a Component, such as a static method. It has no
    /// target or name to look up, so Cache leaves it alone.
    /// </summary>
    [NonSerialized] private bool mRawDelegate;
    /// <summary>
    /// Means that a lookup was tried, not that it succeeded. A failed one is therefore logged once
    /// and not repeated until DropCache runs.
    /// </summary>
    [NonSerialized] private bool mCached;
    [NonSerialized] private MethodInfo? mMethod;
    /// <summary>
    /// The object the method is invoked on. It differs from mTarget when the name is a dotted path.
    /// </summary>
    [NonSerialized] private object? mMethodTarget;
    [NonSerialized] private ParameterInfo[]? mParameterInfos;
    /// <summary>
    /// Argument array reused between calls; its entries are cleared after each call so that it does
    /// not keep the arguments alive.
    /// </summary>
    [NonSerialized] private object?[]? mArgs;

    public QPEventDelegate() { }

    public QPEventDelegate(Callback? callback) => Set(callback);

    public QPEventDelegate(Component? target, string methodName) => Set(target, methodName);

    public Component? target
    {
        get => mTarget;
        set
        {
            mTarget = value;
            DropCache();
        }
    }

    public string methodName
    {
        get => mMethodName;
        set
        {
            mMethodName = value ?? "";
            DropCache();
        }
    }

    /// <summary>
    /// Resolves the method first, so the records exist and can be filled before the first Execute.
    /// The result is null for a parameterless method. Set the target and name before filling them,
    /// because changing either discards the records.
    /// </summary>
    public Parameter[]? parameters
    {
        get
        {
            if (!mCached) Cache();
            return mParameters;
        }
    }

    /// <summary>
    /// True when there is something to call or look up. A name that matches no method still counts
    /// as valid here; Execute is what reports that case by returning false.
    /// </summary>
    public bool isValid
    {
        get
        {
            if (!mCached) Cache();
            return (mRawDelegate && mCachedCallback != null) || (mTarget != null && !string.IsNullOrEmpty(mMethodName));
        }
    }

    /// <summary>
    /// A raw delegate has no component that could be disabled, so it counts as enabled; otherwise
    /// the target's own Enabled decides.
    /// </summary>
    public bool isEnabled
    {
        get
        {
            if (!mCached) Cache();
            if (mRawDelegate && mCachedCallback != null) return true;
            return mTarget != null && mTarget.Enabled;
        }
    }

    /// <summary>
    /// Forgets everything derived from the target and name. The parameter records go too, because
    /// they were sized and typed for the old method's signature.
    /// </summary>
    private void DropCache()
    {
        mCachedCallback = null;
        mRawDelegate = false;
        mCached = false;
        mMethod = null;
        mMethodTarget = null;
        mParameterInfos = null;
        mParameters = null;
        mArgs = null;
    }

    public void Set(Callback? callback)
    {
        Clear();
        if (callback == null || callback.Method == null) return;
        // With a component behind the delegate, target and name are kept as well, so the call can
        // be found again by name after serialisation. Other delegates live only in
        // mCachedCallback.
        if (callback.Target is Component component)
        {
            mTarget = component;
            mMethodName = callback.Method.Name;
        }
        else
        {
            mRawDelegate = true;
        }
        mCachedCallback = callback;
    }

    public void Set(Component? target, string methodName)
    {
        Clear();
        mTarget = target;
        mMethodName = methodName ?? "";
    }

    public void Clear()
    {
        mTarget = null;
        mMethodName = "";
        DropCache();
    }

    // ---- lookup ----------------------------------------------------------------------------------

    private void Cache()
    {
        // Marked before any early return, so that each outcome below, failure included, counts as
        // done.
        mCached = true;
        if (mRawDelegate) return;
        // The delegate given to Set already matches the target and name, so no reflection is
        // needed.
        if (mCachedCallback != null && ReferenceEquals(mCachedCallback.Target, mTarget) && mCachedCallback.Method.Name == mMethodName) return;
        if (mTarget == null || string.IsNullOrEmpty(mMethodName)) return;

        var meta = FindType(mTarget, mTarget.GetType(), mMethodName);
        string name = meta.functionName;
        MethodInfo? method = null;
        // Climbs from the run-time type towards object and stops at the first match, so the most
        // derived declaration wins.
        for (var type = meta.type; type != null && method == null; type = type.BaseType)
        {
            try { method = type.GetMethod(name, MethodFlags); }
            catch (AmbiguousMatchException) { method = null; }
        }
        // meta.target is null when a member on the dotted path held null; there is then no
        // instance to call.
        if (method == null || meta.target == null)
        {
            QPGUIDebug.LogError("Could not find method '" + name + "' on " + (meta.type?.Name ?? mTarget.GetType().Name), mTarget);
            return;
        }
        if (method.ReturnType != typeof(void))
        {
            QPGUIDebug.LogError(mTarget.GetType() + "." + name + " must have a 'void' return type.", mTarget);
            return;
        }
        if (method.ContainsGenericParameters)
        {
            QPGUIDebug.LogError(mTarget.GetType() + "." + name + " cannot be called by name: it is generic.", mTarget);
            return;
        }
        mMethod = method;
        mMethodTarget = meta.target;
        var infos = method.GetParameters();
        if (infos.Length > 0)
        {
            mParameterInfos = infos;
            // Execute must take the reflective route for a method with parameters, as Callback
            // takes none.
            mCachedCallback = null;
            // Existing records, such as deserialised ones, are kept when their count fits the
            // signature; otherwise empty ones replace them.
            if (mParameters == null || mParameters.Length != infos.Length)
            {
                mParameters = new Parameter[infos.Length];
                for (int i = 0; i < infos.Length; i++) mParameters[i] = new Parameter();
            }
            for (int i = 0; i < infos.Length; i++) mParameters[i].expectedType = infos[i].ParameterType;
            return;
        }
        // Binding once makes later calls plain delegate calls, and an exception thrown by the
        // method reaches the caller unwrapped.
        mCachedCallback = (Callback)Delegate.CreateDelegate(typeof(Callback), meta.target, method);
        mArgs = null;
        mParameters = null;
    }

    /// <summary>Follows a dotted path of public fields and properties from an object to the owner of the named method.</summary>
    private static MethodMetadata FindType(object? obj, Type type, string name)
    {
        // Takes one segment per turn. For "panel.button.Press" it steps into panel, then into
        // button, and returns "Press" with the button as target. A segment that matches no
        // readable member ends the walk and is itself returned as the method name.
        while (true)
        {
            int dot = name.IndexOf('.');
            string head = dot < 0 ? name : name[..dot];
            string rest = dot < 0 ? "" : name[(dot + 1)..];
            Type? memberType = null;
            object? memberValue = null;
            bool matched = false;
            if (rest.Length > 0)
            {
                var field = type.GetField(head, MemberFlags);
                if (field != null)
                {
                    matched = true;
                    memberType = field.FieldType;
                    memberValue = obj == null ? null : field.GetValue(obj);
                }
                else if (type.GetProperty(head, MemberFlags) is { CanRead: true } property && property.GetIndexParameters().Length == 0)
                {
                    matched = true;
                    memberType = property.PropertyType;
                    memberValue = obj == null ? null : property.GetValue(obj);
                }
            }
            if (!matched) return new MethodMetadata { type = type, target = obj, functionName = head };
            obj = memberValue;
            // The value's run-time type is preferred, so members of a derived class can be
            // reached. A null value falls back to the declared type, which lets the error message
            // still name a type.
            type = memberValue?.GetType() ?? memberType!;
            name = rest;
        }
    }

    // ---- execution -------------------------------------------------------------------------------

    /// <summary>Calls the method; false when it could not be resolved.</summary>
    public bool Execute()
    {
        if (!mCached) Cache();
        if (mCachedCallback != null)
        {
            mCachedCallback();
            return true;
        }
        if (mMethod == null) return false;
        if (mParameterInfos == null || mParameterInfos.Length == 0)
        {
            mMethod.Invoke(mMethodTarget, null);
            return true;
        }
        int count = mParameters!.Length;
        if (mArgs == null || mArgs.Length != count) mArgs = new object?[count];
        for (int i = 0; i < count; i++) mArgs[i] = mParameters[i].value;
        try
        {
            mMethod.Invoke(mMethodTarget, mArgs);
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException)
        {
            QPGUIDebug.LogError(CallError(e));
        }
        for (int i = 0; i < count; i++)
        {
            var info = mParameterInfos[i];
            // Copies ref and out results back to the records, where the caller can read them. As
            // explicit values they are also what the next call passes.
            if (info.IsIn || info.IsOut || info.ParameterType.IsByRef) mParameters[i].mValue = mArgs[i];
            mArgs[i] = null;
        }
        return true;
    }

    /// <summary>
    /// Must run before Execute clears mArgs, since the received types are read from it.
    /// </summary>
    private string CallError(Exception e)
    {
        string expected = mParameterInfos!.Length == 0 ? "no arguments" : string.Join(", ", mParameterInfos.Select(p => p.ParameterType.ToString()));
        string received = mArgs!.Length == 0 ? "no arguments" : string.Join(", ", mArgs.Select(a => a?.GetType().ToString() ?? "null"));
        string owner = mTarget != null ? mTarget.GetType() + "." : "";
        return "Error calling " + owner + mMethod!.Name + ": " + e.Message + "\n  Expected: " + expected + "\n  Received: " + received + "\n";
    }

    // ---- equality and text -----------------------------------------------------------------------

    public override bool Equals(object? obj)
    {
        // An instance with nothing to call equals null. Reading isValid may trigger the lookup.
        if (obj == null) return !isValid;
        if (obj is Callback callback)
        {
            if (callback == mCachedCallback) return true;
            // A different delegate object still matches when it has the same component and method
            // name.
            return callback.Target is Component component && component == mTarget && callback.Method.Name == mMethodName;
        }
        if (obj is QPEventDelegate other) return mTarget == other.mTarget && string.Equals(mMethodName, other.mMethodName);
        return false;
    }

    public override int GetHashCode() => s_Hash;

    public override string ToString()
    {
        if (mTarget != null)
        {
            string typeName = mTarget.GetType().Name;
            if (string.IsNullOrEmpty(mMethodName)) return typeName + "/[delegate]";
            // The description replaces the method name when there is one: "Button/Press" becomes
            // "Button/Open shop".
            return typeName + "/" + (string.IsNullOrEmpty(description) ? mMethodName : description);
        }
        return mRawDelegate ? "[delegate]" : "";
    }
}

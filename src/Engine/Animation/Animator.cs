/*
 * Turns parameters into layer states and fades, and those into one pose per update. Most entry
 * points go through Bound, which calls Rebind when the assigned controller is not the one last
 * bound, so layers and parameter tables belong to the same controller. Update advances the layers,
 * samples them in order into the shared pose buffer, applies it, then runs an IK pass for each
 * marked layer. The callbacks of that pass fill the goal and look-at fields, which SolveIK reads
 * straight afterwards. Enabling registers the animator with the AnimationSystem of the current
 * world, which then calls Update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object's hierarchy: parameters and triggers
/// drive transitions, cross-fades blend two states, layers override the ones below by their weight. After
/// sampling, layers marked for IK call <c>OnIKPass</c> on the object's components, whose goals, body pose and
/// look-at are then solved on the <see cref="humanBones"/> skeleton. Runs after the late callbacks.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Assigning another controller takes effect at the next call that goes through Bound, which
    /// resets states and parameters. Layers or parameters added to the controller already bound are
    /// picked up only by an explicit Rebind.
    /// </summary>
    public AnimatorController? runtimeAnimatorController;
    /// <summary>The skeleton IK and the body pose act on; null for a non-humanoid.</summary>
    public HumanBones? humanBones;
    /// <summary>
    /// Scales the fades as well as the state times, since both advance by the same scaled delta: at
    /// 0 a running fade stands still too.
    /// </summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>Kept for content; root motion is never applied.</summary>
    public bool applyRootMotion;

    /// <summary>
    /// The parameter tables are keyed by StringToHash of the name. Rebind writes an entry in
    /// floats, ints and bools for each parameter whatever its type, so an id found in types can be
    /// looked up in these three without a test.
    /// </summary>
    private readonly Dictionary<int, float> floats = new();
    private readonly Dictionary<int, int> ints = new();
    private readonly Dictionary<int, bool> bools = new();
    /// <summary>
    /// An id in the set is a raised trigger. It stays raised over any number of frames until a
    /// transition uses it, ResetTrigger removes it or Rebind clears the set.
    /// </summary>
    private readonly HashSet<int> triggers = new();
    private readonly Dictionary<int, AnimatorControllerParameterType> types = new();
    private LayerState[] layers = Array.Empty<LayerState>();
    private readonly PoseBuffer pose = new();
    private readonly BindingTargets targets = new();
    // The components of the IK pass, gathered again only once the object's component list differs from the one
    // they were gathered from (a component's callbacks are fixed when it is added).
    private readonly List<Component> ikReceivers = new();
    /// <summary>
    /// A copy of the component list as last seen, compared by reference. It may be longer than the
    /// list, so ikGatheredCount says how much of it counts; the initial -1 matches no length and
    /// forces the first gathering.
    /// </summary>
    private Component[] ikGatheredFrom = Array.Empty<Component>();
    private int ikGatheredCount = -1;
    /// <summary>
    /// Indexed by the AvatarIKGoal value, which must lie in 0 to 3. Goals and weights carry over
    /// from frame to frame until they are set again; Rebind leaves them as they are.
    /// </summary>
    private readonly IKGoal[] goals = new IKGoal[4];
    private float lookWeight, lookBody, lookHead = 1f, lookEyes, lookClamp = 0.5f;
    private Vector3 lookPosition;
    private bool inIKPass;
    private AnimatorController? bound;

    /// <summary>
    /// The run of one layer. next is non-null only during a fade, and the fade fields and nextTime
    /// mean something only then. It is a class so that FindState can hand out a layer whose changes
    /// reach the array.
    /// </summary>
    private sealed class LayerState
    {
        public AnimatorControllerLayer data = null!;
        public AnimatorState? current, next;
        public float time, nextTime, fadeElapsed, fadeDuration, weight;
    }

    /// <summary>
    /// The set flags keep a weight on its own from pulling a limb to the zero position or rotation:
    /// SolveIK needs both a weight and a target.
    /// </summary>
    private struct IKGoal
    {
        public Vector3 position;
        public Quaternion rotation;
        public float positionWeight, rotationWeight;
        public bool positionSet, rotationSet;
    }

    /// <summary>A stable id of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: the same id for the same name in every run.
        uint h = 2166136261;
        // Whole UTF-16 units are mixed in, not bytes, so ids for names outside ASCII differ from a
        // byte-wise FNV-1a of the same text.
        foreach (char ch in name)
        {
            h ^= ch;
            // The product is meant to wrap modulo 2^32; in a checked context this would throw.
            h *= 16777619;
        }
        return (int)h;
    }

    public bool IsHuman => humanBones != null && humanBones.Count > 0;
    public int LayerCount => Bound().Length;
    public bool HasBoundPlayables => runtimeAnimatorController != null;

    private LayerState[] Bound()
    {
        if (bound != runtimeAnimatorController) Rebind();
        return layers;
    }

    /// <summary>Back to the controller's defaults: default states at time 0, parameters reset.</summary>
    public void Rebind()
    {
        // Stored before the null test, so that having no controller also counts as bound and Bound
        // does not rebind on each call.
        bound = runtimeAnimatorController;
        floats.Clear(); ints.Clear(); bools.Clear(); triggers.Clear(); types.Clear();
        if (bound == null) { layers = Array.Empty<LayerState>(); return; }
        foreach (var p in bound.parameters)
        {
            int id = StringToHash(p.name);
            types[id] = p.type;
            floats[id] = p.defaultFloat;
            ints[id] = p.defaultInt;
            bools[id] = p.defaultBool;
        }
        // A layer whose default state is not found starts in its first state; without any states
        // current stays null, and Advance and Sample pass over the layer.
        layers = bound.layers.Select((l, i) => new LayerState
        {
            data = l,
            current = l.Find(l.defaultState) ?? l.states.FirstOrDefault(),
            weight = i == 0 ? 1f : l.defaultWeight,
        }).ToArray();
    }

    // ---- parameters ------------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    /// <summary>
    /// The setters go through Check: an unknown id or a parameter of another type changes nothing
    /// and logs a warning.
    /// </summary>
    public void SetFloat(int id, float value) { if (Check(id, AnimatorControllerParameterType.Float)) floats[id] = value; }
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// The getters do not check the type. An unknown id reads 0, and an id of another type reads
    /// the default stored for it in this table.
    /// </summary>
    public float GetFloat(int id) { Bound(); return floats.TryGetValue(id, out var v) ? v : 0f; }
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { if (Check(id, AnimatorControllerParameterType.Int)) ints[id] = value; }
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) { Bound(); return ints.TryGetValue(id, out var v) ? v : 0; }
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { if (Check(id, AnimatorControllerParameterType.Bool)) bools[id] = value; }
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) { Bound(); return bools.TryGetValue(id, out var v) && v; }
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { if (Check(id, AnimatorControllerParameterType.Trigger)) triggers.Add(id); }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => triggers.Remove(id);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    private bool Check(int id, AnimatorControllerParameterType type)
    {
        // Must come before types is read. Otherwise a value set right after a controller was
        // assigned would be tested against the old parameters and then wiped by the later Rebind.
        Bound();
        if (types.TryGetValue(id, out var t) && t == type) return true;
        Log.Warning($"Animator::Set{type} '{Name}' has no {type} parameter with id {id}");
        return false;
    }

    // ---- states ----------------------------------------------------------------------------------

    /// <summary>Jumps to a state (by name or either hash) on a layer (-1: the first layer that has it) at a normalised time.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateHash, layer, out var l, out var state)) return;
        // A cut: any running fade is dropped, and playing the state that is already current
        // restarts it. The default of negative infinity stands for time 0; 0.5 on a state of
        // length 2 starts at 1.
        l.current = state;
        l.next = null;
        l.time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length;
    }

    /// <summary>Fades to a state over a duration given as a fraction of the target state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // This lookup only supplies the length that turns the fraction into seconds: 0.25 of a
        // state of length 2 fades for 0.5. The call below searches again in the same order and so
        // finds the same state.
        if (!FindState(StringToHash(stateName), layer, out _, out var state)) return;
        CrossFadeInFixedTime(stateName, normalizedDuration * state.Length, layer, normalizedTime);
    }

    /// <summary>Fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(StringToHash(stateName), layer, out var l, out var state)) return;
        StartTransition(l, state, seconds, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length);
    }

    private bool FindState(int hash, int layer, out LayerState l, out AnimatorState state)
    {
        // Layers are searched in order and the first match wins, by bare state name or by
        // "layer.state". A layer index past the end matches nothing and ends in the warning; the
        // out values are then null, so callers must test the result.
        var all = Bound();
        for (int i = 0; i < all.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            foreach (var s in all[i].data.states)
            {
                if (StringToHash(s.name) == hash || StringToHash(all[i].data.name + "." + s.name) == hash)
                {
                    l = all[i];
                    state = s;
                    return true;
                }
            }
        }
        Log.Warning($"Animator::Play '{Name}' has no state with hash {hash}");
        l = null!;
        state = null!;
        return false;
    }

    private static void StartTransition(LayerState l, AnimatorState state, float seconds, float startTime)
    {
        // No duration means a cut, with no fade left behind.
        if (seconds <= 0f)
        {
            l.current = state;
            l.next = null;
            l.time = startTime;
            return;
        }
        // The current state is kept and plays on under the fade. Starting during another fade
        // replaces its target and counts from 0 again, still with the same outgoing state.
        l.next = state;
        l.nextTime = startTime;
        l.fadeElapsed = 0f;
        l.fadeDuration = seconds;
    }

    /// <summary>
    /// The range test calls Bound before the field is read, so layers is already the rebuilt array
    /// if the controller changed. The layer accessors below rely on the same order.
    /// </summary>
    public bool IsInTransition(int layer) => layer >= 0 && layer < Bound().Length && layers[layer].next != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var all = Bound();
        if (layer < 0 || layer >= all.Length) return default;
        var l = all[layer];
        return new AnimatorStateInfo(l.data.name, l.current, l.time, StateSpeed(l.current));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var all = Bound();
        if (layer < 0 || layer >= all.Length || all[layer].next == null) return default;
        var l = all[layer];
        return new AnimatorStateInfo(l.data.name, l.next, l.nextTime, StateSpeed(l.next));
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < Bound().Length ? layers[layer].weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < Bound().Length) layers[layer].weight = MathX.Clamp01(weight);
    }

    public string GetLayerName(int layer) => layer >= 0 && layer < Bound().Length ? layers[layer].data.name : "";

    private float StateSpeed(AnimatorState? s)
    {
        if (s == null) return 0f;
        // The parameter multiplies the state's own speed: 2 with a parameter at 0.5 gives 1. A
        // named parameter the controller lacks reads 0, which stops the state.
        float k = s.speedParameter.Length > 0 ? GetFloat(s.SpeedParameterHash) : 1f;
        return s.speed * k;
    }

    // ---- IK --------------------------------------------------------------------------------------

    public Transform? GetBoneTransform(HumanBodyBones bone) => humanBones?[bone];

    /// <summary>The body (hips) position in world space; settable during the IK pass.</summary>
    public Vector3 BodyPosition
    {
        // Without a hips bone this reads the object's own transform, while the setter does
        // nothing, so the object itself is not moved.
        get => humanBones?[HumanBodyBones.Hips]?.Position ?? Transform.Position;
        set { if (humanBones?[HumanBodyBones.Hips] is { } hips) hips.Position = value; }
    }

    public Quaternion BodyRotation
    {
        get => humanBones?[HumanBodyBones.Hips]?.Rotation ?? Transform.Rotation;
        set { if (humanBones?[HumanBodyBones.Hips] is { } hips) hips.Rotation = value; }
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) { goals[(int)goal].position = position; goals[(int)goal].positionSet = true; }
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) { goals[(int)goal].rotation = rotation; goals[(int)goal].rotationSet = true; }
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].positionWeight = MathX.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].rotationWeight = MathX.Clamp01(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].positionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].rotationWeight;

    /// <summary>
    /// Until a position has been set, this gives the limb end's present position, which lets a
    /// callback start from the animated pose. Without that bone it is zero.
    /// </summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal) =>
        goals[(int)goal].positionSet ? goals[(int)goal].position : humanBones?.Limb(goal).End?.Position ?? Vector3.Zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) =>
        goals[(int)goal].rotationSet ? goals[(int)goal].rotation : humanBones?.Limb(goal).End?.Rotation ?? Quaternion.Identity;

    public void SetLookAtPosition(Vector3 position) => lookPosition = position;

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookWeight = MathX.Clamp01(weight);
        lookBody = MathX.Clamp01(bodyWeight);
        lookHead = MathX.Clamp01(headWeight);
        lookEyes = MathX.Clamp01(eyesWeight);
        lookClamp = MathX.Clamp01(clampWeight);
    }

    public float LookAtWeight => lookWeight;
    public float LookAtHeadWeight => lookHead;

    // ---- the frame -------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        var system = AnimationSystem.Current;
        // Set before registering, so the pose has the world's shared memo by the time the system
        // first calls Update.
        pose.memo = system.Memo;
        system.Add(this);
    }

    protected internal override void OnDisabled() => AnimationSystem.Current.Remove(this);

    /// <summary>Advances the states by <paramref name="deltaTime"/> seconds, samples the pose and runs the IK pass.</summary>
    public void Update(float deltaTime)
    {
        // Each stage covers all layers before the next begins. Layers advance in index order, so a
        // trigger used by a lower layer is already gone when a higher one tests it. IK follows
        // Apply because it bends the bones from the pose just sampled.
        var all = Bound();
        float dt = deltaTime * speed;
        for (int i = 0; i < all.Length; i++) Advance(all[i], dt);
        // Layer 0 counts in full whatever weight SetLayerWeight stored for it.
        for (int i = 0; i < all.Length; i++) Sample(all[i], i == 0 ? 1f : all[i].weight);
        pose.Apply();
        for (int i = 0; i < all.Length; i++)
            if (all[i].data.iKPass) RunIKPass(i);
    }

    private void Advance(LayerState l, float dt)
    {
        if (l.current == null) return;
        // Kept so that FindTransition can tell whether this step crossed an exit time.
        float previousTime = l.time;
        l.time += dt * StateSpeed(l.current);
        if (l.next != null)
        {
            l.nextTime += dt * StateSpeed(l.next);
            l.fadeElapsed += dt;
            if (l.fadeElapsed >= l.fadeDuration)
            {
                // The incoming state takes over with the time it has already played, so its motion
                // does not jump back when the fade ends.
                l.current = l.next;
                l.time = l.nextTime;
                l.next = null;
            }
            // Transitions are not looked for during a fade, nor in the step that ends it. A
            // trigger raised meanwhile waits.
            return;
        }
        if (l.data.anyStateTransitions.Count == 0 && l.current.transitions.Count == 0) return;
        // The state's length is wanted only for the exit times of its transitions.
        float length = l.current.Length;
        // With no length both values are 0, so no exit time is ever crossed and only transitions
        // without one can fire.
        float previousNormalized = length > 0f ? previousTime / length : 0f;
        float normalized = length > 0f ? l.time / length : 0f;
        // Transitions from any state are tried first and win over the state's own.
        var transition = FindTransition(l.data.anyStateTransitions, l.current, previousNormalized, normalized, true)
            ?? FindTransition(l.current.transitions, l.current, previousNormalized, normalized, false);
        if (transition == null) return;
        // Resolved before the triggers are used up, so an unknown destination leaves them raised.
        var target = l.data.Find(transition.destinationState);
        if (target == null)
        {
            Log.Warning($"Animator '{Name}' transition to unknown state '{transition.destinationState}'");
            return;
        }
        foreach (var c in transition.conditions)
            if (types.TryGetValue(c.ParameterHash, out var t) && t == AnimatorControllerParameterType.Trigger)
                triggers.Remove(c.ParameterHash);
        StartTransition(l, target, transition.duration, 0f);
    }

    private AnimatorStateTransition? FindTransition(List<AnimatorStateTransition> list, AnimatorState from, float before, float now, bool fromAny)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Without this, a condition that stays true would restart the state again and again
            // through its own any-state transition.
            if (fromAny && t.destinationState == from.name) continue;
            // An exit time passes in the step that crosses it: with 0.75, going from 0.7 to 0.8
            // passes and from 0.8 to 0.9 does not. A looping state also passes on entering a new
            // lap, as from 1.9 to 2.05 where the whole part goes from 1 to 2. If the conditions
            // fail in that step, the transition has to wait for the next such step.
            if (t.hasExitTime && !(now >= t.exitTime && (before < t.exitTime || from.IsLooping && MathF.Floor(now) > MathF.Floor(before)))) continue;
            // A transition with neither exit time nor conditions never fires. With an exit time
            // alone it does, since AllHold is true for an empty list.
            if (!t.hasExitTime && t.conditions.Count == 0) continue;
            if (AllHold(t.conditions)) return t;
        }
        return null;
    }

    private bool AllHold(List<AnimatorCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        int id = c.ParameterHash;
        if (!types.TryGetValue(id, out var type)) return false;
        // Each type is brought to a float so that one set of comparisons serves all: true and a
        // raised trigger are 1. Integers beyond 2^24 lose precision here, so 16777217 compares
        // equal to 16777216.
        float value = type switch
        {
            AnimatorControllerParameterType.Float => floats[id],
            AnimatorControllerParameterType.Int => ints[id],
            AnimatorControllerParameterType.Bool => bools[id] ? 1f : 0f,
            _ => triggers.Contains(id) ? 1f : 0f,
        };
        // If and IfNot test against zero for numbers too, so a float of 0.5 satisfies If. Equals
        // is exact, without tolerance.
        return c.mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > c.threshold,
            AnimatorConditionMode.Less => value < c.threshold,
            AnimatorConditionMode.Equals => value == c.threshold,
            _ => value != c.threshold,
        };
    }

    private void Sample(LayerState l, float weight)
    {
        if (weight <= 0f || l.current == null) return;
        var root = Transform;
        // The outgoing clip keeps the layer's full weight during a fade; only the incoming one,
        // sampled after it, is scaled.
        if (l.current.motion is { } clip) clip.Sample(targets.For(clip, root), clip.WrapTime(SampleTime(l.current, l.time)), pose, weight);
        if (l.next?.motion is { } nextClip)
        {
            // The share of the incoming clip: 0.1 into a fade of 0.4 gives 0.25, and on a layer of
            // weight 0.5 the clip is sampled at 0.125.
            float f = l.fadeDuration > 0f ? MathX.Clamp01(l.fadeElapsed / l.fadeDuration) : 1f;
            nextClip.Sample(targets.For(nextClip, root), nextClip.WrapTime(SampleTime(l.next, l.nextTime)), pose, weight * f);
        }
    }

    /// <summary>
    /// The offset is a fraction of the state's length: 0.25 on a length of 2 samples 0.5 later. It
    /// shifts only the sampled time; exit times are judged on the unshifted one.
    /// </summary>
    private float SampleTime(AnimatorState state, float time) =>
        state.cycleOffsetParameter.Length > 0 ? time + GetFloat(state.CycleOffsetParameterHash) * state.Length : time;

    private void RunIKPass(int layerIndex)
    {
        // A callback that calls Update on this animator would come back here; the inner pass is
        // skipped instead of recursing.
        if (inIKPass) return;
        inIKPass = true;
        try
        {
            // The receivers are gathered first: a callback may add or remove components.
            GatherIKReceivers();
            for (int i = 0; i < ikReceivers.Count; i++)
            {
                var c = ikReceivers[i];
                // Tested at the moment of the call, since an earlier receiver may have disabled
                // this one.
                if (!c.IsActiveAndEnabled) continue;
                // A receiver that throws is logged and the others still run, as does the solve.
                try { c.OnIKPass(layerIndex); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} callback "); }
            }
            // Runs once per marked layer, so with two such layers the second solve starts from
            // bones the first has already moved.
            SolveIK();
        }
        finally
        {
            inIKPass = false;
        }
    }

    private void GatherIKReceivers()
    {
        // A view straight into the list's storage, valid only while the list is not changed; no
        // callback runs in this method.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Object.components);
        // Equal length also bounds the comparison, as ikGatheredFrom holds at least
        // ikGatheredCount entries. An added, removed, replaced or reordered component leads to a
        // new gathering.
        if (all.Length == ikGatheredCount)
        {
            int same = 0;
            while (same < all.Length && ReferenceEquals(all[same], ikGatheredFrom[same])) same++;
            if (same == all.Length) return;
        }
        ikReceivers.Clear();
        // Grows by at least doubling. The old entries need no copying because the loop below
        // writes each one up to the new length.
        if (ikGatheredFrom.Length < all.Length) ikGatheredFrom = new Component[Math.Max(all.Length, ikGatheredFrom.Length * 2)];
        for (int i = 0; i < all.Length; i++)
        {
            ikGatheredFrom[i] = all[i];
            if ((all[i].callbacks & CallbackSet.IKPass) != 0) ikReceivers.Add(all[i]);
        }
        // Drops references past the list's end, so removed components are not kept alive by this
        // array.
        Array.Clear(ikGatheredFrom, all.Length, ikGatheredFrom.Length - all.Length);
        ikGatheredCount = all.Length;
    }

    private void SolveIK()
    {
        if (humanBones == null) return;
        for (int g = 0; g < 4; g++)
        {
            ref readonly var goal = ref goals[g];
            bool reach = goal.positionWeight > 0f && goal.positionSet, turn = goal.rotationWeight > 0f && goal.rotationSet;
            // A goal without weight leaves its limb alone.
            if (!reach && !turn) continue;
            var (upper, lower, end) = humanBones.Limb((AvatarIKGoal)g);
            // A limb lacking any of its three bones is left out entirely, even when only the
            // rotation of its end is wanted.
            if (upper == null || lower == null || end == null) continue;
            if (reach) TwoBoneIK.Solve(upper, lower, end, goal.position, goal.positionWeight);
            // After the reach, because bending the upper bones would turn the end again. It blends
            // from the rotation the reach left, and weight 1 gives the goal's rotation.
            if (turn) end.Rotation = Quaternion.Slerp(end.Rotation, goal.rotation, goal.rotationWeight);
        }
        if (lookWeight > 0f)
        {
            // The chest turns before the head, so that the head aims from where the chest has
            // carried it. The clamp weight damps only the chest, by at most half: look weight 1,
            // body 0.5 and clamp 0.5 give 0.5 * 0.75 = 0.375.
            if (lookBody > 0f && humanBones[HumanBodyBones.Chest] is { } chest) TwoBoneIK.LookAt(chest, lookPosition, lookWeight * lookBody * (1f - lookClamp * 0.5f));
            if (lookHead > 0f && humanBones[HumanBodyBones.Head] is { } head) TwoBoneIK.LookAt(head, lookPosition, lookWeight * lookHead);
        }
    }
}

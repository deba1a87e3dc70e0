using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;

namespace Game.Core.Launch;

/// <summary>
/// Compiles, on a worker while the first race of a run loads, the methods marked for full optimisation in the
/// physics library, the engine and the game. The ahead-of-time images leave those out, so the runtime compiles
/// each one at its first call: without this, the race's first contacts and pickups pay tens of milliseconds of
/// compilation in one frame. Generic ones are prepared over the engine's own value types that fit them (the
/// instantiations the engine's collision code makes) and over one reference type for shared code; so are the
/// physics library's other generic methods over the engine's value types, which no ahead-of-time image holds.
/// </summary>
public static class RaceWarmUp
{
    /// <summary>Frames the warm-up may run beside the loading screen before a frame-clocked host lands it.</summary>
    private const int WarmUpFrames = 60;

    private sealed class Started { public Task? Work; }

    /// <summary>Starts the warm-up once per world; the task ends with it (a finished task when it has already run).</summary>
    public static Task Start()
    {
        var world = World.Current;
        var started = world.Service<Started>();
        if (started.Work != null) return started.Work;
        var work = Task.Run(static () => PrepareAll());
        started.Work = work;
        WorkerScheduler.Of(world).Land(work, static () => { }, WarmUpFrames);
        return work;
    }

    /// <summary>The assemblies whose optimised methods are prepared: the physics library, the engine and the game.</summary>
    internal static Assembly[] Assemblies() =>
        new[] { typeof(Jitter2.World).Assembly, typeof(World).Assembly, typeof(RaceWarmUp).Assembly };

    /// <summary>Prepares every fully optimised method of <see cref="Assemblies"/>; returns how many were prepared (listed in <paramref name="done"/> when given).</summary>
    internal static int PrepareAll(List<MethodInfo>? done = null)
    {
        int prepared = 0;
        try
        {
            var engine = typeof(World).Assembly;
            var physics = typeof(Jitter2.World).Assembly;
            var valueTypes = new List<Type>();
            foreach (var type in Types(engine))
                if (type.IsValueType && !type.IsEnum && !type.IsGenericTypeDefinition && !type.IsByRefLike) valueTypes.Add(type);
            foreach (var assembly in Assemblies())
                foreach (var type in Types(assembly))
                {
                    if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                    foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                    {
                        if (method.IsAbstract) continue;
                        bool optimised = (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0;
                        if (optimised) prepared += method.IsGenericMethodDefinition ? PrepareInstantiations(method, valueTypes, false, done) : Prepare(method, null, done);
                        // The physics library's generic code over the engine's value types is in no ahead-of-time image.
                        else if (method.IsGenericMethodDefinition && assembly == physics) prepared += PrepareInstantiations(method, valueTypes, true, done);
                    }
                }
        }
        catch (Exception e)
        {
            // Only time is lost: the methods are compiled at their first call instead.
            Log.Warning("RaceWarmUp::PrepareAll stopped: " + e.Message);
        }
        return prepared;
    }

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private static int Prepare(MethodInfo method, Type[]? arguments, List<MethodInfo>? done)
    {
        try
        {
            var target = arguments == null ? method : method.MakeGenericMethod(arguments);
            RuntimeHelpers.PrepareMethod(target.MethodHandle);
            done?.Add(target);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Each generic parameter takes the fitting value types and one fitting reference type; every combination is
    /// prepared (with <paramref name="engineTypeOnly"/> only those holding at least one of the engine's types).
    /// </summary>
    private static int PrepareInstantiations(MethodInfo method, List<Type> valueTypes, bool engineTypeOnly, List<MethodInfo>? done)
    {
        var parameters = method.GetGenericArguments();
        var choices = new List<Type>[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            choices[i] = new List<Type>();
            foreach (var candidate in valueTypes)
                if (Fits(parameters[i], candidate)) choices[i].Add(candidate);
            var shared = SharedReference(parameters[i], method.DeclaringType!.Assembly);
            if (shared != null) choices[i].Add(shared);
            if (choices[i].Count == 0) return 0;
        }
        int prepared = 0;
        var arguments = new Type[parameters.Length];
        void Combine(int at)
        {
            if (at == parameters.Length)
            {
                if (engineTypeOnly && Array.TrueForAll(arguments, a => !a.IsValueType)) return;
                prepared += Prepare(method, (Type[])arguments.Clone(), done);
                return;
            }
            foreach (var choice in choices[at])
            {
                arguments[at] = choice;
                Combine(at + 1);
            }
        }
        Combine(0);
        return prepared;
    }

    private static bool Fits(Type parameter, Type candidate)
    {
        var attributes = parameter.GenericParameterAttributes;
        if ((attributes & GenericParameterAttributes.ReferenceTypeConstraint) != 0 && candidate.IsValueType) return false;
        if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0 && !candidate.IsValueType) return false;
        foreach (var constraint in parameter.GetGenericParameterConstraints())
        {
            if (constraint.ContainsGenericParameters || !constraint.IsAssignableFrom(candidate)) return false;
        }
        return parameter.GetGenericParameterConstraints().Length > 0 || (attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0;
    }

    /// <summary>A class of the method's own library that fits the parameter: shared code serves every reference type.</summary>
    private static Type? SharedReference(Type parameter, Assembly library)
    {
        if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
        if (parameter.GetGenericParameterConstraints().Length == 0) return typeof(object);
        foreach (var type in Types(library))
            if (type.IsClass && !type.ContainsGenericParameters && Fits(parameter, type)) return type;
        return null;
    }
}

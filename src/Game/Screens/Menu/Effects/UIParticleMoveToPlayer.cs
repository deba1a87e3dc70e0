/*
 * Starts particle flights from one place to another. The public overloads differ in how the
 * target, callback and particle counts are given, and all lead to Spawn, which copies the
 * template, configures and plays the copy, and schedules its removal. The returned emitter
 * therefore lives only as long as its flight.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core.Singletons;

namespace Game.Screens.Menu.Effects;

/// <summary>The scene's spawner of particle flights: copies an emitter template at the source and flies it to the target.</summary>
public sealed class UIParticleMoveToPlayer : SingleSceneSingleton<UIParticleMoveToPlayer>
{
    public ParticleToTargetEmitter PlayParticleFromTo(ParticleToTargetEmitter template, Transform from, ParticleToTarget to) =>
        Spawn(template, from, to.GetTargetTransform(), to.OnParticleReachedTarget, null);

    public ParticleToTargetEmitter PlayParticleFromTo(ParticleToTargetEmitter template, Transform from, Transform to, Action? callback) =>
        Spawn(template, from, to, callback, null);

    public ParticleToTargetEmitter PlayParticleFromTo(ParticleToTargetEmitter template, int totalAmount, int amountPerFrame, Transform from, Transform to, Action? callback) =>
        Spawn(template, from, to, callback, (totalAmount, amountPerFrame));

    private ParticleToTargetEmitter Spawn(ParticleToTargetEmitter template, Transform from, Transform to, Action? callback, (int Total, int PerFrame)? emission)
    {
        var copy = SceneObject.Instantiate(template.Object, from.Position, Quaternion.Identity, Transform);
        var emitter = copy.GetComponent<ParticleToTargetEmitter>()!;
        // Without explicit counts the copy keeps the template's own. Counts and target must be set
        // before Play, since the flight reads them when it starts.
        if (emission is { } e) emitter.SetEmission(e.Total, e.PerFrame);
        emitter.SetTarget(to, callback);
        var flight = emitter.Play();
        // Runs on this spawner and not on the copy, since the routine's last step destroys the
        // copy.
        StartRoutine(RemoveAfter(flight, copy));
        return emitter;
    }

    /// <summary>Removes a spawned copy once its particles have all arrived and gone.</summary>
    private static IEnumerator RemoveAfter(Routine? flight, SceneObject copy)
    {
        // When Play returned no routine there is nothing to wait for, and the copy is removed
        // straight away.
        if (flight != null) yield return flight;
        SceneObject.Destroy(copy);
    }
}

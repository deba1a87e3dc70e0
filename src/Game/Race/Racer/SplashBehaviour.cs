/*
 * Emits a burst of surface particles and, for a deep splash, a second burst a moment later, then
 * destroys its own object. Enabling and disabling the component moves a live count held as a
 * service of the current world, so each world has its own. The burst runs as a coroutine from
 * scene start, so Magnitude and Deep must be set before then.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Racer;

/// <summary>A self-destroying splash burst; the live count mutes further splash sounds.</summary>
public sealed class SplashBehaviour : Component
{
    /// <summary>Splash objects enabled right now.</summary>
    public static int count
    {
        // Without a current world this reads 0 and writes are dropped, so a late disable does no
        // harm.
        get => World.CurrentOrNull is { } world ? world.Service<Counter>().value : 0;
        set { if (World.CurrentOrNull is { } world) world.Service<Counter>().value = value; }
    }

    private sealed class Counter { public int value; }

    /// <summary>Makes the current world's counter, so that a race's first splash makes none.</summary>
    public static void PrepareCount() => World.CurrentOrNull?.Service<Counter>();

    public ParticleSystem? SurfaceSplash;
    public ParticleSystem? DeepSplash;
    public float Magnitude = 1f;
    public bool Deep;
    [NotCopied] public EmitParams SurfaceSplashParams, DeepSplashParams;
    [NotCopied] public float power;

    protected override void OnCreated()
    {
        SurfaceSplashParams.Clear();
        DeepSplashParams.Clear();
    }

    protected override void OnEnabled() => count++;

    protected override void OnDisabled() => count--;

    protected override IEnumerator? OnSceneStart() => Splash();

    private static float Range(float a, float b) => GameRandom.Range(a, b);

    private IEnumerator Splash()
    {
        // Maps Magnitude from 0 upwards onto 0 to 1, levelling off: 1 gives about 0.22 and 11
        // particles, 4 gives about 0.63 and 31. This caps a burst at 50.
        power = 1f - MathF.Exp(-0.25f * Magnitude);
        var v = Vector3.UnitY * power;
        int n = (int)(power * 50f);
        if (SurfaceSplash != null)
        {
            for (int i = 0; i < n; i++)
            {
                SurfaceSplashParams.startLifetime = power * Range(1f, 1.5f);
                SurfaceSplashParams.startSize = power * Range(1f, 1.5f);
                SurfaceSplashParams.velocity = v * Range(3f, 7f);
                SurfaceSplash.Emit(SurfaceSplashParams, 1);
            }
        }
        if (Deep)
        {
            // A stronger splash waits longer, up to half a second.
            yield return new WaitForSeconds(power * 0.5f);
            if (DeepSplash != null)
            {
                for (int i = 0; i < n; i++)
                {
                    DeepSplashParams.velocity = v * Range(2f, 10f);
                    DeepSplash.Emit(DeepSplashParams, 1);
                }
            }
        }
        // Surface particles live at most 1.5 seconds, so they expire before the object goes.
        yield return new WaitForSeconds(3f);
        SceneObject.Destroy(Object);
    }
}

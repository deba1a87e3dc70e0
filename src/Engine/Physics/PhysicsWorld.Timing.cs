using System.Diagnostics;
using JWorld = Jitter2.World;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Where the steps' time went so far, in stopwatch ticks and Jitter's own milliseconds (for tools and benchmarks).</summary>
    internal sealed class StepTimes
    {
        public int Steps;
        /// <summary>Poses in, the simulation, poses out, triggers and contacts gathered.</summary>
        public long Simulation;
        /// <summary>The step's trigger and contact callbacks.</summary>
        public long Delivery;
        /// <summary>Jitter's phases of the simulation, indexed by <see cref="JWorld.Timings"/>, in milliseconds.</summary>
        public readonly double[] Jitter = new double[(int)JWorld.Timings.Last];

        public void Clear()
        {
            Steps = 0;
            Simulation = Delivery = 0;
            Array.Clear(Jitter);
        }

        internal void AddJitter(JWorld world)
        {
            var timings = world.DebugTimings;
            for (int i = 0; i < Jitter.Length && i < timings.Length; i++) Jitter[i] += timings[i];
        }

        public static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
    }

    internal readonly StepTimes Times = new();
}

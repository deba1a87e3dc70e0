using System.Numerics;
using Engine.Core;

namespace Game.Editor;

/// <summary>A point on a track piece that other pieces snap onto, or a decoration a segment carries.</summary>
public class Fixture : Component
{
    /// <summary>A world's enabled fixtures.</summary>
    private sealed class EnabledFixtures
    {
        public readonly List<Fixture> Fixtures = new();
    }

    public FixtureType fixtureType;
    /// <summary>Placed only while the level editor runs.</summary>
    public bool InEditorOnly;

    protected override void OnEnabled() => Object.World.Service<EnabledFixtures>().Fixtures.Add(this);

    protected override void OnDisabled() => Object.World.Service<EnabledFixtures>().Fixtures.Remove(this);

    /// <summary>The running world's enabled fixture of that type nearest to the point and closer than 1 unit, or null.</summary>
    public static Fixture? GetNearestFixture(Vector3 point, FixtureType type) =>
        World.CurrentOrNull is { } world ? GetNearestFixture(world, point, type) : null;

    /// <summary>The world's enabled fixture of that type nearest to the point and closer than 1 unit, or null.</summary>
    public static Fixture? GetNearestFixture(World world, Vector3 point, FixtureType type)
    {
        Fixture? best = null;
        float bestDistance = 1f;
        foreach (var f in world.Service<EnabledFixtures>().Fixtures)
        {
            if (f.fixtureType != type || !f.IsAlive) continue;
            float d = Vector3.Distance(f.Transform.Position, point);
            if (d < bestDistance)
            {
                best = f;
                bestDistance = d;
            }
        }
        return best;
    }
}

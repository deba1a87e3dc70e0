using System.Numerics;
using Engine.Core;

namespace Game.Editor;

/// <summary>A point on a track piece that other pieces snap onto, or a decoration a segment carries.</summary>
public class Fixture : Component
{
    private static readonly List<Fixture> EnabledFixtures = new();

    public FixtureType fixtureType;
    /// <summary>Placed only while the level editor runs.</summary>
    public bool InEditorOnly;

    protected override void OnEnabled() => EnabledFixtures.Add(this);

    protected override void OnDisabled() => EnabledFixtures.Remove(this);

    /// <summary>The enabled fixture of that type nearest to the point and closer than 1 unit, or null.</summary>
    public static Fixture? GetNearestFixture(Vector3 point, FixtureType type)
    {
        Fixture? best = null;
        float bestDistance = 1f;
        foreach (var f in EnabledFixtures)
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

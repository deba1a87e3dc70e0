using Engine.Core;
using Engine.Platform;

namespace Game.Core.Helpers;

/// <summary>Stands in for a component the content lost; says so when its scene starts.</summary>
public sealed class MissingScript : Component
{
    protected override void OnStarted()
    {
        Log.Warning("Gameobject: " + Object.Name + " has an unknown missing script!");
    }
}

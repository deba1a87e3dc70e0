using Engine.Core;
using Engine.Rendering;
using Game.Race.Racer;

namespace Game.Screens.Menu;

/// <summary>Holds the showroom's camera and rider for a field-of-view adjustment; nothing reads them yet.</summary>
public sealed class MenuCameraFOVController : Component
{
    public Camera? menuCamera;
    public Player? menuPlayer;
}

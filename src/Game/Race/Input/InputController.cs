using Game.Core.Singletons;

namespace Game.Race.Input;

/// <summary>The process-wide input service of the race, created by the boot.</summary>
public sealed class InputController : Singleton<InputController>
{
}

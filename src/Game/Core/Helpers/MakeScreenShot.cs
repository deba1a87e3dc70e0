using Game.Core.Singletons;

namespace Game.Core.Helpers;

/// <summary>An empty process-wide placeholder service.</summary>
public sealed class MakeScreenShot : Singleton<MakeScreenShot>
{
    protected override void OnFrame() { }
}

using System.Collections;
using Engine.Core;

namespace Game.Core.ArtCapture;

/// <summary>Captures the capture scene as it stands into "Background.png".</summary>
public sealed class RenderBackground : Component
{
    protected override IEnumerator? OnSceneStart()
    {
        SnapShot.MakeSnapShot("Background");
        return null;
    }
}

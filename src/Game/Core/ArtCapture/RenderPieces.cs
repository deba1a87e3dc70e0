using System.Collections;
using Engine.Core;
using Engine.Input;
using Game.Core.Singletons;
using Game.Race.Tracks;

namespace Game.Core.ArtCapture;

/// <summary>
/// Shows one track piece per step and captures it at the start of the next step; a step runs when the
/// scene starts and at each press of Return.
/// </summary>
public sealed class RenderPieces : Component
{
    public Piece?[] Pieces = Array.Empty<Piece?>();
    public Piece? currentPiece;
    public int currentIndex;

    protected override IEnumerator? OnSceneStart() => Step();

    protected override void OnFrame()
    {
        if (Engine.Input.Input.GetKeyDown(Key.Enter)) StartRoutine(Step());
    }

    private IEnumerator Step()
    {
        if (currentPiece != null)
        {
            SnapShot.MakeSnapShot(currentPiece.Name);
            yield return RoutineUtil.WaitForSeconds(0.5f);
            SceneObject.Destroy(currentPiece.Object);
            currentPiece = null;
        }
        if (currentIndex < Pieces.Length && Pieces[currentIndex] is { } template) currentPiece = SceneObject.Instantiate(template);
        currentIndex++;
    }
}

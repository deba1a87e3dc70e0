using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Audio;
using Engine.Rendering;
using Game.Core.Singletons;

namespace Game.Screens.Menu.WorldMap;

/// <summary>The figure on the selected node; it jumps from node to node on a parabola.</summary>
public sealed class WorldAvatar : SingleSceneSingleton<WorldAvatar>
{
    public const string SOUND_LEVEL_UNLOCK = "sfx_gui_levelunlock";
    public float JumpHeight = 3f;
    public float JumpDuration = 0.45f;
    private Routine? jumpRoutine;
    private bool jumping;

    public bool animating => jumping;

    public void SnapTo(WorldNode targetNode) => Transform.Position = targetNode.Transform.Position;

    public void JumpTo(WorldNode targetNode, bool openLevelSelectAfterJump)
    {
        RoutineUtil.StopRoutineOnCarrier(jumpRoutine);
        jumping = true;
        jumpRoutine = RoutineUtil.StartRoutineOnCarrier(Jump(targetNode, openLevelSelectAfterJump));
    }

    private IEnumerator Jump(WorldNode targetNode, bool openLevelSelectAfterJump)
    {
        while (!Object.ActiveInHierarchy) yield return null;
        if (Transform.Position == targetNode.Transform.Position)
        {
            Landed(targetNode, openLevelSelectAfterJump);
            yield break;
        }
        if (targetNode.Locked)
        {
            WorldController.Instance?.ChangeSelectedNode(targetNode);
            targetNode.UnlockVisually();
            AudioManager.Instance?.PlaySound(SOUND_LEVEL_UNLOCK);
            yield return RoutineUtil.WaitForSeconds(0.5f);
        }
        var start = Transform.Position;
        float startTime = Time.GameTime;
        float duration = JumpDuration;
        while (true)
        {
            float t = duration <= 0f ? 1f : MathF.Min((Time.GameTime - startTime) / duration, 1f);
            Transform.Position = Vector3.Lerp(start, targetNode.Transform.Position, t) + Vector3.UnitY * (4f * t * (1f - t) * JumpHeight);
            yield return null;
            if (t >= 1f) break;
        }
        Landed(targetNode, openLevelSelectAfterJump);
    }

    private void Landed(WorldNode targetNode, bool openLevelSelectAfterJump)
    {
        jumping = false;
        jumpRoutine = null;
        if (openLevelSelectAfterJump && MainMenuViewControllerReferencer.Exists)
            MainMenuViewControllerReferencer.LevelSelectViewController?.OnLevelNodeSelected(targetNode);
    }
}

/// <summary>The camera over the map: snaps or flows (0.5 s) to a point clamped to its bounds.</summary>
public sealed class WorldCamera : SingleSceneSingleton<WorldCamera>
{
    public const float FLOW_DURATION = 0.5f;
    public Vector3 BoundsLower, BoundsUpper;
    /// <summary>Where the camera stands relative to the point it looks at.</summary>
    public Vector3 viewOffset = new(0f, 34f, -30f);
    private Vector3 currentPosition;
    private Routine? flowRoutine;
    private Camera? view;
    private Vector3 tallShift;
    private float shiftAspect;

    public Vector3 Clamp(Vector3 p) => Vector3.Clamp(p, BoundsLower, BoundsUpper);

    /// <summary>The camera position that looks at a map point.</summary>
    public Vector3 PositionFor(Vector3 target) => target + viewOffset + TallShift();

    /// <summary>A window resized under the map keeps the framing its new shape asks for.</summary>
    protected override void OnFrame()
    {
        var before = tallShift;
        var now = TallShift();
        if (now != before) Transform.Position = Clamp(Transform.Position + now - before);
    }

    /// <summary>
    /// How far ahead the camera stands on a window that sees more height than its upright field of view (one narrower
    /// than the width the camera keeps, as 4:3): the view's near edge stays on the ground line a wider window has it
    /// on, so the levels behind the one looked at stay below the screen there too, not under the bottom buttons.
    /// </summary>
    private Vector3 TallShift()
    {
        view ??= GetComponent<Camera>();
        if (view == null || view.Aspect == shiftAspect) return tallShift;
        shiftAspect = view.Aspect;
        tallShift = Vector3.Zero;
        float upright = view.fieldOfView * 0.5f * MathX.Deg2Rad, widened = view.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad;
        float pitch = MathF.Asin(Math.Clamp(-Transform.Forward.Y, -1f, 1f));
        float reach = new Vector2(viewOffset.X, viewOffset.Z).Length();
        // The near edge's ray meets the ground (the looked-at point's height, viewOffset.Y below) nearer on the taller view.
        if (widened > upright && pitch + widened < MathF.PI * 0.5f && reach > 1e-3f)
            tallShift = new Vector3(-viewOffset.X, 0f, -viewOffset.Z) / reach * viewOffset.Y * (1f / MathF.Tan(pitch + upright) - 1f / MathF.Tan(pitch + widened));
        return tallShift;
    }

    public void SnapToLocation(Vector3 targetPosition) => Transform.Position = Clamp(targetPosition);

    public bool CheckMoveCamera(Vector3 targetPos) => Vector3.DistanceSquared(targetPos, currentPosition) >= 1e-10f;

    public void FlowToLocation(Vector3 targetPosition)
    {
        StopRoutine(flowRoutine);
        flowRoutine = null;
        if (!CheckMoveCamera(targetPosition)) return;
        currentPosition = targetPosition;
        flowRoutine = StartRoutine(FlowToTargetRoutine(targetPosition));
    }

    private IEnumerator FlowToTargetRoutine(Vector3 endPosition)
    {
        float remaining = FLOW_DURATION;
        var start = Transform.Position;
        var end = Clamp(endPosition);
        while (remaining > 0f)
        {
            Transform.Position = Vector3.Lerp(start, end, 1f - remaining / FLOW_DURATION);
            remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        Transform.Position = end;
        flowRoutine = null;
    }
}

/// <summary>The map's one star gate: stands on the first closed gate with the stars it asks for.</summary>
public sealed class WorldStarGate : Component
{
    public Engine.UI.Text? starsRequiredText;

    public void SnapTo(WorldNode targetNode)
    {
        Transform.Position = targetNode.Transform.Position;
        int required = Game.Data.Levels.LevelModel.TryGetRecord(targetNode.Identifier, out var record) ? record!.starsRequired : 0;
        if (starsRequiredText != null) starsRequiredText.Value = required.ToString();
    }

    public void Disable() => Object.SetActive(false);
}

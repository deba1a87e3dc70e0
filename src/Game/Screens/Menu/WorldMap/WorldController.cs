/*
 * Init collects the nodes of the loaded world scenes, numbers them from 1 and refreshes them;
 * until it has run, OnEnabled and OnFrame leave the map alone. The numbers double as level
 * identifiers for LevelModel, so the order of Nodes matters everywhere. Selections go through
 * Select, which updates the selected level, moves the avatar and sends the camera after it.
 * OnFrame turns the pointer into either a tap, which reaches Select through OnNodeClicked, or a
 * drag, which moves the camera and then lets it slide. A separate routine opens star gates once
 * enough stars are earned.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Progression;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.WorldMap;

/// <summary>
/// Turns the nodes of the four world scenes into one numbered map, keeps their looks in step with the save,
/// places and opens the star gate, moves the selection on taps and scrolls the camera on drags.
/// </summary>
public sealed class WorldController : SingleSceneSingleton<WorldController>
{
    public const string SOUND_LEVEL_SELECT = "sfx_gui_levelselect";
    /// <summary>How far (pixels) the pointer may move before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;
    /// <summary>How near (pixels) to a node's centre a tap picks it.</summary>
    public const float TapRadius = 48f;

    /// <summary>
    /// The order here is the order of the worlds on the map and so decides every node's number.
    /// </summary>
    private static readonly string[] WorldContainers =
    {
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_1, KZConstants.C_SCENE_LEVELSELECTION_WORLD_2,
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_3, KZConstants.C_SCENE_LEVELSELECTION_WORLD_4,
    };

    /// <summary>
    /// After Init the node at index i has Identifier i + 1; VisualLevel relies on this when it
    /// turns an identifier into an index.
    /// </summary>
    public readonly List<WorldNode> Nodes = new();
    public WorldNode? SelectedNode;
    public WorldNode? LastClickedNode { get; private set; }
    public int PlayerLevel { get; set; }
    public bool IsInitialised { get; private set; }
    public float stargateTimer = 1f;
    public WorldStarGate? stargate;
    public SceneObject? levelEditorIndicator;

    /// <summary>
    /// The drag start is a point on the ground, not on the screen. The velocity is in map units per
    /// second once OnDrag has finished.
    /// </summary>
    private Vector3 beginDragPosition, dragVelocity;
    /// <summary>
    /// draggedFrame records whether the camera was dragged since the last OnFrame; pressed is set
    /// only by a press that began off the screen UI.
    /// </summary>
    private bool isDragging, draggedFrame, pressed;
    private Vector2 pressPosition, lastPointer;
    private Routine? slideRoutine;

    /// <summary>The level-editor node when it was chosen last, else the selected level.</summary>
    public int LevelToSelect => GameController.PlayerData.LevelEditorModel.isSelected && GetWorldArenaNode() is { } arena
        ? arena.Identifier
        : LevelModel.SelectedLevel.value?.levelID ?? 1;

    /// <summary>The index of the node shown first: the level-editor node when it was chosen last, else the visible level.</summary>
    public int VisualLevel => GameController.PlayerData.LevelEditorModel.isSelected && GetWorldArenaNode() is { } arena
        ? arena.Identifier - 1
        : (LevelModel.VisibleLevel.value?.levelID ?? 1) - 1;

    /// <summary>
    /// Should be true before Init: a world not yet loaded is skipped there, and the nodes of later
    /// worlds would get numbers that are too low.
    /// </summary>
    public static bool HasWorldLevelselectionsLoaded()
    {
        foreach (var name in WorldContainers)
            if (SceneContainerObject.GetReference(name) == null) return false;
        return SceneContainerObject.GetReference(KZConstants.C_SCENE_LEVELSELECTION) != null;
    }

    public void Init()
    {
        // The order matters: numbering needs the filled list, and the refresh must come after
        // InitializeWorldNodes, which sets every node to locked.
        FillNodesList();
        InitializeWorldNodes();
        IsInitialised = true;
        RefreshNodes();
    }

    public void FillNodesList()
    {
        Nodes.Clear();
        foreach (var name in WorldContainers)
        {
            var container = SceneContainerObject.GetReference(name);
            if (container != null) ProcessNodesInContainerObject(container);
        }
    }

    public void ProcessNodesInContainerObject(SceneObject worldcontainerObject)
    {
        var container = worldcontainerObject.GetComponent<LevelNodesContainer>();
        if (container == null) return;
        // A node listed twice is taken once, since a duplicate would shift the number of every
        // node after it.
        foreach (var node in container.levelNodes)
            if (node != null && !Nodes.Contains(node)) Nodes.Add(node);
    }

    public void InitializeWorldNodes()
    {
        foreach (var node in Nodes)
        {
            node.Locked = true;
            node.Selected = false;
        }
        for (int i = 0; i < Nodes.Count; i++) Nodes[i].Identifier = i + 1;
        ReconnectEdgeWorldNodes();
    }

    /// <summary>Links the last level of world 1 and 2 to the first of the next world.</summary>
    public void ReconnectEdgeWorldNodes()
    {
        for (int i = 1; i < Nodes.Count; i++)
        {
            // Nodes 21 and 41 open worlds 2 and 3. For 21, slot 0 of its Neighbors gets node 20
            // and slot 2 of node 20 gets node 21.
            if (Nodes[i].Identifier != 21 && Nodes[i].Identifier != 41) continue;
            var earlier = Nodes[i - 1];
            if (earlier.Identifier != Nodes[i].Identifier - 1) continue;
            Nodes[i].Neighbors[0] = earlier;
            earlier.Neighbors[2] = Nodes[i];
        }
    }

    public void RefreshNodes()
    {
        foreach (var node in Nodes) node.Refresh();
        UpdateLevelEditorRequirementIndicator();
        SetStarGate();
        // While the map is hidden the next showing starts the routine.
        if (IsActiveAndEnabled) StartRoutine(UnlockNextStarGate());
    }

    protected override void OnEnabled()
    {
        if (!IsInitialised || Nodes.Count == 0) return;
        // VisualLevel can lie past the list: with 60 nodes, level 61 gives index 60, which is
        // clamped to 59.
        SelectedNode = Nodes[Math.Clamp(VisualLevel, 0, Nodes.Count - 1)];
        WorldAvatar.Instance?.SnapTo(SelectedNode);
        var camera = WorldCamera.Instance;
        // Avatar and camera are first put on the visible level; the Select below then moves them
        // to the selected one, so the avatar jumps there if the two differ.
        camera?.SnapToLocation(camera.PositionFor(SelectedNode.Transform.Position));
        SetStarGate();
        var target = GetWorldNode(LevelToSelect);
        if (target != null) Select(target, false);
        StartRoutine(UnlockNextStarGate());
    }

    public void SelectLevel(int levelIdentifier)
    {
        var node = GetWorldNode(levelIdentifier);
        if (node != null) Select(node, false);
    }

    public void Select(WorldNode target, bool openLevelSelectAfterJump)
    {
        // Select gives up silently while a reward screen or popup shows, or while the avatar is
        // jumping. A second jump would stop the running one before it could open its level select.
        if (Game.Progression.Rewards.RewardManager.Instance is { RewardScreenIsShowing: true }) return;
        if (MainMenuViewControllerReferencer.Exists && MainMenuViewControllerReferencer.LevelSelectViewController?.IsShowingPopup == true) return;
        if (!target.AllowSelect || WorldAvatar.Instance?.animating == true) return;
        // The arena node skips this, so the last selected level is kept while the editor is
        // chosen.
        if (target is WorldLevelNode && LevelModel.TryGetRecord(target.Identifier, out var record))
        {
            LevelModel.SelectedLevel.value = record!;
            LevelModel.VisibleLevel.value = record!;
        }
        ChangeSelectedNode(target);
        WorldAvatar.Instance?.JumpTo(target, openLevelSelectAfterJump);
        var camera = WorldCamera.Instance;
        camera?.FlowToLocation(camera.PositionFor(target.Transform.Position));
        // Comes after ChangeSelectedNode because the answer depends on SelectedNode.
        DisplayLevelEditorRequirementIndicator(ShouldShowLevelEditorRequirementIndicator());
        AudioManager.Instance?.PlaySound(SOUND_LEVEL_SELECT);
    }

    public void ChangeSelectedNode(WorldNode newNode)
    {
        // The old node is cleared before the new one is set, so choosing the same node again
        // leaves it selected.
        if (SelectedNode != null) SelectedNode.Selected = false;
        SelectedNode = newNode;
        newNode.Selected = true;
    }

    public void OnNodeClicked(WorldNode node)
    {
        LastClickedNode = node;
        if (node is WorldArenaNode)
        {
            if (!GameController.PlayerData.LevelEditorModel.isUnlocked)
            {
                Game.Services.Promo.PromoScreenShower.Instance?.ShowPromo(Game.Services.Promo.PromoType.LevelEditor, 0f);
                return;
            }
            Select(node, true);
            GameController.PlayerData.LevelEditorModel.isSelected = true;
            return;
        }
        if (node is not WorldLevelNode) return;
        // Stars are checked first because a node can be both star-locked and locked, and then the
        // star message is the one to show.
        if (node.StarLocked) PopupUtil.Show(PopupUtil.POPUP_LEVEL_STARLOCKED);
        else if (node.Locked) PopupUtil.Show(PopupUtil.POPUP_PLAY_LEVEL);
        else
        {
            Select(node, true);
            GameController.PlayerData.LevelEditorModel.isSelected = false;
        }
    }

    public WorldNode? GetWorldNode(int levelIdentifier) => Nodes.Find(n => n.Identifier == levelIdentifier);

    public WorldNode? GetWorldArenaNode()
    {
        foreach (var node in Nodes)
            if (node is WorldArenaNode) return node;
        return null;
    }

    /// <summary>
    /// Hands out the live list, not a copy: a caller that changes it changes the map.
    /// </summary>
    public List<WorldNode> GetAllWorldNodes() => Nodes;

    // ---- the marker on the node at which the level editor unlocks ----

    private static int LevelEditorUnlockLevel =>
        GameController.DataSheet?.Settings.GetInt(Game.Data.Settings.DataSettingIdentifier.LevelEditorUnlockLevel) ?? 0;

    /// <summary>Hides the marker once the editor is unlocked, else moves it onto the node of the unlock level.</summary>
    public void UpdateLevelEditorRequirementIndicator()
    {
        if (levelEditorIndicator == null) return;
        if (GameController.PlayerData.LevelEditorModel.isUnlocked)
        {
            DisplayLevelEditorRequirementIndicator(false);
            return;
        }
        // Without a data sheet the unlock level is 0, which no node has as numbers start at 1, so
        // the marker stays where it is.
        if (GetWorldNode(LevelEditorUnlockLevel) is { } node) levelEditorIndicator.Transform.Position = node.Transform.Position;
    }

    /// <summary>Shown while the editor is locked, except while the unlock level's node is the selected one.</summary>
    public bool ShouldShowLevelEditorRequirementIndicator()
    {
        if (GameController.PlayerData.LevelEditorModel.isUnlocked) return false;
        return SelectedNode == null || SelectedNode.Identifier != LevelEditorUnlockLevel;
    }

    public void DisplayLevelEditorRequirementIndicator(bool show)
    {
        if (levelEditorIndicator != null && levelEditorIndicator.ActiveSelf != show) levelEditorIndicator.SetActive(show);
    }

    public void SetStarGate()
    {
        if (stargate == null) return;
        foreach (var node in Nodes)
        {
            // Nodes are in level order, so the first closed gate found is the nearest one ahead.
            if (node is not WorldLevelNode || LevelModel.StarGateUnlocked(node.Identifier)) continue;
            stargate.SnapTo(node);
            if (!stargate.Object.ActiveSelf) stargate.Object.SetActive(true);
            return;
        }
        stargate.Disable();
    }

    public IEnumerator UnlockNextStarGate()
    {
        yield return RoutineUtil.WaitForSeconds(0.5f);
        while (PopupUtil.IsShowingAnyPopup) yield return null;
        yield return RoutineUtil.WaitForSeconds(stargateTimer);
        // Read after the waits, so stars earned in the meantime count.
        int total = LevelModel.GetTotalStarsEarned();
        foreach (var node in Nodes.ToArray())
        {
            if (node is not WorldLevelNode || !node.StarLocked) continue;
            // A gate asking for 30 stars opens at 30, not at 29. Several gates can open in one
            // pass, but while the avatar jumps to the first, Select ignores the others.
            if (!LevelModel.TryGetRecord(node.Identifier, out var record) || total < record!.starsRequired) continue;
            node.UnlockStarGate();
            if (!node.Locked) Select(node, false);
        }
    }

    // ---- pointer: taps pick the nearest node on screen, drags scroll the camera ----

    protected override void OnFrame()
    {
        // A pointer held still for a frame loses its speed, so letting go then causes no slide.
        // The flag must be tested before it is reset below.
        if (isDragging && !draggedFrame) dragVelocity = Vector3.Zero;
        draggedFrame = false;
        if (!IsInitialised || !Object.ActiveInHierarchy) return;
        var pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && !PointerOverScreenUi())
        {
            pressed = true;
            pressPosition = lastPointer = pointer;
        }
        if (pressed && Input.GetMouseButton(0))
        {
            // The drag starts from where the press began, not from the current pointer, so the
            // pixels spent reaching the threshold are made up by the first move.
            if (!isDragging && Vector2.Distance(pointer, pressPosition) > DragThreshold) OnBeginDrag(pressPosition);
            if (isDragging && pointer != lastPointer) OnDrag(pointer);
            lastPointer = pointer;
        }
        if (pressed && Input.GetMouseButtonUp(0))
        {
            pressed = false;
            if (isDragging) OnEndDrag();
            else if (NodeAt(pointer) is { } node) OnNodeClicked(node);
        }
    }

    private static bool PointerOverScreenUi() =>
        Engine.UI.EventSystem.Current?.IsPointerOverObject() == true;

    /// <summary>The node whose centre is nearest the screen point, within the tap radius.</summary>
    public WorldNode? NodeAt(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        WorldNode? best = null;
        // Distances are compared squared, starting from 48 × 48 = 2304; a node exactly 48 pixels
        // away is not picked.
        float bestDistance = TapRadius * TapRadius;
        foreach (var node in Nodes)
        {
            if (!node.Object.ActiveInHierarchy) continue;
            var p = camera.WorldToScreenPoint(node.Transform.Position);
            // Points behind the camera are skipped, as they can still project onto the screen.
            if (p.Z <= 0f) continue;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Y), screen);
            if (d < bestDistance) (best, bestDistance) = (node, d);
        }
        return best;
    }

    /// <summary>The point on the map's ground plane (y = 0) under a screen point.</summary>
    private static bool GroundPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return false;
        // Solves origin.Y + t * direction.Y = 0: from height 34 with a direction Y of -0.5, t is
        // 68. Rays nearly level with the ground were rejected above, and a t of zero or less means
        // the ground isn't ahead.
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0f) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    public void OnBeginDrag(Vector2 screen)
    {
        isDragging = true;
        // Stops a slide still running from the last drag, which would otherwise move the camera
        // against the pointer.
        StopRoutine(slideRoutine);
        slideRoutine = null;
        if (GroundPoint(screen, out var hit)) beginDragPosition = hit;
    }

    public void OnDrag(Vector2 screen)
    {
        if (Tutorial.ShouldPlay || WorldCamera.Instance is not { } camera || !GroundPoint(screen, out var under)) return;
        // Moves the camera so that the grabbed point returns under the pointer: grabbed at x = 10
        // with x = 7 now under it, the camera moves by +3. The start point stays fixed, since the
        // next ground point is taken from the moved camera.
        dragVelocity = beginDragPosition - under;
        camera.SnapToLocation(camera.Transform.Position + dragVelocity);
        // Only now does the offset become a speed, as the camera needed the plain distance; the
        // lower limit prevents division by zero.
        dragVelocity /= MathF.Max(Time.DeltaTime, 1e-4f);
        draggedFrame = true;
    }

    public void OnEndDrag()
    {
        if (Tutorial.ShouldPlay) return;
        isDragging = false;
        slideRoutine = StartRoutine(SlideAfterRelease());
    }

    private IEnumerator SlideAfterRelease()
    {
        // The slide ends when the speed falls to about 0.32 units per second, the square root of
        // 0.1.
        while (dragVelocity.LengthSquared() > 0.1f && WorldCamera.Instance is { } camera)
        {
            float dt = Time.UnscaledDeltaTime;
            // The speed falls to about 37% every 0.1 seconds, whatever the frame rate.
            dragVelocity *= MathF.Exp(-dt / 0.1f);
            camera.SnapToLocation(camera.Transform.Position + dragVelocity * dt);
            yield return null;
        }
        slideRoutine = null;
    }
}

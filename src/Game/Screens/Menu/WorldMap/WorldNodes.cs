/*
 * Shows saved level progress on the nodes of the world map. WorldLevelNode.Refresh reads a level's
 * record, score and selection and pushes them into its display parts: the geometry, which picks
 * one of six state objects, the star row and the glow ring. The setters of those parts redraw by
 * themselves, so assigning a value is enough. Opening a star gate runs the other way: the node
 * changes the record, has the world controller refresh the nodes and saves the player data. A
 * display part that is null is skipped.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Levels;

namespace Game.Screens.Menu.WorldMap;

/// <summary>The six looks of a node; 0 to 3 equal the stars gained.</summary>
public enum NodeState
{
    /// <summary>
    /// GetNodeState casts the clamped star count straight to this enum and SetNode range-checks
    /// from Unlocked to Starlocked, so 0 to 3 must keep their meaning and a value past Starlocked
    /// is ignored there.
    /// </summary>
    Unlocked = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Locked = 4,
    Starlocked = 5,
}

/// <summary>One world's nodes, in level order.</summary>
public sealed class LevelNodesContainer : Component
{
    public List<WorldNode> levelNodes = new();
}

/// <summary>A node of the map: its number, lock and selection; taps go to the world controller.</summary>
public class WorldNode : Component
{
    public WorldNode?[] Neighbors = new WorldNode?[4];
    public WorldLevelNodeGeometry? GeometryObject;
    public GlowRingAnimation? NewLevelEffect;
    public float SelectedScale = 1.3f;
    public Text? IndexText;
    /// <summary>
    /// Starts true while the geometry's own lock starts false; the two agree once Locked has been
    /// assigned.
    /// </summary>
    protected bool locked = true;
    private int identifier;

    public int Identifier
    {
        get => identifier;
        set
        {
            identifier = value;
            // The label is written only here, so IndexText has to be assigned before the number
            // is.
            if (IndexText != null) IndexText.Value = value.ToString();
        }
    }

    public virtual bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            if (GeometryObject != null) GeometryObject.Locked = value;
        }
    }

    /// <summary>
    /// Asks the record, not the Locked look, so a node can be selectable while still drawn locked;
    /// without a record it cannot be selected.
    /// </summary>
    public virtual bool AllowSelect => LevelModel.TryGetRecord(Identifier, out var record) && record!.unlocked;

    public virtual void Refresh() { }

    public bool Selected
    {
        set
        {
            Transform.LocalScale = Vector3.One * (value ? SelectedScale : 1f);
            if (NewLevelEffect != null) NewLevelEffect.Visible = value;
        }
    }

    /// <summary>Fewer stars than the requirement, or the gate not opened yet.</summary>
    public bool StarLocked
    {
        get
        {
            if (!LevelModel.TryGetRecord(Identifier, out var record)) return false;
            // The data sheet's requirement wins; the record's own is used when the sheet or the
            // level is missing from it.
            var required = GameController.DataSheet?.Levels.GetLevelById(Identifier)?.starRequirement ?? record!.starsRequired;
            // With 10 required, 9 stars keep the gate shut, and 10 stars still do until the record
            // says the gate was opened.
            return LevelModel.GetTotalStarsEarned() < required || !record!.StarsUnlocked();
        }
    }

    public void UnlockVisually()
    {
        if (LevelModel.TryGetRecord(Identifier, out var record)) record!.UnlockVisually();
        Locked = false;
    }

    public void UnlockStarGate()
    {
        // The record changes first, so the refresh and the save that follow already work with the
        // opened gate.
        if (LevelModel.TryGetRecord(Identifier, out var record)) record!.UnlockStarGate();
        GeometryObject?.UnlockWorldLevelNode();
        WorldController.Instance?.RefreshNodes();
        GameController.SaveLocalPlayerData();
    }

    public void Reset()
    {
        Locked = true;
        Selected = false;
    }
}

/// <summary>The node of one campaign level.</summary>
public sealed class WorldLevelNode : WorldNode
{
    public WorldLevelNodeStars? StarsObject;

    public override void Refresh()
    {
        // Without a record the node keeps the look it had.
        if (!LevelModel.TryGetRecord(Identifier, out var record)) return;
        var selected = LevelModel.SelectedLevel.value;
        bool isSelected = selected != null && selected.levelID == Identifier;
        // The selected node follows unlockedVisual, the others follow unlocked. A level with
        // unlocked true but unlockedVisual false is therefore drawn locked while selected and open
        // otherwise.
        Locked = isSelected && !record!.unlockedVisual || !isSelected && !record!.unlocked;
        if (GeometryObject != null)
        {
            // Stars is the requirement that GetNodeState compares with the player's total;
            // StarsGained is this level's own score.
            GeometryObject.Stars = record!.starsRequired;
            GeometryObject.StarsGained = GameController.PlayerData.LevelScores.GetById(Identifier)?.starsGained ?? 0;
            GeometryObject.VisuallyUnlocked = record.StarsUnlocked();
        }
        // A finished level with 0 stars shows a row of unlit stars, while an unfinished one passes
        // -1.
        if (StarsObject != null) StarsObject.stars = record!.levelFinished ? record.starsEarned : -1;
        // The highlight follows VisibleLevel, whereas the lock above follows SelectedLevel; the
        // two may name different levels.
        var visible = LevelModel.VisibleLevel.value;
        Selected = visible != null && visible.levelID == Identifier;
    }
}

/// <summary>The node of the level editor: open once the editor is unlocked, never behind a star gate.</summary>
public sealed class WorldArenaNode : WorldNode
{
    public override bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            if (GeometryObject == null) return;
            GeometryObject.VisuallyUnlocked = true;
            GeometryObject.Locked = value;
        }
    }

    public override bool AllowSelect => GameController.PlayerData.LevelEditorModel.isUnlocked;

    public override void Refresh() => Locked = !GameController.PlayerData.LevelEditorModel.isUnlocked;
}

/// <summary>The node's look: one of six state objects is active.</summary>
public sealed class WorldLevelNodeGeometry : Component
{
    public SceneObject? nodeUnlocked, node1Star, node2Stars, node3Stars, nodeLocked, nodeStargated;
    private bool locked, visuallyUnlocked = true;
    private int stars, starsGained;
    /// <summary>The gate-open flourish: rises and fades when set.</summary>
    public bool UnlockedAnimation;

    /// <summary>
    /// Redraws even when the value is unchanged, unlike the three setters after it.
    /// </summary>
    public bool Locked { get => locked; set { locked = value; SetNode(GetNodeState()); } }
    public int Stars { get => stars; set { if (stars == value) return; stars = value; SetNode(GetNodeState()); } }
    public int StarsGained { get => starsGained; set { if (starsGained == value) return; starsGained = value; SetNode(GetNodeState()); } }
    public bool VisuallyUnlocked { get => visuallyUnlocked; set { if (visuallyUnlocked == value) return; visuallyUnlocked = value; SetNode(GetNodeState()); } }

    public NodeState GetNodeState()
    {
        // The order ranks the states: star gate over lock, lock over stars. With a total of 4 and
        // Stars at 6 the node is Starlocked even if Locked; an open node with 2 stars gained is
        // Silver, and 5 would clamp to Gold.
        if (LevelModel.GetTotalStarsEarned() < Stars || !VisuallyUnlocked) return NodeState.Starlocked;
        if (Locked) return NodeState.Locked;
        return (NodeState)Math.Clamp(StarsGained, 0, 3);
    }

    public void SetNode(NodeState state)
    {
        var target = state switch
        {
            NodeState.Unlocked => nodeUnlocked,
            NodeState.Bronze => node1Star,
            NodeState.Silver => node2Stars,
            NodeState.Gold => node3Stars,
            NodeState.Locked => nodeLocked,
            NodeState.Starlocked => nodeStargated,
            _ => null,
        };
        // A number outside the enum leaves the current object active; a valid state whose object
        // is unassigned switches the other five off.
        if (state is >= NodeState.Unlocked and <= NodeState.Starlocked) ActivateNode(target);
    }

    public void ActivateNode(SceneObject? node)
    {
        foreach (var candidate in new[] { nodeUnlocked, node1Star, node2Stars, node3Stars, nodeLocked, nodeStargated })
            if (candidate != null && candidate.ActiveSelf != (candidate == node)) candidate.SetActive(candidate == node);
    }

    public void Refresh() => SetNode(GetNodeState());

    public void UnlockWorldLevelNode() => UnlockedAnimation = true;

    public void RefreshStarGate()
    {
        // Writes the field directly to skip the setter's equality check, then redraws once; too
        // low a star total still yields Starlocked.
        visuallyUnlocked = true;
        Refresh();
    }
}

/// <summary>The row of stars under a finished level; -1 hides it.</summary>
public sealed class WorldLevelNodeStars : Component
{
    public WorldLevelNodeStar[] StarObjects = Array.Empty<WorldLevelNodeStar>();
    private int starCount = -1;

    public int stars
    {
        get => starCount;
        set
        {
            if (starCount == value) return;
            starCount = value;
            Apply();
        }
    }

    public void Apply()
    {
        // With a count of 2 and three stars, indices 0 and 1 light up and 2 stays dark.
        for (int i = 0; i < StarObjects.Length; i++) StarObjects[i].On = i < starCount;
        if (Object.ActiveSelf != (starCount >= 0)) Object.SetActive(starCount >= 0);
    }
}

/// <summary>One star: its lit or unlit object.</summary>
public sealed class WorldLevelNodeStar : Component
{
    public SceneObject? ImageOn, ImageOff;
    private bool on;

    public bool On
    {
        get => on;
        set
        {
            on = value;
            ImageOn?.SetActive(value);
            ImageOff?.SetActive(!value);
        }
    }
}

/// <summary>The ring under the selected node: widens in on an ease-out and narrows out.</summary>
public sealed class GlowRingAnimation : Component
{
    /// <summary>
    /// Used as durations, not speeds: Animate divides the elapsed time by them, so a larger value
    /// is slower.
    /// </summary>
    public float RevealSpeed = 0.35f, HideSpeed = 0.2f;
    public Engine.Rendering.MeshRenderer? meshRenderer;
    private bool visible;
    private float animation;
    private Routine? ActiveAnimation;

    protected override void OnCreated() => meshRenderer ??= GetComponent<Engine.Rendering.MeshRenderer>();

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            if (!Object.ActiveInHierarchy) return;
            StopRoutine(ActiveAnimation);
            // Starts from the current Animation value, so a change of mind at 0.6 runs on from 0.6
            // without a jump.
            ActiveAnimation = StartRoutine(Animate(Animation, value ? 1f : 0f, value ? RevealSpeed : HideSpeed));
        }
    }

    public float Animation
    {
        get => animation;
        set
        {
            animation = value;
            if (meshRenderer == null) return;
            meshRenderer.Enabled = value != 0f;
            // Returns before the division below, because a would be 0. At 0.5, a is 1 - 0.5 * 0.5
            // = 0.75, giving a scale of (0.75, 1.33, 0.75); at 1 the scale is 1 on all axes.
            if (value == 0f) return;
            float a = 1f - (1f - value) * (1f - value);
            Transform.LocalScale = new Vector3(a, 1f / a, a);
        }
    }

    private System.Collections.IEnumerator Animate(float start, float end, float duration)
    {
        float startTime = Time.GameTime;
        while (true)
        {
            // A duration of 0 or less ends in one step. The cap at 1 makes a hide finish on
            // exactly 0, the value that disables the renderer.
            float t = duration <= 0f ? 1f : MathF.Min((Time.GameTime - startTime) / duration, 1f);
            Animation = start + (end - start) * t;
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}

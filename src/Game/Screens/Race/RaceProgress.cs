using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Race.Controller;
using Game.Race.Racer;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race;

public enum Direction
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpperLeft = 5,
    BottomLeft = 6,
    UpperRight = 7,
    BottomRight = 8,
}

/// <summary>Place names of the racers (1st to 4th).</summary>
public static class RankUtility
{
    private static readonly string[] Keys = { "rank_1st", "rank_2nd", "rank_3rd", "rank_4th" };

    public static string GetRankTranslation(int rank) =>
        rank >= 1 && rank <= Keys.Length ? QPLocalization.GetTranslation(Keys[rank - 1]) : rank.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The finish-progress bar: one cell per racer sliding from the start to the finish, and the player's place.</summary>
public sealed class FinishProgressView : Component
{
    public SceneObject? cellTemplate;
    public Transform? playerProgressCellParent;
    public RectTransform? progressLeftAnchor, progressRightAnchor;
    public Text? currentRankText;
    [NotCopied] public readonly List<FinishProgressCell> playerProgressCells = new();
    [NotCopied] public int previousRank;

    public void Reload()
    {
        var mode = GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
        if (mode != GameMode.Normal)
        {
            currentRankText?.Object.SetActive(false);
            Object.SetActive(false);
            return;
        }
        foreach (var cell in playerProgressCells) if (cell.IsAlive) SceneObject.Destroy(cell.Object);
        playerProgressCells.Clear();
        if (cellTemplate == null) return;
        float begin = progressLeftAnchor?.AnchoredPosition.X ?? 0f;
        float end = progressRightAnchor?.AnchoredPosition.X ?? 0f;
        foreach (var racer in Racers())
        {
            var obj = SceneObject.Instantiate(cellTemplate, playerProgressCellParent ?? Transform);
            obj.SetActive(true);
            var cell = obj.GetComponent<FinishProgressCell>();
            if (cell == null) continue;
            cell.SetData(racer, begin, end);
            cell.UpdateVisuals();
            playerProgressCells.Add(cell);
        }
    }

    /// <summary>The racers of the bar: the opponents' list, or the local player alone in a race without opponents.</summary>
    private static IEnumerable<IPlayer> Racers()
    {
        if (RaceOpponents.Current is { } opponents) return opponents.CreateIPlayerList();
        return Player.PlayerReference is { } local ? new IPlayer[] { local } : Array.Empty<IPlayer>();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (RaceOpponents.Current is not { } opponents || Player.PlayerReference is not { } local) return;
        int rank = opponents.CurrentRank(local);
        if (rank == previousRank) return;
        if (currentRankText != null) currentRankText.Value = RankUtility.GetRankTranslation(rank);
        previousRank = rank;
    }
}

/// <summary>One racer on the finish-progress bar.</summary>
public sealed class FinishProgressCell : Component
{
    public RectTransform? mainContainer;
    public List<SceneObject?> localPlayerOnlyObjects = new();
    public List<SceneObject?> opponentOnlyObjects = new();
    public Image? playerFlag;
    [NotCopied] public IPlayer? data;
    [NotCopied] public float beginPosition, endPosition;

    public void SetData(IPlayer racer, float begin, float end)
    {
        data = racer;
        beginPosition = begin;
        endPosition = end;
    }

    public void UpdateVisuals()
    {
        bool local = data != null && ReferenceEquals(data, Player.PlayerReference);
        foreach (var obj in localPlayerOnlyObjects) obj?.SetActive(local);
        foreach (var obj in opponentOnlyObjects) obj?.SetActive(!local);
        if (playerFlag != null && data != null) playerFlag.Sprite = Game.Data.Player.UserProfileModel.GetFlag(new Game.Race.Ghosts.MultiplayerPlayerData(data).CountryId);
    }

    protected override void OnFrame()
    {
        if (mainContainer == null) return;
        // A racer without data counts as finished.
        float progress = data is { } racer && (racer is not Component c || c.IsAlive) ? Math.Clamp(racer.CurrentProgressToFinish, 0f, 1f) : 1f;
        var at = mainContainer.AnchoredPosition;
        float x = beginPosition + (endPosition - beginPosition) * progress;
        if (at.X != x) mainContainer.AnchoredPosition = new Vector2(x, at.Y);
    }
}

/// <summary>Places a screen element over a world point, mirrored in front of the camera and clamped to the screen's edges.</summary>
public sealed class GUIObjectFollower : Component
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 1f, 0f);
    [NotCopied] public Engine.Rendering.Camera? CameraToUse;
    public bool clampToScreen = true;
    public RectTransform? rect;
    /// <summary>Screen elements the follower never covers (read-outs, control buttons): it steps aside to the nearest free side.</summary>
    public List<RectTransform?> keepClearOf = new();

    public Direction ClampDirection { get; private set; }

    private (Vector2 Min, Vector2 Max)[] boxes = Array.Empty<(Vector2, Vector2)>();

    protected override void OnStarted() => rect ??= Transform as RectTransform;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var manager = LevelManager.Instance;
        if (manager == null || Target == null) return;
        CameraToUse = manager.MainCamera?.Camera;
        if (CameraToUse == null) return;
        var q = ScreenPointOf(Target.Position + Offset, CameraToUse);
        if (clampToScreen)
        {
            var size = rect?.Rect.Size ?? Vector2.Zero;
            q = Clamp(q, size.X, size.Y, Screen.Width, Screen.Height, out var direction);
            ClampDirection = direction;
            if (boxes.Length < keepClearOf.Count) boxes = new (Vector2, Vector2)[keepClearOf.Count];
            int count = 0;
            for (int i = 0; i < keepClearOf.Count; i++)
                if (keepClearOf[i] is { } other && other.IsAlive && other.Object.ActiveInHierarchy)
                    boxes[count++] = ScreenBox(other);
            q = StepAside(q, size, boxes.AsSpan(0, count), Screen.Width, Screen.Height);
        }
        if (rect != null) RectTransformUtility.PlaceAtScreenPoint(rect, q);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform other)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        other.GetWorldCorners(corners);
        var min = new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y));
        var max = new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
        return (min, max);
    }

    /// <summary>
    /// Moves a box of <paramref name="size"/> centred on q off every box of <paramref name="keepClear"/>: to the nearest
    /// place beside one of them that stays on screen and covers none; where there is none, off each in turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 StepAside(Vector2 q, Vector2 size, ReadOnlySpan<(Vector2 Min, Vector2 Max)> keepClear, float screenWidth, float screenHeight)
    {
        if (!CoversAny(q, size, keepClear)) return q;
        float hw = size.X / 2f, hh = size.Y / 2f;
        float best = float.PositiveInfinity;
        var result = q;
        foreach (var (min, max) in keepClear)
        {
            for (int side = 0; side < 4; side++)
            {
                var candidate = side switch
                {
                    0 => new Vector2(min.X - hw, q.Y),
                    1 => new Vector2(max.X + hw, q.Y),
                    2 => new Vector2(q.X, min.Y - hh),
                    _ => new Vector2(q.X, max.Y + hh),
                };
                if (candidate.X < hw - 0.01f || candidate.X > screenWidth - hw + 0.01f || candidate.Y < hh - 0.01f || candidate.Y > screenHeight - hh + 0.01f) continue;
                float d = Vector2.DistanceSquared(candidate, q);
                if (d >= best || CoversAny(candidate, size, keepClear)) continue;
                best = d;
                result = candidate;
            }
        }
        if (best < float.PositiveInfinity) return result;
        foreach (var box in keepClear) q = StepAside(q, size, box, screenWidth, screenHeight);
        return q;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool CoversAny(Vector2 q, Vector2 size, ReadOnlySpan<(Vector2 Min, Vector2 Max)> boxes)
    {
        float hw = size.X / 2f - 0.01f, hh = size.Y / 2f - 0.01f;
        foreach (var (min, max) in boxes)
            if (q.X + hw > min.X && q.X - hw < max.X && q.Y + hh > min.Y && q.Y - hh < max.Y) return true;
        return false;
    }

    /// <summary>
    /// Moves a box of <paramref name="size"/> centred on q off <paramref name="keepClear"/> by the shortest of the four
    /// ways that keeps it on screen; a box that does not overlap stays where it is.
    /// </summary>
    public static Vector2 StepAside(Vector2 q, Vector2 size, (Vector2 Min, Vector2 Max) keepClear, float screenWidth, float screenHeight)
    {
        float hw = size.X / 2f, hh = size.Y / 2f;
        var (min, max) = keepClear;
        if (q.X + hw <= min.X || q.X - hw >= max.X || q.Y + hh <= min.Y || q.Y - hh >= max.Y) return q;
        float best = float.PositiveInfinity;
        var result = q;
        void Try(Vector2 candidate)
        {
            if (candidate.X < hw - 0.01f || candidate.X > screenWidth - hw + 0.01f || candidate.Y < hh - 0.01f || candidate.Y > screenHeight - hh + 0.01f) return;
            float d = Vector2.DistanceSquared(candidate, q);
            if (d < best) { best = d; result = candidate; }
        }
        Try(new Vector2(min.X - hw, q.Y));
        Try(new Vector2(max.X + hw, q.Y));
        Try(new Vector2(q.X, min.Y - hh));
        Try(new Vector2(q.X, max.Y + hh));
        return result;
    }

    /// <summary>The screen point of p; a point level with or behind the camera is mirrored to just in front of it.</summary>
    public static Vector2 ScreenPointOf(Vector3 p, Engine.Rendering.Camera camera)
    {
        var cameraPosition = camera.Transform.Position;
        var f = camera.Transform.Forward;
        var v = p - cameraPosition;
        float s = Vector3.Dot(f, v);
        if (s <= 0f) p = cameraPosition + v - 1.01f * s * f;
        var screen = camera.WorldToScreenPoint(p);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Clamps a screen point into the screen less half the element's size; the side it was clamped at.</summary>
    public static Vector2 Clamp(Vector2 q, float w, float h, float screenWidth, float screenHeight, out Direction direction)
    {
        float left = w / 2f, right = screenWidth - w / 2f, bottom = h / 2f, top = screenHeight - h / 2f;
        bool l = q.X < left, r = q.X > right, b = q.Y < bottom, t = q.Y > top;
        direction = l && b ? Direction.BottomLeft
            : l && t ? Direction.UpperLeft
            : r && b ? Direction.BottomRight
            : r && t ? Direction.UpperRight
            : l ? Direction.Left
            : r ? Direction.Right
            : b ? Direction.Down
            : t ? Direction.Up
            : Direction.None;
        return new Vector2(Math.Clamp(q.X, left, MathF.Max(left, right)), Math.Clamp(q.Y, bottom, MathF.Max(bottom, top)));
    }
}

/// <summary>A name tag over a ghost opponent: how far ahead or behind it is, with an arrow while it is off screen.</summary>
public sealed class GhostIndicator : Component
{
    public sealed class ArrowPair
    {
        public Direction direction;
        public List<SceneObject?> objects = new();
    }

    public QPEffectsGroupPlayer? fadeInEffect, fadeOutEffect;
    public Text? distanceText, playernameText;
    public Image? avatarImage;
    public GUIObjectFollower? objectFollowerScript;
    public List<ArrowPair> arrows = new();
    [NotCopied] public IPlayer? ghost;
    [NotCopied] public int? previousDistance;
    [NotCopied] public Direction? lastSetDirection;

    // The texts of the distances a ghost races at, up to two blocks ahead and behind, are made while the race loads.
    protected override void OnStarted()
    {
        for (int metres = -2 * DistanceLabels.Block; metres < 2 * DistanceLabels.Block; metres += DistanceLabels.Block) DistanceLabel(metres);
        distanceText?.Reserve(int.MinValue.ToString(CultureInfo.InvariantCulture) + "m");
        // The arrows show first while racing (a ghost leaving the screen): their meshes get their room now.
        foreach (var pair in arrows)
            foreach (var arrow in pair.objects)
                arrow?.GetComponent<Image>()?.ReserveLargestMesh();
    }

    protected override void OnEnabled()
    {
        var mode = GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
        switch (mode)
        {
            case GameMode.DailyChallenge or GameMode.DailyScoreChallenge when ghost != null:
                ShowIndicator();
                SetPlayerNameAndImage(ghost.PlayerName, null);
                return;
            case GameMode.Normal when ghost != null:
                ShowIndicator();
                SetPlayerNameAndImage(ghost.PlayerName, Game.Data.Player.UserProfileModel.GetFlag(new Game.Race.Ghosts.MultiplayerPlayerData(ghost).CountryId));
                return;
            case GameMode.Bonus or GameMode.UserCreated:
                SetPlayerNameAndImage("", null);
                return;
        }
        ghost = null;
        Object.SetActive(false);
        SetPlayerNameAndImage("", null);
    }

    public void SetGhostTarget(IPlayer? target)
    {
        ghost = target;
        if (target != null && objectFollowerScript != null) objectFollowerScript.Target = target.characterContainer;
    }

    public void ShowIndicator() => fadeInEffect?.Play(true);

    public void HideIndicator() => fadeOutEffect?.Play(true);

    public void SetPlayerNameAndImage(string name, Sprite? image)
    {
        if (playernameText == null) return;
        if (image != null && avatarImage != null) avatarImage.Sprite = image;
        playernameText.Value = string.IsNullOrEmpty(name) ? QPLocalization.GetTranslation("generic_ghost_name_txt") : name;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (ghost == null || objectFollowerScript == null) return;
        if (ghost is Component c && !c.IsAlive) return;
        var body = LevelManager.Instance?.PhysicalPlayer;
        float reference = body != null ? body.Transform.Position.X : Transform.Position.X;
        var mode = GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
        float value = GameController.IsDailyMode(mode) && RaceOpponents.Current is { } opponents
            ? opponents.FurthestDistance(ghost)
            : ghost.characterContainer?.Position.X ?? reference;
        int d = RoundedDistance(value - reference);
        if (previousDistance != d)
        {
            if (distanceText != null) distanceText.Value = DistanceLabel(d);
            previousDistance = d;
        }
        var direction = objectFollowerScript.ClampDirection;
        if (lastSetDirection == direction) return;
        lastSetDirection = direction;
        foreach (var pair in arrows)
            foreach (var obj in pair.objects) obj?.SetActive(pair.direction == direction);
        foreach (var pair in arrows)
        {
            if (pair.direction != direction) continue;
            foreach (var obj in pair.objects) obj?.SetActive(true);
            break;
        }
    }

    /// <summary>Whole metres, halves to even (2.5 shows 2, 3.5 shows 4).</summary>
    public static int RoundedDistance(float metres) => (int)MathF.Round(metres, MidpointRounding.ToEven);

    private sealed class DistanceLabels
    {
        public const int Block = 128;
        public readonly Dictionary<int, string[]> byBlock = new();
    }

    /// <summary>
    /// "{0}m" of a distance. The world keeps the texts, made a block of metres at a time, so that a marker whose
    /// distance changes every few frames allocates nothing while it races.
    /// </summary>
    public static string DistanceLabel(int metres)
    {
        if (!World.HasCurrent) return metres.ToString(CultureInfo.InvariantCulture) + "m";
        var blocks = World.Current.Service<DistanceLabels>().byBlock;
        int start = (int)Math.Floor(metres / (double)DistanceLabels.Block) * DistanceLabels.Block;
        if (!blocks.TryGetValue(start, out var block))
        {
            block = new string[DistanceLabels.Block];
            for (int i = 0; i < block.Length; i++) block[i] = (start + i).ToString(CultureInfo.InvariantCulture) + "m";
            blocks[start] = block;
        }
        return block[metres - start];
    }
}

/// <summary>The coin event's progress bar, advanced by the score manager per coin.</summary>
public sealed class EventProgressBar : Component
{
    public const string ParticlesObjectName = "Progress Bar Particles";

    [NotCopied] public Slider? slider;
    [NotCopied] public SceneObject? particlesSys;
    [NotCopied] public float SingleCoinProgress, DoubleCoinProgress;
    public float FillSpeed = 0.5f;

    protected override void OnCreated()
    {
        slider = GetComponent<Slider>();
        particlesSys = SceneObject.Find(ParticlesObjectName);
        // Shown first at a coin in the race: its mesh gets its room now.
        particlesSys?.GetComponent<Image>()?.ReserveLargestMesh();
        particlesSys?.SetActive(false);
    }

    protected override void OnStarted()
    {
        if (slider != null) slider.Value = GameController.PlayerData.Event_slider_progress;
        Log.Info("Diamond event");
        SingleCoinProgress = 0.004f;
        DoubleCoinProgress = 0.008f;
    }

    public void SingleCoin() => Advance(SingleCoinProgress);

    public void DoubleCoin() => Advance(DoubleCoinProgress);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(float step)
    {
        var save = GameController.PlayerData;
        save.Event_slider_progress += step;
        GameController.QueueLocalPlayerDataSave();
        float progress = save.Event_slider_progress;
        if (progress < 1f)
        {
            if (slider != null) slider.Value = progress;
            particlesSys?.SetActive(true);
        }
        // Logged once, when the step fills the bar, rather than with every coin.
        if (progress >= 1f && progress - step < 1f) Log.Info("targetProgress" + progress.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFrame()
    {
        if (particlesSys != null && particlesSys.ActiveSelf && LevelManager.Instance is { IsTimerRunning: false }) particlesSys.SetActive(false);
    }
}

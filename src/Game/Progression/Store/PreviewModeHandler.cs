/*
 * Stages a pack as a parade of 3D riders. LoadPackData sorts the pack's contents into id lists,
 * Show creates the riders, copies usable ids into two pools and switches cameras, and Hide undoes
 * the staging, so the calls belong in that order. In between, OnFrame runs a timer that has
 * LoadNextPreviewPlayer take a character and a ride from the pools, dress the next rider and place
 * it, while OnLateFrame turns the camera. Packs of everything are cut into batches, and
 * LoadNextBatch refills the pools when they run out. The showing flag and the current handler are
 * kept per world in Stage.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Settings;
using Game.Race.Racer;

namespace Game.Progression.Store;

/// <summary>
/// Stages a pack's characters and rides in the menu scene while its preview screen shows: every few seconds
/// the next preview rider is dressed with the pack's next character and ride and placed at the spawn point,
/// while the preview camera slowly circles the centre. Packs of every character or every ride parade in
/// batches of <see cref="numberOfItemsInABatch"/>. The ramp mode (packs of all outfits or all rides) shows the
/// riders on a ramp set from its own camera, alternating two spawn points, in slow motion.
/// </summary>
public sealed class PreviewModeHandler : Component
{
    /// <summary>
    /// One slot of the parade: the holder object stays in the scene and is switched on and off,
    /// while playerObj exists only between Show and Hide.
    /// </summary>
    [Serializable]
    public sealed class PreviewPlayerObject
    {
        public SceneObject? extraPreviewPlayerObj;
        public Player? playerObj;
    }

    /// <summary>The world's preview stage and whether its screen shows.</summary>
    private sealed class Stage
    {
        public PreviewModeHandler? instance;
        public bool showing;
    }

    /// <summary>
    /// Null while no world is running; IsShowingPreviewScreen then reads false and setting it does
    /// nothing.
    /// </summary>
    private static Stage? Current => World.CurrentOrNull is { } world ? world.Service<Stage>() : null;

    public static bool IsShowingPreviewScreen
    {
        get => Current?.showing ?? false;
        set
        {
            if (Current is { } stage) stage.showing = value;
        }
    }

    /// <summary>The preview stage created last in the running world, or null.</summary>
    public static PreviewModeHandler? Instance => Current?.instance;

    public List<PreviewPlayerObject> previewPlayerInstances = new();
    public SceneObject? menuPlayer;
    public string playerTemplate = "Player/Player";
    public SceneObject? mainCameraContainer;
    public SceneObject? previewCamera;
    public Transform? cameraRotationPivot;
    /// <summary>
    /// Degrees per second around the centre: at 1 a full circle takes 360 seconds.
    /// </summary>
    public float cameraSpeed = 1f;
    public Transform? CenterPoint;
    public float secondsUntilNextSpawn = 4f;
    public Transform? beginPoint;
    public List<SceneObject?> rampmodeCollectionObjects = new();
    public SceneObject? rampCamera;
    public Transform? spawnpointForRampMode, secondSpawnpointForRampMode;
    public float rampTiming = 2.5f;
    public float newTimeScale = 0.75f;
    public int numberOfItemsInABatch = 10;
    /// <summary>How fast a placed rider glides on from the spawn point in the normal mode (along the point's x axis; 0 = stands).</summary>
    public float paradeSpeed;

    private bool isInRampMode;
    /// <summary>
    /// What the parade draws on at present. For a pack of everything they hold just the current
    /// batch, so their length is not the size of the pack.
    /// </summary>
    public readonly List<string> charactersInPack = new(), ridesInPack = new();
    public readonly List<List<string>> allCharacterBatches = new(), allRidesBatches = new();
    private int currentCharacterBatchIndex, currentRideBatchIndex;
    /// <summary>
    /// The ids ready to be shown, filtered by ReloadPool. Batched pools are used up as riders are
    /// placed, others are cycled through.
    /// </summary>
    private readonly List<string> characterPool = new(), ridePool = new();
    private int selectedCharacterIndex = -1, selectedRideIndex = -1, selectedPreviewPlayerIndex;
    private bool hasLoadedCharacter, hasLoadedRide;
    public int diamondsInPack;
    private float currentTransitionCooldown;
    /// <summary>
    /// Remembers that a rider is due until one has been loaded, even if the timer test no longer
    /// holds.
    /// </summary>
    private bool canLoadNextPreviewPlayer;
    private Transform? lastSpawnPoint;
    /// <summary>
    /// The time scale found when ramp mode began, which Hide puts back.
    /// </summary>
    private float oldTimeScale = 1f;
    private Quaternion pivotRotation = Quaternion.Identity;
    private Vector3 pivotPosition;
    private readonly Random random = new(Environment.TickCount);

    /// <summary>The rider placed last, with its character and ride ids (tests and the preview screen read them).</summary>
    public Player? LastPlaced { get; private set; }
    public int RidersPlaced { get; private set; }
    public bool IsInRampMode => isInRampMode;

    protected override void OnCreated() => Object.World.Service<Stage>().instance = this;

    protected override void OnDestroyed()
    {
        var stage = Object.World.Service<Stage>();
        // Only the registered handler clears the entry, so destroying an older one leaves its
        // successor in place. The showing flag falls once no handler is registered.
        if (ReferenceEquals(stage.instance, this)) stage.instance = null;
        if (stage.showing && stage.instance == null) stage.showing = false;
    }

    protected override void OnStarted()
    {
        if (cameraRotationPivot == null) return;
        // OnLateFrame moves the pivot step by step from wherever it stands, so the starting pose
        // is kept for Hide to restore.
        pivotRotation = cameraRotationPivot.Rotation;
        pivotPosition = cameraRotationPivot.Position;
    }

    private static Game.Data.Sheet.ParsedDataSheet Sheet => GameController.DataSheet!;

    /// <summary>Reads the pack's characters, rides and diamonds.</summary>
    public void LoadPackData(DataIAPPack pack)
    {
        charactersInPack.Clear();
        ridesInPack.Clear();
        allCharacterBatches.Clear();
        allRidesBatches.Clear();
        diamondsInPack = 0;
        // The value standing for all characters or all rides is not an id itself: it fills batches
        // from the sheet. Other values are taken as single ids.
        foreach (var entry in Sheet.IAPPacks.GetPackContents(pack.id))
        {
            var value = entry.rewardValue ?? "";
            switch (entry.rewardType)
            {
                case RewardTypes.Character:
                    if (value == RewardTypes.AllCharacters) PrepareCharacterBatches();
                    else charactersInPack.Add(value);
                    break;
                case RewardTypes.Ride:
                    if (value == RewardTypes.AllRides) PrepareRideBatches();
                    else ridesInPack.Add(value);
                    break;
                case RewardTypes.Diamond:
                    // Each diamond entry replaces the count, and a value that is not a whole
                    // number leaves 0.
                    int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out diamondsInPack);
                    break;
            }
        }
    }

    /// <summary>
    /// With batches the number comes from the sheet, since the list holds one batch only: of 23
    /// available characters in batches of 10 the list has 10, and this returns 23.
    /// </summary>
    public int GetNumberOfCharactersInPack() => allCharacterBatches.Count > 0 ? Sheet.Characters.AvailableCharacters.Count : charactersInPack.Count;

    public int GetNumberOfRidesInPack() => allRidesBatches.Count > 0 ? Sheet.Rides.AvailableRides.Count : ridesInPack.Count;

    public int GetNumberOfDiamondsInPack() => diamondsInPack;

    /// <summary>
    /// Collects the reward items of the packs named in a comma-separated setting, so that those
    /// items can lead the parade. Parts that are not numbers or name no known pack are skipped: "3,
    /// x,7" yields the items of packs 3 and 7, if both exist.
    /// </summary>
    private HashSet<string> PriorityIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var setting = Sheet.Settings.GetString(DataSettingIdentifier.AllPackPreviewIDPriority) ?? "";
        foreach (var part in setting.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || Sheet.IAPPacks.GetById(id) is not { } pack) continue;
            foreach (var item in Sheet.Rewards.GetItemsInRewardKey(pack.packRewardKey)) ids.Add(item);
        }
        return ids;
    }

    private void PrepareCharacterBatches()
    {
        var priority = PriorityIds();
        var all = Sheet.Characters.AvailableCharacters;
        var playerSex = GameController.PlayerData.CharacterSkinSelections.GetSelectedSex();
        List<DataCharacter> Order(IEnumerable<DataCharacter> group)
        {
            // Shuffled, then the player's own sex first.
            var shuffled = group.OrderBy(_ => random.Next()).ToList();
            // These sorts are stable, so the shuffled order survives among characters of the same
            // sex.
            return (playerSex == Sex.Female ? shuffled.OrderBy(c => (int)c.sex) : shuffled.OrderByDescending(c => (int)c.sex == (int)playerSex ? 1 : 0).ThenByDescending(c => (int)c.sex)).ToList();
        }
        // Priority outranks sex: the priority group comes first as a whole, and the sex order
        // applies inside each group.
        var ordered = Order(all.Where(c => priority.Contains(c.identifier))).Concat(Order(all.Where(c => !priority.Contains(c.identifier)))).Select(c => c.identifier).ToList();
        Chunk(ordered, allCharacterBatches);
        // Show resets the index only after loading, so it may still stand where an earlier parade
        // left it. The clamp keeps it in range: index 4 with 3 batches reads the last one, 2.
        if (allCharacterBatches.Count > 0) charactersInPack.AddRange(allCharacterBatches[Math.Min(currentCharacterBatchIndex, allCharacterBatches.Count - 1)]);
    }

    private void PrepareRideBatches()
    {
        var priority = PriorityIds();
        var all = Sheet.Rides.AvailableRides;
        // Rides in priority packs come first, the rest after them, each group shuffled by itself.
        var ordered = all.Where(r => priority.Contains(r.identifier)).OrderBy(_ => random.Next())
            .Concat(all.Where(r => !priority.Contains(r.identifier)).OrderBy(_ => random.Next())).Select(r => r.identifier).ToList();
        Chunk(ordered, allRidesBatches);
        if (allRidesBatches.Count > 0) ridesInPack.AddRange(allRidesBatches[Math.Min(currentRideBatchIndex, allRidesBatches.Count - 1)]);
    }

    private void Chunk(List<string> ids, List<List<string>> into)
    {
        // At least 1, because a step of 0 would never end the loop. With size 10, 23 ids become
        // batches of 10, 10 and 3; no ids give no batch.
        int size = Math.Max(1, numberOfItemsInABatch);
        for (int i = 0; i < ids.Count; i += size) into.Add(ids.GetRange(i, Math.Min(size, ids.Count - i)));
    }

    /// <summary>Stages the pack read last: riders created, cameras switched, the parade started.</summary>
    public void Show(bool rampMode)
    {
        isInRampMode = rampMode;
        selectedCharacterIndex = selectedRideIndex = -1;
        selectedPreviewPlayerIndex = 0;
        currentCharacterBatchIndex = currentRideBatchIndex = 0;
        RidersPlaced = 0;
        LastPlaced = null;
        // Needs the lists from LoadPackData, and has to run before the first rider is picked.
        ReloadPool();
        foreach (var entry in previewPlayerInstances)
        {
            if (entry.extraPreviewPlayerObj == null) continue;
            entry.extraPreviewPlayerObj.SetActive(true);
            var template = Engine.Core.Resources.Load<SceneObject>(playerTemplate);
            // A slot without a holder or template gets no rider; LoadNextPreviewPlayer passes over
            // it when its turn comes.
            if (template == null) continue;
            var obj = SceneObject.Instantiate(template, entry.extraPreviewPlayerObj.Transform);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
            entry.playerObj = obj.GetComponent<Player>();
            if (entry.playerObj != null)
            {
                entry.playerObj.isMenuPlayer = !rampMode;
                // In the normal mode the rider is placed and moved through its transform, so
                // physics must not push it. On the ramp the body stays as the template has it.
                if (entry.playerObj.Rigidbody is { } body && !rampMode) body.IsKinematic = true;
            }
        }
        menuPlayer?.SetActive(false);
        // The timer starts full, so the first frame takes it past the limit and the first rider
        // appears at once instead of after a whole interval.
        currentTransitionCooldown = rampMode ? rampTiming : secondsUntilNextSpawn;
        rampCamera?.SetActive(false);
        if (rampMode)
        {
            foreach (var o in rampmodeCollectionObjects) o?.SetActive(true);
            mainCameraContainer?.SetActive(false);
            rampCamera?.SetActive(true);
            // Saved before it is overwritten; Hide restores it only if ramp mode was on.
            oldTimeScale = Time.TimeScale;
            Time.TimeScale = newTimeScale;
        }
        else
        {
            mainCameraContainer?.SetActive(false);
            previewCamera?.SetActive(true);
        }
        PackHighlightEffect.SetHighlightEffect(false);
        // Set last: this flag is what lets OnFrame, OnLateFrame and Hide do their work.
        IsShowingPreviewScreen = true;
    }

    /// <summary>Ends the staging: riders destroyed, cameras and time scale restored.</summary>
    public void Hide()
    {
        // Hide can be called twice in a row, as the preview screen does after a purchase. Without
        // this check a call with nothing staged would still switch cameras and the menu player.
        if (!IsShowingPreviewScreen) return;
        diamondsInPack = 0;
        if (cameraRotationPivot != null)
        {
            cameraRotationPivot.Rotation = pivotRotation;
            cameraRotationPivot.Position = pivotPosition;
        }
        foreach (var entry in previewPlayerInstances)
        {
            if (entry.extraPreviewPlayerObj == null) continue;
            // The riders are made anew by each Show, so they are destroyed here and the holders
            // are only switched off.
            if (entry.playerObj != null) SceneObject.Destroy(entry.playerObj.Object);
            entry.playerObj = null;
            entry.extraPreviewPlayerObj.SetActive(false);
        }
        menuPlayer?.SetActive(true);
        previewCamera?.SetActive(false);
        mainCameraContainer?.SetActive(true);
        characterPool.Clear();
        ridePool.Clear();
        allCharacterBatches.Clear();
        allRidesBatches.Clear();
        if (isInRampMode)
        {
            foreach (var o in rampmodeCollectionObjects) o?.SetActive(false);
            rampCamera?.SetActive(false);
            Time.TimeScale = oldTimeScale;
            isInRampMode = false;
        }
        PackHighlightEffect.SetHighlightEffect(true);
        IsShowingPreviewScreen = false;
    }

    private void ReloadPool()
    {
        characterPool.Clear();
        ridePool.Clear();
        var save = GameController.PlayerData;
        // Characters bound to a fixed ride, and rides bound to a fixed character, are left out
        // because the parade pairs the two pools freely. Ids unknown to the sheet drop out too. A
        // pool may end up empty; LoadNextPreviewPlayer then uses the player's own selection.
        foreach (var id in charactersInPack)
            if (Sheet.Characters.GetCharacterByIdentifier(id) is { } c && string.IsNullOrEmpty(c.fixedRide)) characterPool.Add(id);
        foreach (var id in ridesInPack)
            if (Sheet.Rides.GetRideByIdentifier(id) is { } r && string.IsNullOrEmpty(r.fixedCharacter)) ridePool.Add(id);
        // A pack without characters shows its rides under the player's own character. If that one
        // is bound to a fixed ride, the fallback from the settings steps in, or the own one again
        // when that setting is missing.
        if (charactersInPack.Count == 0)
        {
            var own = save.CharacterSkinSelections.GetSelectedIdentifier();
            bool fixedRide = !string.IsNullOrEmpty(Sheet.Characters.GetCharacterByIdentifier(own)?.fixedRide);
            characterPool.Add(fixedRide ? Sheet.Settings.GetString(DataSettingIdentifier.FallbackCharacterIdentifier) ?? own : own);
        }
        // The same rule the other way round: a pack without rides puts its characters on the
        // player's own ride or the fallback ride.
        if (ridesInPack.Count == 0)
        {
            var own = save.RideSkinSelections.GetSelectedIdentifier();
            bool fixedCharacter = !string.IsNullOrEmpty(Sheet.Rides.GetRideByIdentifier(own)?.fixedCharacter);
            ridePool.Add(fixedCharacter ? Sheet.Settings.GetString(DataSettingIdentifier.FallbackRideIdentifier) ?? own : own);
        }
        // The resources load at once on the desktop.
        hasLoadedCharacter = hasLoadedRide = true;
    }

    protected override void OnFrame()
    {
        if (!IsShowingPreviewScreen) return;
        if (!isInRampMode && paradeSpeed > 0f && beginPoint != null)
        {
            // The spawn point's x axis turned into world space, times the distance for this frame:
            // speed 2 over a frame of 0.5 seconds moves a rider 1 unit.
            var step = Vector3.Transform(Vector3.UnitX, beginPoint.Rotation) * (paradeSpeed * Time.DeltaTime);
            foreach (var entry in previewPlayerInstances)
                if (entry.playerObj != null && entry.playerObj.IsFullyInitialized) entry.playerObj.Transform.Position += step;
        }
        currentTransitionCooldown += Time.DeltaTime;
        // Once the interval has passed the flag stays up until a rider is loaded, so a wait for
        // resources delays the rider but does not cancel it.
        if (currentTransitionCooldown > (isInRampMode ? rampTiming : secondsUntilNextSpawn)) canLoadNextPreviewPlayer = true;
        else if (!canLoadNextPreviewPlayer) return;
        if (!hasLoadedCharacter || !hasLoadedRide) return;
        currentTransitionCooldown = 0f;
        LoadNextPreviewPlayer();
        canLoadNextPreviewPlayer = false;
    }

    protected override void OnLateFrame()
    {
        if (!IsShowingPreviewScreen || isInRampMode || cameraRotationPivot == null || CenterPoint == null) return;
        // Degrees per second become radians for this frame.
        float angle = cameraSpeed * Time.DeltaTime * MathF.PI / 180f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        var centre = CenterPoint.Position;
        // The pivot's offset from the centre and its rotation get the same turn, so it circles
        // while keeping its view of the centre. Turning only one of them would make the view drift
        // away.
        cameraRotationPivot.Position = centre + Vector3.Transform(cameraRotationPivot.Position - centre, turn);
        cameraRotationPivot.Rotation = turn * cameraRotationPivot.Rotation;
    }

    private void LoadNextPreviewPlayer()
    {
        if (previewPlayerInstances.Count == 0) return;
        // Advances before use: after Show has set 0, two or more slots begin with slot 1, while a
        // single slot is used again each time.
        selectedPreviewPlayerIndex = (selectedPreviewPlayerIndex + 1) % previewPlayerInstances.Count;
        var next = previewPlayerInstances[selectedPreviewPlayerIndex].playerObj;
        // Leaves before the pools are touched, so an empty slot uses up no id.
        if (next == null) return;
        if (!isInRampMode) TakeTheStand(selectedPreviewPlayerIndex);
        bool batches = allCharacterBatches.Count > 0 || allRidesBatches.Count > 0;
        var save = GameController.PlayerData;
        // Starting values that remain when a pool is empty.
        string character = save.CharacterSkinSelections.GetSelectedIdentifier();
        string ride = save.RideSkinSelections.GetSelectedIdentifier();
        if (characterPool.Count > 0)
        {
            // A batched pool gives up its first id, which is removed below. Otherwise the index
            // steps on and wraps: from -1, three ids are shown as 0, 1, 2, 0.
            selectedCharacterIndex = batches && allCharacterBatches.Count > 0 ? 0 : selectedCharacterIndex + 1;
            if (selectedCharacterIndex >= characterPool.Count || selectedCharacterIndex < 0) selectedCharacterIndex = 0;
            character = characterPool[selectedCharacterIndex];
            if (batches && allCharacterBatches.Count > 0) characterPool.RemoveAt(selectedCharacterIndex);
        }
        if (ridePool.Count > 0)
        {
            selectedRideIndex = batches && allRidesBatches.Count > 0 ? 0 : selectedRideIndex + 1;
            if (selectedRideIndex >= ridePool.Count || selectedRideIndex < 0) selectedRideIndex = 0;
            ride = ridePool[selectedRideIndex];
            if (batches && allRidesBatches.Count > 0) ridePool.RemoveAt(selectedRideIndex);
        }
        Dress(next, character, ride);
        // Moves on only when each batched pool is used up. With 10 characters and 3 rides left,
        // riders 4 to 10 sit on the player's selected ride, and the next batch of both follows
        // after the tenth.
        if (batches && (allCharacterBatches.Count == 0 || characterPool.Count == 0) && (allRidesBatches.Count == 0 || ridePool.Count == 0)) LoadNextBatch();
        // On the ramp the second point is followed by the first, and anything else, including no
        // earlier point, by the second.
        Transform? point = isInRampMode ? (lastSpawnPoint == secondSpawnpointForRampMode ? spawnpointForRampMode : secondSpawnpointForRampMode) : beginPoint;
        if (point != null)
        {
            next.Transform.Position = point.Position;
            next.Transform.Rotation = point.Rotation;
            // A reused rider still carries the speed of its last run down the ramp and would shoot
            // off from the spawn point.
            if (isInRampMode && next.Rigidbody is { } body) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
        }
        lastSpawnPoint = point;
        LastPlaced = next;
        RidersPlaced++;
    }

    /// <summary>The normal mode has one spawn point: the rider placed there shows alone.</summary>
    private void TakeTheStand(int shown)
    {
        for (int i = 0; i < previewPlayerInstances.Count; i++)
            previewPlayerInstances[i].extraPreviewPlayerObj?.SetActive(i == shown);
    }

    /// <summary>
    /// The ride first, then the character: a character seated on a ride that is then replaced would go with it.
    /// Identifiers come from the sheet; a missing asset falls back as the racer does.
    /// </summary>
    private static void Dress(Player racer, string character, string ride)
    {
        var rideTemplate = Engine.Core.Resources.Load<SceneObject>(Game.Core.Constants.KZConstants.C_PATH_PLAYER_RIDES + ride);
        var asset = Engine.Core.Resources.Load<CharacterAsset>(Game.Core.Constants.KZConstants.C_PATH_PLAYER_CHARACTERS + character);
        if (rideTemplate == null || asset == null)
        {
            racer.InitByIds(character, ride);
            return;
        }
        // Off the old ride's seat before that ride is destroyed.
        racer.CharInstance?.Transform.SetParent(racer.characterContainerTransform, false);
        racer.playerRideIdentifier = ride;
        racer.Init(rideTemplate, ride);
        racer.playerCharacterIdentifier = character;
        racer.InitializeCharacter(asset);
    }

    /// <summary>
    /// Steps to the next batch and wraps, so three batches run 0, 1, 2, 0. Characters and rides
    /// keep separate indices because they can have different numbers of batches.
    /// </summary>
    private void LoadNextBatch()
    {
        charactersInPack.Clear();
        ridesInPack.Clear();
        if (allCharacterBatches.Count > 0)
        {
            currentCharacterBatchIndex = (currentCharacterBatchIndex + 1) % allCharacterBatches.Count;
            charactersInPack.AddRange(allCharacterBatches[currentCharacterBatchIndex]);
            selectedCharacterIndex = -1;
        }
        if (allRidesBatches.Count > 0)
        {
            currentRideBatchIndex = (currentRideBatchIndex + 1) % allRidesBatches.Count;
            ridesInPack.AddRange(allRidesBatches[currentRideBatchIndex]);
            selectedRideIndex = -1;
        }
        // Comes last, because it builds the pools from the lists just refilled.
        ReloadPool();
    }

    /// <summary>The batch sizes (tests).</summary>
    public IEnumerable<int> CharacterBatchSizes => allCharacterBatches.Select(b => b.Count);
}

using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Core;
using Game.Core.Utilities;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Screens.Menu.Displays;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.Results;

/// <summary>
/// The finish ranking of a race against ghosts: one row per place, each filled in as soon as its racer has
/// crossed the finish by the race clock. The results flow waits on it until the continue button closes it.
/// </summary>
public sealed class ResultsRankingView : Component
{
    public QPEffectsGroupPlayer? menuIn;
    public CanvasGroup? canvasGroup;
    public List<ResultsRankingContainer?> rankingCells = new();

    [NotCopied] public Action? onRankingsClosedCallback;
    [NotCopied] public bool isShowing;

    public void Show()
    {
        UpdateValues();
        SetShown(true);
        menuIn?.SkipToEnd();
        KZEvents.SetCurrentScreen("Results Ranking");
        isShowing = true;
    }

    public void Hide()
    {
        isShowing = false;
        SetShown(false);
        menuIn?.ResetToStart();
        onRankingsClosedCallback = null;
    }

    /// <summary>Place i + 1 goes to row i once its racer has finished by the race clock; other rows are emptied.</summary>
    public void UpdateValues()
    {
        float clock = LevelManager.Instance?.GameTime ?? 0f;
        var ghosts = GhostMultiplayerController.Instance;
        for (int i = 0; i < rankingCells.Count; i++)
        {
            var cell = rankingCells[i];
            if (cell == null) continue;
            var racer = ghosts?.GetSupplementalDataOfPlayerRank(i + 1);
            cell.ApplyData(racer != null && racer.FinishTime <= clock ? racer : null);
        }
    }

    /// <summary>Room in every row for a name this long, so that a shorter one shown grows nothing.</summary>
    public const int ReservedNameLength = 20;

    /// <summary>Every row gets the room of the longest place, name and time it shows (a longer name grows its row once).</summary>
    public void ReserveRows()
    {
        string longestPlace = "";
        for (int rank = 1; rank <= rankingCells.Count; rank++)
        {
            var place = RankUtility.GetRankTranslation(rank);
            if (place.Length > longestPlace.Length) longestPlace = place;
        }
        Span<char> name = stackalloc char[ReservedNameLength];
        name.Fill('W');
        foreach (var cell in rankingCells) cell?.Reserve(longestPlace, name);
    }

    /// <summary>Alpha 1 shown, 0 hidden; the hidden overlay lets clicks through to the results.</summary>
    private void SetShown(bool shown)
    {
        if (canvasGroup == null) return;
        canvasGroup.Alpha = shown ? 1f : 0f;
        canvasGroup.BlocksRaycasts = shown;
        canvasGroup.Interactable = shown;
    }

    public void OnContinueButtonClicked() => onRankingsClosedCallback?.Invoke();

    protected override void OnFrame()
    {
        if (isShowing) UpdateValues();
    }
}

/// <summary>One row of the finish ranking: place, name, flag, finish time, character and ride of a racer.</summary>
public sealed class ResultsRankingContainer : Component
{
    public CanvasGroup? canvasGroup;
    public List<SceneObject?> localPlayerObjects = new(), opponentObjects = new();
    public List<Text?> rankingTexts = new(), nameTexts = new(), timeTexts = new();
    public List<Image?> flagImages = new();
    public List<CharacterDisplaySmall?> characterDisplays = new();
    public List<RideDisplaySmall?> rideDisplays = new();

    [NotCopied] public MultiplayerPlayerData? data;
    private int shownRank = -1;
    private float shownTime = -1f;

    public void ApplyData(MultiplayerPlayerData? racer)
    {
        data = racer;
        Refresh();
    }

    public void Refresh()
    {
        if (canvasGroup != null) canvasGroup.Alpha = data != null ? 1f : 0f;
        if (data == null) return;
        bool local = data.IsLocalPlayer;
        foreach (var obj in localPlayerObjects) obj?.SetActive(local);
        foreach (var obj in opponentObjects) obj?.SetActive(!local);
        // The overlay refreshes every frame: texts are rebuilt only when they change.
        if (data.CurrentRank != shownRank)
        {
            shownRank = data.CurrentRank;
            Write(rankingTexts, RankUtility.GetRankTranslation(shownRank));
        }
        Write(nameTexts, data.Name);
        var flag = UserProfileModel.GetFlag(data.CountryId);
        foreach (var image in flagImages) if (image != null) image.Sprite = flag;
        // Shown as the results and the clock show a race time; the ranking itself compares the rounded times.
        if (data.FinishTime != shownTime)
        {
            shownTime = data.FinishTime;
            foreach (var text in timeTexts) if (text != null) Numbers.WriteRaceTime(text, shownTime);
        }
        RefreshDisplays();
    }

    /// <summary>The character and the ride a row shows for the racer: no character for an id the sheet lacks, no ride for a character with a fixed ride.</summary>
    private static (DataCharacter? Character, DataRide? Ride) PicturesOf(string characterId, string rideId)
    {
        var sheet = GameController.DataSheet;
        var character = sheet?.Characters.GetCharacterByIdentifier(characterId);
        if (character == null || !string.IsNullOrEmpty(character.fixedRide)) return (character, null);
        return (character, sheet!.Rides.GetRideByIdentifier(rideId));
    }

    /// <summary>Makes the small pictures a row shows for a racer of these ids, so that the ranking's first showing of them makes none.</summary>
    public static void PreparePictures(string characterId, string rideId)
    {
        var (character, ride) = PicturesOf(characterId, rideId);
        character?.GetSmallImage();
        ride?.GetSmallImage();
    }

    private void RefreshDisplays()
    {
        var racer = data!;
        var (character, ride) = PicturesOf(racer.CharacterId, racer.RideId);
        // A ghost's ids come from its download: an id the sheet lacks shows neither picture.
        if (character == null)
        {
            foreach (var display in characterDisplays) display?.Object.SetActive(false);
            foreach (var display in rideDisplays) display?.Object.SetActive(false);
            return;
        }
        foreach (var display in characterDisplays)
        {
            if (display == null) continue;
            display.Object.SetActive(true);
            display.SetData(character);
        }
        bool fixedRide = !string.IsNullOrEmpty(character.fixedRide);
        foreach (var display in rideDisplays)
        {
            if (display == null) continue;
            display.Object.SetActive(!fixedRide && ride != null);
            if (ride != null) display.SetData(ride);
        }
    }

    /// <summary>The row's texts get the room of these values and of a race time.</summary>
    public void Reserve(string place, ReadOnlySpan<char> name)
    {
        foreach (var text in rankingTexts) text?.Reserve(place);
        foreach (var text in nameTexts) text?.Reserve(name);
        foreach (var text in timeTexts) Numbers.ReserveRaceTime(text);
    }

    private static void Write(List<Text?> texts, string value)
    {
        foreach (var text in texts) if (text != null) text.Value = value;
    }
}

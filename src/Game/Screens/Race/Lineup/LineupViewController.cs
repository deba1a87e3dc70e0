using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Utilities;
using Game.Progression.CoinEvent;
using Game.Race.Ghosts;
using Game.Race.Racer;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;

namespace Game.Screens.Race.Lineup;

/// <summary>
/// The first start screen of a campaign race: the racers in a random order, each with name, flag, character and
/// ride, and the coin event's goal, prize, progress and time left. Its start button (and the back key) closes it,
/// and closing lets the start chain go on.
/// </summary>
public sealed class LineupViewController : QPViewController, IStartChainScreen
{
    /// <summary>The coin goal the header names (the event's first target).</summary>
    public const int EventHeaderTarget = 250;

    public List<LineupContainer> lineUpCells = new();
    [NotCopied] public Action? onLineupClosedCallback;
    [NotCopied] public List<IPlayer>? cachedPlayers;

    public Text? event_status_Text, event_target_Text, time_left_Text, eventHeaderText, eventPrizeTypeText;
    public Slider? slider3;
    public SceneObject? eventPrizeDiamond;
    public List<SceneObject?> goldenVehiclePrizes = new();
    [NotCopied] public float totalTime;
    [NotCopied] public Ingame_event newIngame_event = new();
    [NotCopied] public EventTime newEventTime = new();
    [NotCopied] private int lastEventSeconds = -1, lastEventCoins = -1;

    public Action? OnClosedCallback
    {
        get => onLineupClosedCallback;
        set => onLineupClosedCallback = value;
    }

    public override void ViewWillAppear()
    {
        FillRows();
        eventPrizeDiamond?.SetActive(false);
        foreach (var prize in goldenVehiclePrizes) prize?.SetActive(false);
        newEventTime.GetNewEventTime();
        if (eventHeaderText != null) eventHeaderText.Value = CoinEventTexts.Goal(EventHeaderTarget);
        if (eventPrizeTypeText != null) eventPrizeTypeText.Value = CoinEventTexts.Prize();
        eventPrizeDiamond?.SetActive(true);
        lastEventSeconds = lastEventCoins = -1;
    }

    public override void ViewDidAppear() => KZEvents.SetCurrentScreen("Lineup");

    /// <summary>Closing goes on with the start chain at once; its next screen waits for this pop in the queue.</summary>
    public override void ViewWillDisappear() => onLineupClosedCallback?.Invoke();

    public void OnStartLevelButtonClicked()
    {
        if (NavigationController is not { } nav || nav.IsInTransition || nav.TopViewController != this) return;
        nav.PopViewController(true);
    }

    public override void Back() => OnStartLevelButtonClicked();

    /// <summary>The racers (ghosts, then the player) shuffled once per screen; row i shows racer i, rows beyond them are hidden.</summary>
    private void FillRows()
    {
        cachedPlayers ??= CreatePlayerList();
        var ghosts = GhostMultiplayerController.Instance;
        for (int i = 0; i < lineUpCells.Count; i++)
        {
            var row = lineUpCells[i];
            bool shown = i < cachedPlayers.Count;
            if (shown) row.ApplyData(ghosts?.GetSupplementalDataOfPlayer(cachedPlayers[i]) ?? new MultiplayerPlayerData(cachedPlayers[i]));
            row.Object.SetActive(shown);
        }
    }

    private static List<IPlayer> CreatePlayerList()
    {
        var list = GhostMultiplayerController.Instance?.CreateIPlayerList()
            ?? (Player.PlayerReference is { } local ? new List<IPlayer> { local } : new List<IPlayer>());
        list.Shuffle();
        return list;
    }

    protected override void OnFrame()
    {
        if (!Data.Manager.DataManager.IsCreated) return;
        totalTime = newEventTime.TotalTime();
        var save = GameController.PlayerData;
        if (totalTime > 1f && save.PrizeWon == 0)
        {
            WriteTimeLeft(totalTime);
            int coins = save.Event_coin_status;
            if (coins != lastEventCoins && event_status_Text != null)
            {
                lastEventCoins = coins;
                event_status_Text.Value = CoinEventTexts.Status(coins, newIngame_event.EventTarget);
            }
            if (slider3 != null && slider3.Value != save.Event_slider_progress) slider3.Value = save.Event_slider_progress;
            return;
        }
        save.PrizeWon = 1;
        GameController.QueueLocalPlayerDataSave();
        if (slider3 != null) slider3.Value = 0f;
        lastEventCoins = -1;
        if (event_status_Text != null) event_status_Text.Value = CoinEventTexts.Status(0, newIngame_event.EventTarget);
        newEventTime.GetNewEventTime();
    }

    private void WriteTimeLeft(float t)
    {
        if (time_left_Text == null) return;
        int whole = (int)MathF.Floor(t);
        if (whole != lastEventSeconds)
        {
            lastEventSeconds = whole;
            time_left_Text.Value = GameHUDViewController.EventTimeLeftText(t);
        }
        var colour = GameHUDViewController.IsEventTimeRed(t) ? GameHUDViewController.EventTimeRed : GameHUDViewController.EventTimeWhite;
        if (time_left_Text.Color != colour) time_left_Text.Color = colour;
    }
}

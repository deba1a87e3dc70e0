using Engine.Core;
using Game.Core;
using Game.Core.Launch;
using Game.Core.Scenes;

namespace Game.Screens.Menu;

/// <summary>
/// Builds the showroom rider once when the menu scene starts (the player's own character and ride, after a
/// try-out has ended) and holds the scene's loading until it is built or 4 s have passed.
/// </summary>
public sealed class MenuCharacterRideInitialization : Component
{
    public const string MenuCharacterRideInitializationIdentifier = "MenuCharacterRideInitialization";

    public SceneInitializer? sceneInitializer;
    /// <summary>The showroom's rider.</summary>
    public Game.Race.Racer.Player? playerInstance;
    private bool didFinishTryout, isWaitingForPlayerInit;
    private float waitForPlayerInitTimeLeft = 4f;

    private sealed class Waiting
    {
        public bool waiting;
    }

    /// <summary>A rider of the calling world is being built (false outside any world).</summary>
    public static bool IsWaitingForCompletion => World.CurrentOrNull is { } world && world.Service<Waiting>().waiting;

    private Waiting State => Object.World.Service<Waiting>();

    protected override void OnStarted()
    {
        if (SplashScreenShower.IsDoneWithSplashScreens) sceneInitializer?.WaitForCompletion(MenuCharacterRideInitializationIdentifier);
        State.waiting = true;
    }

    protected override void OnFrame()
    {
        if (!State.waiting) return;
        var save = GameController.PlayerData;
        var character = save.CharacterSkinSelections.GetSelectedIdentifier();
        if (string.IsNullOrEmpty(character)) return;
        if (!didFinishTryout)
        {
            bool wasTryingOut = !string.IsNullOrEmpty(save.TryOuts.CurrentTryingOutIdentifier);
            save.TryOuts.FinishCurrentTryOut();
            // The restored selection is kept even when the game closes before the next save.
            if (wasTryingOut) GameController.SaveLocalPlayerData();
            didFinishTryout = true;
            return;
        }
        if (!isWaitingForPlayerInit)
        {
            playerInstance?.InitByIds(save.CharacterSkinSelections.GetSelectedIdentifier(), save.RideSkinSelections.GetSelectedIdentifier());
            isWaitingForPlayerInit = true;
            return;
        }
        if (playerInstance != null && !playerInstance.IsFullyInitialized)
        {
            waitForPlayerInitTimeLeft -= Time.DeltaTime;
            if (waitForPlayerInitTimeLeft > 0f) return;
        }
        Complete();
    }

    public void Complete()
    {
        State.waiting = false;
        sceneInitializer?.Complete(MenuCharacterRideInitializationIdentifier);
    }

    protected override void OnDestroyed() => Complete();
}

/// <summary>The showroom's rider: takes on the colours of the selected character and ride.</summary>
public sealed class MenuRider : Component
{
    public Engine.Rendering.MeshRenderer? body, ride;
    public string CharacterIdentifier { get; private set; } = "";
    public string RideIdentifier { get; private set; } = "";
    public bool IsFullyInitialized { get; private set; }

    public void InitByIds(string characterIdentifier, string rideIdentifier)
    {
        CharacterIdentifier = characterIdentifier;
        RideIdentifier = rideIdentifier;
        if (body?.SharedMaterial is { } b) b.color = Tint(characterIdentifier, 0.15f);
        if (ride?.SharedMaterial is { } r) r.color = Tint(rideIdentifier, 0.55f);
        IsFullyInitialized = true;
    }

    private static readonly Color[] Palette =
    {
        new(1f, 0.35f, 0.3f, 1f), new(1f, 0.65f, 0.15f, 1f), new(0.98f, 0.85f, 0.2f, 1f), new(0.3f, 0.85f, 0.4f, 1f),
        new(0.2f, 0.75f, 0.95f, 1f), new(0.45f, 0.45f, 1f, 1f), new(0.85f, 0.4f, 0.95f, 1f), new(1f, 0.45f, 0.7f, 1f),
    };

    /// <summary>A bright colour picked from the identifier, so each character and ride keeps its own.</summary>
    public static Color Tint(string identifier, float hueOffset)
    {
        uint hash = 2166136261;
        foreach (char c in identifier) hash = (hash ^ c) * 16777619;
        int index = (int)((hash + (uint)(hueOffset * Palette.Length)) % (uint)Palette.Length);
        return Palette[index];
    }
}

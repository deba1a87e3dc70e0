using Engine.Core;
using Game.Core.Constants;

namespace Game.Core.Composition;

/// <summary>
/// The composition root: the one step that registers the game's services in a world at set-up. Code reaches
/// a service through its own object's world (<see cref="Get{T}(World)"/>), or, from the static facades, the
/// calling world (<see cref="Current{T}"/>). A service nobody registered is an error naming it, never a
/// silent default.
/// </summary>
public static class GameRoot
{
    /// <summary>What the set-up of one world registered, in order.</summary>
    private sealed class Registry
    {
        public readonly List<Type> Registered = new();
    }

    /// <summary>
    /// Registers the game's own services and the run's settings. The content registers the services it
    /// provides after this; <see cref="Verify"/> then checks that nothing the game needs is missing.
    /// </summary>
    public static void Install(World world, GameSettings settings)
    {
        Register(world, settings);
        Register(world, settings.UrlOpener);
        Register<Sdk.ICrashReportSecrets>(world, new Sdk.SaveLoginTokenSecrets());
        var guiSounds = new UIKit.GuiSoundEffects();
        Register<UIKit.QPGUI.IQPGUISoundEffects>(world, guiSounds);
        Register<UIKitLegacy.IQPButtonSounds>(world, guiSounds);
        Register<Screens.Menu.IGameStorePage>(world, new Screens.Menu.AppStorePage());
        Register(world, new Progression.Store.InstantCurrencyPopups());
        Register(world, new UIKitLegacy.BackPressGate());
        Register<Screens.Menu.Effects.IGyroscope>(world, new Screens.Menu.Effects.AccelerometerGyroscope());
        Register(world, new Race.DailyChallenge.DailyOpponentGhost());
        Register(world, new Data.Player.SelectedCharacterSex());
        Register(world, new Data.Settings.EngineRemoteSettings());
        Register<ISystemMemory>(world, new DeviceSystemMemory());
        Register(world, new Progression.Rewards.RewardScreenServices());
    }

    /// <summary>Registers (or replaces) the world's service of type <typeparamref name="T"/>.</summary>
    public static void Register<T>(World world, T service) where T : class
    {
        world.AddService(service);
        var registry = world.Service<Registry>();
        if (!registry.Registered.Contains(typeof(T))) registry.Registered.Add(typeof(T));
    }

    /// <summary>The registered service of <paramref name="world"/>; throws <see cref="MissingServiceException"/> when there is none.</summary>
    public static T Get<T>(World world) where T : class => world.GetService<T>() ?? throw new MissingServiceException(typeof(T));

    /// <summary>The registered service of the calling world (for the static facades).</summary>
    public static T Current<T>() where T : class => Get<T>(World.Current);

    /// <summary>The service types registered in <paramref name="world"/> so far, in order.</summary>
    public static IReadOnlyList<Type> RegisteredServices(World world) => world.Service<Registry>().Registered;

    /// <summary>The services a running game needs; the set-up must have registered each.</summary>
    public static readonly IReadOnlyList<Type> Required = new[]
    {
        typeof(GameSettings),
        typeof(Engine.Platform.IUrlOpener),
        typeof(Sdk.ICrashReportSecrets),
        typeof(UIKit.QPGUI.IQPGUISoundEffects),
        typeof(UIKitLegacy.IQPButtonSounds),
        typeof(Screens.Menu.IGameStorePage),
        typeof(UIKit.QPSheen.SheenMaterialDefaults),
        typeof(Progression.Store.InstantCurrencyPopups),
        typeof(UIKitLegacy.BackPressGate),
        typeof(Screens.Menu.Effects.IGyroscope),
        typeof(Race.DailyChallenge.DailyOpponentGhost),
        typeof(Data.Player.SelectedCharacterSex),
        typeof(Data.Settings.EngineRemoteSettings),
        typeof(ISystemMemory),
        typeof(Progression.Rewards.RewardScreenServices),
        typeof(Progression.Rewards.RewardKindArt),
    };

    /// <summary>The scenes the game loads by name; the set-up must have registered a builder for each.</summary>
    public static readonly IReadOnlyList<string> RequiredScenes = new[]
    {
        KZConstants.C_SCENE_LAUNCHSCENE, KZConstants.C_SCENE_MAINMENU, KZConstants.C_SCENE_CHARACTERRIDEINMENU, KZConstants.C_SCENE_LEVELSELECTION,
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_1, KZConstants.C_SCENE_LEVELSELECTION_WORLD_2, KZConstants.C_SCENE_LEVELSELECTION_WORLD_3,
        KZConstants.C_SCENE_LEVELSELECTION_WORLD_4, KZConstants.C_SCENE_EDITOR, KZConstants.C_SCENE_GAMETEST, KZConstants.C_SCENE_GAMEENDLESS,
        KZConstants.C_SCENE_GAMEUSERCREATED, KZConstants.C_SCENE_TUTORIAL,
    };

    /// <summary>
    /// Throws <see cref="MissingServiceException"/> naming the first required service that is not registered in
    /// <paramref name="world"/>, or an <see cref="InvalidOperationException"/> naming the first required scene its build lacks.
    /// </summary>
    public static void Verify(World world)
    {
        foreach (var type in Required)
            if (!RegisteredServices(world).Contains(type)) throw new MissingServiceException(type);
        foreach (var scene in RequiredScenes)
            if (!SceneCatalog.Contains(world, scene))
                throw new InvalidOperationException($"GameRoot: no scene \"{scene}\" is in the build of this world; the game's set-up registers every scene at boot");
    }
}

using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestStart
{
    /// <summary>
    /// Booted test games start as if the consent had been answered: no one is there to press the screen's
    /// buttons. The consent tests build their launch scene with the screen on.
    /// </summary>
    [ModuleInitializer]
    internal static void NoConsentScreenAtBoot() => Content.Scenes.LaunchScene.BuiltInConsentScreen = false;

    /// <summary>
    /// Nor do the game's own promotions show unasked (the after-race panel, the promotion on a return to the
    /// menu): the promotion tests switch them on for their own screens.
    /// </summary>
    [ModuleInitializer]
    internal static void NoUnaskedPromotions() => Game.Services.Promo.InHousePromotions.ShowUnasked = false;
}

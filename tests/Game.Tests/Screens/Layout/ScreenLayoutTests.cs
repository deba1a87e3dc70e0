using Engine.Platform;
using Game.Screens.Menu;
using Game.Screens.Menu.Selection;
using Game.Tests.Screens.Selection;

namespace Game.Tests.Screens.Layout;

/// <summary>The menu screens laid out as a player sees them, in English and in German: nothing overflows, overlaps or hides.</summary>
public class ScreenLayoutTests
{
    public static TheoryData<SystemLanguage> Languages => new() { SystemLanguage.English, SystemLanguage.German };

    public static TheoryData<SystemLanguage, SelectionType> Tabs => new()
    {
        { SystemLanguage.English, SelectionType.Ride }, { SystemLanguage.English, SelectionType.Character }, { SystemLanguage.English, SelectionType.IAPPack },
        { SystemLanguage.German, SelectionType.Ride }, { SystemLanguage.German, SelectionType.Character }, { SystemLanguage.German, SelectionType.IAPPack },
    };

    private static void WaitForTop(MenuFixture m, Game.UIKit.QPGUI.QPViewController screen)
    {
        Assert.True(m.Host.StepUntil(() => MenuFixture.MainMenu!.NavigationController!.TopViewController == screen
            && !MenuFixture.MainMenu.NavigationController.IsInTransition, 600), "not on top: " + screen.Name);
        m.Host.StepSeconds(0.5f);
    }

    private static void AssertClean(List<LayoutCheck.Finding> findings) => Assert.True(findings.Count == 0, LayoutCheck.Describe(findings));

    [Theory, MemberData(nameof(Languages))]
    public void TheMainMenuSettingsFlagsAndStore(SystemLanguage language)
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = language);
        var findings = new List<LayoutCheck.Finding>();
        m.Host.StepSeconds(1f);
        findings.AddRange(LayoutCheck.Run("main menu"));

        m.ClickButton(MenuFixture.MainMenu!, "ButtonSettings");
        WaitForTop(m, MainMenuViewControllerReferencer.SettingsViewController!);
        findings.AddRange(LayoutCheck.Run("settings"));
        m.ClickButton(MainMenuViewControllerReferencer.SettingsViewController!, "Panel/ButtonProfile");
        WaitForTop(m, MainMenuViewControllerReferencer.FlagSelectionViewController!);
        findings.AddRange(LayoutCheck.Run("flags"));
        PlayerStatsView.CurrentBackAction!.Invoke();
        WaitForTop(m, MainMenuViewControllerReferencer.SettingsViewController!);
        PlayerStatsView.CurrentBackAction!.Invoke();
        WaitForTop(m, MenuFixture.MainMenu!);

        m.ClickButton(MenuFixture.MainMenu!, "ButtonShop");
        WaitForTop(m, MainMenuViewControllerReferencer.StoreViewController!);
        findings.AddRange(LayoutCheck.Run("store"));
        AssertClean(findings);
    }

    [Theory, MemberData(nameof(Languages))]
    public void TheWorldMap(SystemLanguage language)
    {
        using var m = new MenuFixture(_ => AppInfo.SystemLanguage = language);
        m.OpenMap();
        AssertClean(LayoutCheck.Run("world map"));
    }

    [Theory, MemberData(nameof(Tabs))]
    public void TheSelectionTabs(SystemLanguage language, SelectionType tab)
    {
        using var s = new SelectionFixture(prepare: _ => AppInfo.SystemLanguage = language);
        if (tab != SelectionType.Ride) s.SwitchTab(tab);
        AssertClean(LayoutCheck.Run("selection " + tab));
    }
}

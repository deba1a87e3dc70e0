/*
 * Pins the constants of this build and the small lookups beside them. GAME_TYPE and
 * serverResetInHours describe the running build, while ServerResetInHoursFor,
 * SuperheroCharacterFor and GetIOSProvisioningProfile take the edition or the sex as an argument,
 * so the tests can also ask about values this build doesn't use. The expected values are repeated
 * here as literals, so a deliberate change of a constant has to be made in both places.
 */
using System.Numerics;
using Game.Core.Constants;
using Game.Core.Identifiers;

namespace Game.Tests.Core.Constants;

public class KZConstantsTests
{
    [Fact]
    public void ThisBuildIsTheBrenvoltEditionOnAndroid()
    {
        Assert.Equal(GameType.BrenvoltZorra, KZConstants.GAME_TYPE);
        Assert.Equal(OperatingType.Android, KZConstants.OPERATING_TYPE);
        Assert.Equal(DailyChallengeType.TimeChallenge, KZConstants.DAILYCHALLENGE_TYPE);
        Assert.False(KZConstants.IS_EDITOR);
        Assert.False(KZConstants.IS_DEVELOPMENT_BUILD);
    }

    [Theory]
    [InlineData(GameType.Original, 3)]
    [InlineData(GameType.Ostra, 3)]
    [InlineData(GameType.BrenvoltZorra, 24)]
    public void ServerResetHoursFollowTheEdition(GameType edition, int hours) => Assert.Equal(hours, KZConstants.ServerResetInHoursFor(edition));

    /// <summary>
    /// Reads the build's own value, which must agree with the BrenvoltZorra row above because
    /// GAME_TYPE is that edition.
    /// </summary>
    [Fact]
    public void BrenvoltBuildResetsEvery24Hours() => Assert.Equal(24, KZConstants.serverResetInHours);

    [Theory]
    [InlineData(Sex.Male, "CH_SuperheroMan_Skin01")]
    [InlineData(Sex.Female, "CH_SuperheroGirl_Skin01")]
    [InlineData(Sex.Unknown, "CH_SuperheroGirl_Skin01")]
    public void TheSuperheroCharacterFollowsTheSex(Sex sex, string expected) => Assert.Equal(expected, KZConstants.SuperheroCharacterFor(sex));

    [Fact]
    public void LevelEditorBoundsIncludeTheirEdges()
    {
        var bounds = KZConstants.C_LEVELEDITOR_BOUNDS;
        Assert.True(bounds.Contains(new Vector2(0, 0)));
        Assert.True(bounds.Contains(new Vector2(900, 300)));
        // The same y with x = 0 is inside, so the horizontal limit alone decides this case.
        Assert.False(bounds.Contains(new Vector2(-101, 0)));
    }

    [Fact]
    public void SceneListsHoldTheirNamesInOrder()
    {
        Assert.Equal(9, KZConstants.MENU_SCENE_UNLOADS.Count);
        Assert.Equal("MainMenu", KZConstants.MENU_SCENE_UNLOADS[0]);
        Assert.Equal("Level_selection_world4", KZConstants.MENU_SCENE_UNLOADS[^1]);
        Assert.Equal(15, KZConstants.GAME_SCENE_UNLOADS.Count);
        Assert.Equal("IngameGUI_Observer", KZConstants.GAME_SCENE_UNLOADS[^1]);
        Assert.Contains("PopupScene", KZConstants.MENU_SCENE_UNLOADS);
        Assert.Contains("PopupScene", KZConstants.GAME_SCENE_UNLOADS);
    }

    [Fact]
    public void ProvisioningProfileOfAnUnknownEditionFails()
    {
        Assert.NotEmpty(GameType.Ostra.GetIOSProvisioningProfile(true));
        Assert.NotEqual(GameType.Ostra.GetIOSProvisioningProfile(true), GameType.Ostra.GetIOSProvisioningProfile(false));
        // A cast to an enum isn't range checked, so 9 reaches the method as an edition without a
        // profile. An undefined value prints as its number, hence the 9 in the message, and the
        // flag picks the Develop or Release wording.
        var e = Assert.Throws<ArgumentException>(() => ((GameType)9).GetIOSProvisioningProfile(true));
        Assert.Equal("trying to GetIOSProvisioningProfile_Develop with invalid gamemode 9", e.Message);
        e = Assert.Throws<ArgumentException>(() => ((GameType)9).GetIOSProvisioningProfile(false));
        Assert.Equal("trying to GetIOSProvisioningProfile_Release with invalid gamemode 9", e.Message);
    }
}

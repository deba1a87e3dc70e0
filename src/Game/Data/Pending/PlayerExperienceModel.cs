using Game.Core;
namespace Game.Data.Pending;

/// <summary>Seam for the player's experience and level.</summary>
public sealed class PlayerExperienceModel
{
    public int experience;

    /// <summary>The level of the player-level row reached by the experience; 1 without a sheet.</summary>
    public int PlayerLevel
    {
        get
        {
            var levels = GameController.DataSheet?.UserLevels;
            if (levels == null || levels.userLevels.Count == 0) return 1;
            return levels.GetUserLevelByXP(experience).level;
        }
    }
}

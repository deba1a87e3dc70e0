using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Stats;

/// <summary>The four upgrade blocks of the selection screen, given the data to compare the shown ride with.</summary>
public sealed class RecommendedStatBlocksController : Component
{
    public StatBlocksContainer? accelerationStatBlock, speedStatBlock, balanceStatBlock, boostStatBlock;

    /// <summary>For a ride: a campaign level's recommendation when one is to be started, else the viewed ride's own levels (the saved ride's when not owned).</summary>
    public void UpdateRecommendedStats(DataSelectable? selectable, bool isStartingALevel)
    {
        if (selectable is not DataRide ride) return;
        RecommendedStatData data;
        if (isStartingALevel) data = new RecommendedStatData(LevelModel.SelectedLevel.value);
        else
        {
            var save = GameController.PlayerData;
            data = new RecommendedStatData(save.RideUnlocks.OwnsRide(ride.identifier) ? ride.identifier : save.RideSkinSelections.GetSelectedIdentifier());
        }
        accelerationStatBlock?.UpdateStatData(data);
        speedStatBlock?.UpdateStatData(data);
        balanceStatBlock?.UpdateStatData(data);
        boostStatBlock?.UpdateStatData(data);
    }
}

using Engine.Core;
using Game.Core;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Selectables;

/// <summary>The Characters sheet with its lookups and rules (rewards, daily-challenge pick, ghost characters).</summary>
public sealed class DataCharacterModel : DataSelectableModel<DataCharacter>
{
    public List<DataCharacter> characters = new();

    public DataCharacterModel() { }

    public DataCharacterModel(List<RawDataCharacter> rows)
    {
        foreach (var row in rows) characters.Add(new DataCharacter(row));
    }

    protected override List<DataCharacter> AllRows => characters;

    public List<DataCharacter> AvailableCharacters => Available;

    public DataCharacter? GetCharacterByIdentifier(string? id) => GetByIdentifier(id);

    public bool TryGetCharacter(string? id, out DataCharacter? character) => TryGet(id, out character);

    public bool IsCharacter(string? id, bool includeNotAvailable) => Is(id, includeNotAvailable);

    public bool HasCharacter(string? id) => GetByIdentifier(id) != null;

    public string GetLocalizedNameForCharacter(string id) => GetLocalizedName(id);

    public bool CharacterIsUnlockedForPlayerLevel(int level, string id) => IsUnlockedForPlayerLevel(level, id);

    /// <summary>True for a non-character id, and for a character excluded from rewards or sold for money (or unknown).</summary>
    public bool CharacterIsExcludedFromReward(string id)
    {
        if (!IdentifierUtil.IsCharacterId(id)) return true;
        var row = GetByIdentifier(id);
        return row == null || row.excludeReward || !string.IsNullOrEmpty(row.iap);
    }

    /// <summary>The first character of the selected character's sex that the player does not own; null when none.</summary>
    public string? GetNextLockedCharacter(bool shouldBeRewardable)
    {
        var player = GameController.PlayerData;
        var sex = player.CharacterSkinSelections.GetSelectedSex();
        foreach (var character in Available)
        {
            if (!character.available || character.sex != sex || player.CharacterUnlocks.IsOwned(character.identifier)) continue;
            if (shouldBeRewardable && (character.excludeReward || !string.IsNullOrEmpty(character.iap))) continue;
            return character.identifier;
        }
        return null;
    }

    public string? GetNextLockedCharacterIdentifierSpecialOffer() => GetNextLockedCharacter(true);

    /// <summary>A character after the current one among the winnable ones, or the current one itself.</summary>
    public string? GetRecommendedCharacterForDailyChallenge(string currentId)
    {
        var unlocks = GameController.PlayerData.CharacterUnlocks;
        var candidates = Available.WhereSafeList(c =>
            (!c.excludeReward && !unlocks.IsOwned(c.identifier)) || string.Equals(c.identifier, currentId, StringComparison.Ordinal));
        int position = candidates.FindIndex(c => string.Equals(c.identifier, currentId, StringComparison.Ordinal));
        if (position < 0) return candidates.Count > 0 ? candidates[^1].identifier : null;
        int r = position + 1 == candidates.Count ? candidates.Count : GameRandom.Range(position + 1, candidates.Count);
        return r < candidates.Count ? candidates[r].identifier : currentId;
    }

    /// <summary>A random character for a ghost opponent; the first available character when none is eligible.</summary>
    public string GetRandomGhostCharacterId()
    {
        var eligible = Available.WhereSafeList(IsGhostEligible);
        if (eligible.Count == 0) return First.identifier;
        return eligible[GameRandom.Range(0, eligible.Count)].identifier;
    }
}

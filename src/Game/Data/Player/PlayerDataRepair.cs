using Engine.Platform;

namespace Game.Data.Player;

/// <summary>
/// Makes a save text whole before it is read (<see cref="JsonNullRepair"/>): a null where a model, a value or
/// an id belongs is dropped, so the field keeps its default (a null id is then the empty id, which the game
/// treats as any unknown id), and a null entry of a list is dropped; a value of the wrong kind (a text where a
/// number belongs, a list where a model belongs) keeps its default the same way. Each repair is logged as a
/// warning. Only a save that cannot be made whole (no JSON object, a key repeated in one object) fails the read.
/// </summary>
public static class PlayerDataRepair
{
    public const string LogPrefix = "PlayerDataRepair: ";

    /// <summary>Reads a save text into a whole save; throws <see cref="System.Text.Json.JsonException"/> (or the reader's other errors) when it cannot be one.</summary>
    public static PlayerData FromJson(string text) => JsonNullRepair.FromJson<PlayerData>(text, LogPrefix, JsonRepairRules.DeviceFile, GameJson.Options);

    /// <summary>The save text with its nulls and wrong kinds repaired (UTF-8 JSON), and one line per repair.</summary>
    public static ReadOnlyMemory<byte> Repair(string text, out List<string> repairs) =>
        JsonNullRepair.Repair(text, typeof(PlayerData), out repairs, JsonRepairRules.DeviceFile, GameJson.Options);
}

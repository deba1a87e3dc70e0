using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Platform;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data;

/// <summary>
/// The serialiser of the save, the data sheet and the sheet cache: the engine's rules (<see cref="JsonUtil"/>)
/// over contracts generated at build time, so the first read of a run costs no reflection start-up.
/// </summary>
public static partial class GameJson
{
    public static readonly JsonSerializerOptions Options = JsonUtil.CreateOptions(false, GameJsonContext.Default);

    private static readonly SaveLists Lists = new(Options);

    /// <summary>Whether the save's long lists are written by hand (their records' fields are the hand-written ones).</summary>
    internal static bool SaveListsWrittenByHand => Lists.LevelScores.MatchesContract() && Lists.Worldmap.MatchesContract();

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Writes the text of <see cref="ToJson{T}"/> into the stream as UTF-8, without building it as a string.</summary>
    public static void WriteJson<T>(Stream utf8, T value) => JsonSerializer.Serialize(utf8, value, Options);

    /// <summary>Builds the contracts of the save, the sheet and its cache now (the boot calls this off the first frames' path).</summary>
    public static void Warm()
    {
        Options.GetTypeInfo(typeof(PlayerData));
        Options.GetTypeInfo(typeof(RawDataSheet));
        Options.GetTypeInfo(typeof(ParsedDataSheet));
    }

    /// <summary>
    /// The save's two long lists (a record per campaign level, in the level scores and the world map) are written by
    /// hand, field by field in declaration order, with the serialiser's own number and literal forms: the same text,
    /// at a fraction of the per-field cost of the general contract (a counted coin writes the whole save). Their
    /// element contracts stay as they are for the save's repair; they are read by the general contract.
    /// </summary>
    private sealed class SaveLists
    {
        public readonly LevelScoreListConverter LevelScores;
        public readonly WorldmapUnlockListConverter Worldmap;

        public SaveLists(JsonSerializerOptions options)
        {
            var levelScores = LevelScores = new LevelScoreListConverter(options);
            var worldmap = Worldmap = new WorldmapUnlockListConverter(options);
            options.TypeInfoResolver = options.TypeInfoResolver!.WithAddedModifier(info =>
            {
                if (info.Kind != JsonTypeInfoKind.Object) return;
                foreach (var property in info.Properties)
                {
                    if (property.PropertyType == typeof(List<PlayerLevelScore>)) property.CustomConverter = levelScores;
                    else if (property.PropertyType == typeof(List<PlayerWorldmapUnlock>)) property.CustomConverter = worldmap;
                }
            });
        }
    }

    /// <summary>
    /// A list of records written by hand and read by the options' general contract for the list. The hand-written
    /// fields are checked against the record's contract on first use: a record whose fields differ (one added,
    /// renamed or retyped) is written by the general contract instead, with an error logged once.
    /// </summary>
    private abstract class RecordListConverter<T>(JsonSerializerOptions options, params (string Name, Type Type)[] fields) : JsonConverter<List<T>> where T : class
    {
        private JsonTypeInfo<List<T>>? general;
        private int byHand; // 0 unknown, 1 by hand, -1 by the general contract

        private JsonTypeInfo<List<T>> General => general ??= (JsonTypeInfo<List<T>>)options.GetTypeInfo(typeof(List<T>));

        /// <summary>Whether the hand-written fields are the record's contract, name for name and type for type.</summary>
        public bool MatchesContract()
        {
            if (byHand != 0) return byHand > 0;
            var properties = options.GetTypeInfo(typeof(T)).Properties;
            bool same = properties.Count == fields.Length;
            for (int i = 0; same && i < fields.Length; i++)
                same = properties[i].Name == fields[i].Name && properties[i].PropertyType == fields[i].Type
                    && properties[i].CustomConverter == null && properties[i].NumberHandling == null;
            if (!same) Log.Error("GameJson::Write the fields of " + typeof(T).Name + " are not the ones its list is written with; it is written by the general contract");
            byHand = same ? 1 : -1;
            return same;
        }

        public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions _) => JsonSerializer.Deserialize(ref reader, General);

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions _)
        {
            if (!MatchesContract())
            {
                JsonSerializer.Serialize(writer, value, General);
                return;
            }
            writer.WriteStartArray();
            for (int i = 0; i < value.Count; i++)
            {
                var record = value[i];
                if (record == null)
                {
                    writer.WriteNullValue();
                    continue;
                }
                writer.WriteStartObject();
                WriteFields(writer, record);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }

        /// <summary>Writes the record's fields in the order and with the names given to the constructor.</summary>
        protected abstract void WriteFields(Utf8JsonWriter writer, T record);

        protected JsonEncodedText Name(int field) => JsonEncodedText.Encode(fields[field].Name, options.Encoder);

        /// <summary>A float as the options write one: a number, or "NaN", "Infinity" and "-Infinity" as strings.</summary>
        protected static void WriteFloat(Utf8JsonWriter writer, JsonEncodedText name, float value)
        {
            if (float.IsFinite(value)) writer.WriteNumber(name, value);
            else writer.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity");
        }
    }

    private sealed class LevelScoreListConverter : RecordListConverter<PlayerLevelScore>
    {
        private readonly JsonEncodedText levelIdentifier, highScore, fastestTime, didCollectDiamond, levelFinishedBefore, starsGained, previousStarsGained, starsUnlocked;

        public LevelScoreListConverter(JsonSerializerOptions options) : base(options,
            (nameof(PlayerLevelScore.levelIdentifier), typeof(int)), (nameof(PlayerLevelScore.highScore), typeof(long)),
            (nameof(PlayerLevelScore.fastestTime), typeof(float)), (nameof(PlayerLevelScore.didCollectDiamond), typeof(bool)),
            (nameof(PlayerLevelScore.levelFinishedBefore), typeof(bool)), (nameof(PlayerLevelScore.starsGained), typeof(int)),
            (nameof(PlayerLevelScore.previousStarsGained), typeof(int)), (nameof(PlayerLevelScore.starsUnlocked), typeof(bool)))
        {
            (levelIdentifier, highScore, fastestTime, didCollectDiamond) = (Name(0), Name(1), Name(2), Name(3));
            (levelFinishedBefore, starsGained, previousStarsGained, starsUnlocked) = (Name(4), Name(5), Name(6), Name(7));
        }

        protected override void WriteFields(Utf8JsonWriter writer, PlayerLevelScore record)
        {
            writer.WriteNumber(levelIdentifier, record.levelIdentifier);
            writer.WriteNumber(highScore, record.highScore);
            WriteFloat(writer, fastestTime, record.fastestTime);
            writer.WriteBoolean(didCollectDiamond, record.didCollectDiamond);
            writer.WriteBoolean(levelFinishedBefore, record.levelFinishedBefore);
            writer.WriteNumber(starsGained, record.starsGained);
            writer.WriteNumber(previousStarsGained, record.previousStarsGained);
            writer.WriteBoolean(starsUnlocked, record.starsUnlocked);
        }
    }

    private sealed class WorldmapUnlockListConverter : RecordListConverter<PlayerWorldmapUnlock>
    {
        private readonly JsonEncodedText levelIdentifier, isUnlocked;

        public WorldmapUnlockListConverter(JsonSerializerOptions options)
            : base(options, (nameof(PlayerWorldmapUnlock.levelIdentifier), typeof(int)), (nameof(PlayerWorldmapUnlock.isUnlocked), typeof(bool)))
            => (levelIdentifier, isUnlocked) = (Name(0), Name(1));

        protected override void WriteFields(Utf8JsonWriter writer, PlayerWorldmapUnlock record)
        {
            writer.WriteNumber(levelIdentifier, record.levelIdentifier);
            writer.WriteBoolean(isUnlocked, record.isUnlocked);
        }
    }
}

[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata, IncludeFields = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(RawDataSheet))]
[JsonSerializable(typeof(ParsedDataSheet))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}

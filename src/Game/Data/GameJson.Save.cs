/*
 * Writes a player's save as JSON text from hand-written field lists, and copies saves into
 * reusable records that can be written later. SaveTextWriter.Write points its kept writer at a
 * stream and calls GameJson.WriteSave, which uses SaveText.Write when the field tables match the
 * serialiser's contracts and the general serialiser when they do not. SaveSnapshot fills its
 * copies through GameJson.CopySave. A written field therefore lives in three places that have to
 * change together: its Record table, its Write method and its Copy method. The check compares the
 * tables with the contracts, so the calls in the Write and Copy methods must be kept in step by
 * hand.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Platform;
using Game.Data.Levels;
using Game.Data.Player;

namespace Game.Data;

public static partial class GameJson
{
    /// <summary>Whether the whole save is written by hand (the hand-written fields of every record are its contract's).</summary>
    internal static bool SaveWrittenByHand => SaveText.MatchesContract();

    /// <summary>Copies every written field of a save into another, reusing the target's records and lists.</summary>
    internal static void CopySave(PlayerData from, PlayerData to) => SaveText.Copy(from, to);

    /// <summary>The writer options the serialiser writes with under <see cref="Options"/>.</summary>
    public static JsonWriterOptions WriterOptions => new() { Encoder = Options.Encoder, Indented = Options.WriteIndented };

    /// <summary>
    /// Writes the save's text, the same bytes as <see cref="WriteJson{T}"/>: every record field by field in its
    /// contract's order, with the serialiser's own number, literal and escaping forms, allocating nothing. The
    /// hand-written fields are checked against the records' contracts on first use; when one differs the save is
    /// written by the general contract, with an error logged once.
    /// </summary>
    public static void WriteSave(Utf8JsonWriter writer, PlayerData save)
    {
        // After the first call the check is a single field read, so it can stand in front of each
        // save. The other branch takes its type info from the same Options, so both branches
        // follow one set of settings.
        if (SaveText.MatchesContract()) SaveText.Write(writer, save);
        else JsonSerializer.Serialize(writer, save, (JsonTypeInfo<PlayerData>)Options.GetTypeInfo(typeof(PlayerData)));
    }

    /// <summary>The save's records, each with its fields as written by hand, and the writing itself.</summary>
    private static class SaveText
    {
        /// <summary>
        /// Matches expects a property without a ShouldSerialize condition for Written and one with
        /// a condition for the other two. Ignored fields take a place in the order but are not
        /// written; UnlessNull fields are left out, name included, when their value is null.
        /// </summary>
        private enum Kind : byte { Written, Ignored, UnlessNull }

        /// <summary>
        /// Type is null for ignored fields alone, whose type is not compared. Converter has to be
        /// the very instance the contract uses, because Matches compares the two by reference; null
        /// means the property must have no converter of its own.
        /// </summary>
        private readonly record struct Field(string Name, Type? Type, Kind Kind, JsonConverter? Converter = null);

        /// <summary>A record type and its fields in contract order (the ignored ones included, as the contract lists them).</summary>
        private sealed class Record
        {
            public readonly Type Type;
            public readonly Field[] Fields;
            /// <summary>
            /// Runs parallel to Fields, ignored entries included, so an index into it is the
            /// field's position in the contract.
            /// </summary>
            public readonly JsonEncodedText[] Names;

            /// <summary>
            /// Encodes each name once, with the encoder of Options, so that a name needing escapes
            /// comes out as the serialiser would write it and no encoding is repeated per save.
            /// </summary>
            public Record(Type type, params Field[] fields)
            {
                Type = type;
                Fields = fields;
                Names = new JsonEncodedText[fields.Length];
                for (int i = 0; i < fields.Length; i++) Names[i] = JsonEncodedText.Encode(fields[i].Name, Options.Encoder);
            }
        }

        /// <summary>
        /// The type argument must be the member's exact declared type: W&lt;int&gt; for a member
        /// declared as long or int? makes Matches fail, and the whole save then goes through the
        /// general serialiser.
        /// </summary>
        private static Field W<TField>(string name) => new(name, typeof(TField), Kind.Written);
        /// <summary>
        /// Holds the place of a member the contract lists but does not write. Leaving it out of the
        /// table would make the property counts differ and fail the check.
        /// </summary>
        private static Field Ignored(string name) => new(name, null, Kind.Ignored);

        /// <summary>
        /// In this table and the ones below, nameof supplies the JSON name, so renaming a member
        /// also renames its key in the text. The order of the entries is the contract's order, and
        /// the Write method of the same record has to make its calls in that order.
        /// </summary>
        private static readonly Record TryOutData = new(typeof(PlayerTryOutData), W<string>(nameof(PlayerTryOutData.identifier)));
        /// <summary>
        /// Five written fields come first and the ignored one last, so WriteTryOuts makes five
        /// calls and can stop without skipping the sixth name.
        /// </summary>
        private static readonly Record TryOuts = new(typeof(PlayerTryOutModel),
            W<List<PlayerTryOutData>>(nameof(PlayerTryOutModel.data)), W<string>(nameof(PlayerTryOutModel.BeforeTryingOutIdentifier)),
            W<string>(nameof(PlayerTryOutModel.CurrentTryingOutIdentifier)), W<bool>(nameof(PlayerTryOutModel.IsComingBackFromTryoutSession)),
            W<int>(nameof(PlayerTryOutModel.TryoutsRemainingToday)), Ignored(nameof(PlayerTryOutModel.LatestTryingOutIdentifier)));
        private static readonly Record CharacterUnlock = new(typeof(PlayerCharacterUnlock), W<string>(nameof(PlayerCharacterUnlock.identifier)));
        private static readonly Record CharacterUnlocks = new(typeof(PlayerCharacterUnlockModel),
            W<List<PlayerCharacterUnlock>>(nameof(PlayerCharacterUnlockModel.playerCharacterUnlocks)));
        private static readonly Record SkinSelection = new(typeof(PlayerSkinSelection), W<string>(nameof(PlayerSkinSelection.identifier)));
        /// <summary>
        /// Serves two fields of the save, the character and the ride skin selections, as both are
        /// of this model type.
        /// </summary>
        private static readonly Record SkinSelections = new(typeof(PlayerSkinSelectionModel), W<PlayerSkinSelection>(nameof(PlayerSkinSelectionModel.mainSelectedSkin)));
        private static readonly Record RideUnlock = new(typeof(PlayerRideUnlock), W<string>(nameof(PlayerRideUnlock.identifier)),
            W<int>(nameof(PlayerRideUnlock.statOneUpgradeCounter)), W<int>(nameof(PlayerRideUnlock.statTwoUpgradeCounter)),
            W<int>(nameof(PlayerRideUnlock.statThreeUpgradeCounter)), W<int>(nameof(PlayerRideUnlock.statFourUpgradeCounter)));
        /// <summary>
        /// The name in the table is that of the inner member, unlockableRideIdentifier; nameof
        /// drops the enclosing type names.
        /// </summary>
        private static readonly Record UnlockableRide = new(typeof(PlayerRideUnlockModel.UnlockableRide),
            W<string>(nameof(PlayerRideUnlockModel.UnlockableRide.unlockableRideIdentifier)));
        private static readonly Record RideUnlocks = new(typeof(PlayerRideUnlockModel),
            W<List<PlayerRideUnlock>>(nameof(PlayerRideUnlockModel.playerRideUnlocks)),
            W<List<PlayerRideUnlockModel.UnlockableRide>>(nameof(PlayerRideUnlockModel.unlockableRides)));
        /// <summary>
        /// The list is written by Lists.LevelScores, not item by item here, so PlayerLevelScore has
        /// no table of its own and its fields are outside the check. Naming the converter makes the
        /// check confirm that the contract uses the same instance.
        /// </summary>
        private static readonly Record LevelScores = new(typeof(PlayerLevelScoreModel),
            new Field(nameof(PlayerLevelScoreModel.levelScores), typeof(List<PlayerLevelScore>), Kind.Written, Lists.LevelScores));
        private static readonly Record ExperienceData = new(typeof(PlayerExperience), W<int>(nameof(PlayerExperience.experience)));
        /// <summary>
        /// The ignored previousExperience stands last, so WriteExperience needs no skip for it.
        /// </summary>
        private static readonly Record Experience = new(typeof(PlayerExperienceModel), W<int>(nameof(PlayerExperienceModel.PreviousLevel)),
            W<int>(nameof(PlayerExperienceModel.PreviousMilestone)), W<PlayerExperience>(nameof(PlayerExperienceModel.data)),
            Ignored(nameof(PlayerExperienceModel.previousExperience)));
        private static readonly Record CurrencyData = new(typeof(PlayerCurrencyData), W<int>(nameof(PlayerCurrencyData.goldAmount)),
            W<int>(nameof(PlayerCurrencyData.diamondAmount)), W<long>(nameof(PlayerCurrencyData.latestUpdateTimeUTC)),
            W<int>(nameof(PlayerCurrencyData.diffGoldSinceUpdate)), W<int>(nameof(PlayerCurrencyData.diffDiamondsSinceUpdate)));
        private static readonly Record Currencies = new(typeof(PlayerCurrencyModel), W<PlayerCurrencyData>(nameof(PlayerCurrencyModel.currencyData)));
        private static readonly Record CooldownTime = new(typeof(PlayerCooldownTime), W<string>(nameof(PlayerCooldownTime.identifier)),
            W<long>(nameof(PlayerCooldownTime.timestamp)));
        private static readonly Record CooldownTimes = new(typeof(PlayerCooldownTimesModel), W<List<PlayerCooldownTime>>(nameof(PlayerCooldownTimesModel.cooldownTimes)));
        private static readonly Record DailyLoginData = new(typeof(PlayerDailyLoginData), W<int>(nameof(PlayerDailyLoginData.dailyLoginCount)));
        private static readonly Record DailyLogins = new(typeof(PlayerDailyLoginModel), W<PlayerDailyLoginData>(nameof(PlayerDailyLoginModel.dailyLoginData)));
        /// <summary>
        /// The identifier is an enum and goes out as its number, so renumbering
        /// AchievementIdentifier would change what saved text means, while renaming one of its
        /// values would not change the text.
        /// </summary>
        private static readonly Record Achievement = new(typeof(PlayerAchievement), W<SheetAssets.AchievementIdentifier>(nameof(PlayerAchievement.identifier)),
            W<double>(nameof(PlayerAchievement.progress)));
        private static readonly Record Achievements = new(typeof(PlayerAchievementModel), W<List<PlayerAchievement>>(nameof(PlayerAchievementModel.achievements)),
            W<double>(nameof(PlayerAchievementModel.goldEarnedInRaces)), W<double>(nameof(PlayerAchievementModel.destructablesKilledInRaces)),
            W<bool>(nameof(PlayerAchievementModel.completedNewAchievement)));
        /// <summary>
        /// Like the level scores, this list is written by a converter from Lists, and its items
        /// have no table here.
        /// </summary>
        private static readonly Record WorldmapUnlocks = new(typeof(PlayerWorldmapUnlocksModel),
            new Field(nameof(PlayerWorldmapUnlocksModel.data), typeof(List<PlayerWorldmapUnlock>), Kind.Written, Lists.Worldmap));
        /// <summary>
        /// Here the identifier is an int, unlike the string identifiers of the unlock and cooldown
        /// records; a W&lt;string&gt; would fail the type comparison.
        /// </summary>
        private static readonly Record Pack = new(typeof(PlayerPackData), W<int>(nameof(PlayerPackData.identifier)), W<long>(nameof(PlayerPackData.timestamp)));
        private static readonly Record Packs = new(typeof(PlayerPackDataModel), W<List<PlayerPackData>>(nameof(PlayerPackDataModel.packs)));
        private static readonly Record SuperHeroData = new(typeof(PlayerSuperHeroPowerupSelectionData),
            W<int>(nameof(PlayerSuperHeroPowerupSelectionData.timesSelectedSuperHeroPowerup)));
        private static readonly Record SuperHero = new(typeof(PlayerSuperHeroPowerupSelectionModel),
            W<PlayerSuperHeroPowerupSelectionData>(nameof(PlayerSuperHeroPowerupSelectionModel.playerSuperHeroPowerupSelectionData)));
        /// <summary>
        /// Apart from the leading float, these are neighbouring ints, which the check can tell
        /// apart by name alone. WriteStatistics must keep this same order, as two swapped int calls
        /// there would still compile and write each value under the other's name.
        /// </summary>
        private static readonly Record Statistics = new(typeof(PlayerStatisticsModel), W<float>(nameof(PlayerStatisticsModel.totalPlayTime)),
            W<int>(nameof(PlayerStatisticsModel.numberOfTimesStartedAnyRace)), W<int>(nameof(PlayerStatisticsModel.numberOfTimesStartedDailyChallengeRace)),
            W<int>(nameof(PlayerStatisticsModel.numberOfTimesStartedNormalRace)), W<int>(nameof(PlayerStatisticsModel.timesFinishedAnyRace)),
            W<int>(nameof(PlayerStatisticsModel.timesFinishedNormalRace)), W<int>(nameof(PlayerStatisticsModel.timesFinishedDailyChallengeRace)),
            W<int>(nameof(PlayerStatisticsModel.numberOfTimesAskedToRate)), W<int>(nameof(PlayerStatisticsModel.numberOfInterstitialsShown)));
        /// <summary>
        /// userCreatedSource is listed but not written, and as the last entry it needs no skip in
        /// WriteLevelEditor.
        /// </summary>
        private static readonly Record LevelEditor = new(typeof(LevelEditorModel), W<bool>(nameof(LevelEditorModel.didShareAnyLevel)),
            W<bool>(nameof(LevelEditorModel.isUnlocked)), W<bool>(nameof(LevelEditorModel.isSelected)), Ignored(nameof(LevelEditorModel.userCreatedSource)));
        /// <summary>
        /// One field is written, the flag; the ignored entry after it keeps the count equal to the
        /// contract's.
        /// </summary>
        private static readonly Record UserProfile = new(typeof(UserProfileModel), W<SheetAssets.CountryIdentifier>(nameof(UserProfileModel.flagIdentifier)),
            Ignored(nameof(UserProfileModel.CindralUserId)));
        private static readonly Record PowerupData = new(typeof(PlayerPowerupData), W<string>(nameof(PlayerPowerupData.powerupType)),
            W<int>(nameof(PlayerPowerupData.powerupAmount)), W<long>(nameof(PlayerPowerupData.latestUpdateTimeUTC)),
            W<int>(nameof(PlayerPowerupData.diffpowerupSinceUpdate)));
        private static readonly Record Powerups = new(typeof(PlayerPowerupModel), W<List<PlayerPowerupData>>(nameof(PlayerPowerupModel.data)));

        /// <summary>
        /// The root table. Four ignored entries stand between written ones, and Write has to call
        /// Skip at each: controlType after activeControlType, the two navigateToToken fields after
        /// CanShowPopups, and purchasedAnyIAP_EV before the last field. grantedStoreTransactions is
        /// the one field left out when null.
        /// </summary>
        private static readonly Record Save = new(typeof(PlayerData),
            W<string>(nameof(PlayerData.PlayerDataGameVersion)), W<string>(nameof(PlayerData.LoginToken)),
            W<Core.Identifiers.PlayerControlType>(nameof(PlayerData.activeControlType)), Ignored(nameof(PlayerData.controlType)),
            W<PlayerTryOutModel>(nameof(PlayerData.TryOuts)), W<PlayerCharacterUnlockModel>(nameof(PlayerData.CharacterUnlocks)),
            W<PlayerSkinSelectionModel>(nameof(PlayerData.CharacterSkinSelections)), W<PlayerRideUnlockModel>(nameof(PlayerData.RideUnlocks)),
            W<PlayerSkinSelectionModel>(nameof(PlayerData.RideSkinSelections)), W<PlayerLevelScoreModel>(nameof(PlayerData.LevelScores)),
            W<PlayerExperienceModel>(nameof(PlayerData.Experience)), W<PlayerCurrencyModel>(nameof(PlayerData.Currencies)),
            W<PlayerCooldownTimesModel>(nameof(PlayerData.CooldownTimes)), W<PlayerDailyLoginModel>(nameof(PlayerData.DailyLogins)),
            W<PlayerAchievementModel>(nameof(PlayerData.Achievements)), W<PlayerWorldmapUnlocksModel>(nameof(PlayerData.WorldmapUnlocks)),
            W<PlayerPackDataModel>(nameof(PlayerData.Packs)), W<PlayerSuperHeroPowerupSelectionModel>(nameof(PlayerData.PlayerSuperHeroPowerupSelection)),
            W<PlayerStatisticsModel>(nameof(PlayerData.PlayerStatistics)), W<LevelEditorModel>(nameof(PlayerData.LevelEditorModel)),
            W<UserProfileModel>(nameof(PlayerData.userProfileModel)), W<float>(nameof(PlayerData.musicVolume)), W<float>(nameof(PlayerData.sfxVolume)),
            W<int>(nameof(PlayerData.selectedLevelIndex)), W<PlayerPowerupModel>(nameof(PlayerData.Powerups)),
            W<string>(nameof(PlayerData.previousRandomPowerupIdentifier)), W<bool>(nameof(PlayerData.didPlayTutorial)),
            W<int>(nameof(PlayerData.timesApplicationStarted)), W<string>(nameof(PlayerData.starterPackGameVersion)),
            W<int>(nameof(PlayerData.DaynumberDailyChallenge)),
            W<List<Core.Identifiers.DailyChallengeLeague>>(nameof(PlayerData.PreviousDailyChallengeLeaguesRanksUnlockedToday)),
            W<bool>(nameof(PlayerData.CanShowPopups)), Ignored(nameof(PlayerData.navigateToToken)), Ignored(nameof(PlayerData.navigateToTokenTwo)),
            W<int>(nameof(PlayerData.PromotypeToShowIndex)), W<int>(nameof(PlayerData.PreviewPackToShowIndex)),
            W<int>(nameof(PlayerData.Ride1_ads)), W<int>(nameof(PlayerData.Ride2_ads)), W<int>(nameof(PlayerData.Ride3_ads)),
            W<int>(nameof(PlayerData.Ride4_ads)), W<int>(nameof(PlayerData.Ride5_ads)), W<int>(nameof(PlayerData.Ride6_ads)),
            W<int>(nameof(PlayerData.Ride7_ads)), W<int>(nameof(PlayerData.Ride8_ads)), W<int>(nameof(PlayerData.Ride9_ads)),
            W<int>(nameof(PlayerData.Ride10_ads)), W<int>(nameof(PlayerData.Ride11_ads)),
            W<int>(nameof(PlayerData.Event_coin_status)), W<float>(nameof(PlayerData.Event_slider_progress)),
            W<int>(nameof(PlayerData.player_owns_golden_vehicle_1)), W<DayOfWeek>(nameof(PlayerData.ScheduledPushDay)),
            W<int>(nameof(PlayerData.MaxAllowedPushNotifications)), W<int>(nameof(PlayerData.PrizeWon)),
            W<double>(nameof(PlayerData.EventStartTimeSeconds)), W<bool>(nameof(PlayerData.DidUserRateApp)),
            W<bool>(nameof(PlayerData.DidUserHasSeenQuorvaneApp)), W<bool>(nameof(PlayerData.DidUserSeeBrenvolZorraApp)),
            W<List<Core.Identifiers.CrossGameType>>(nameof(PlayerData.DidUserSeeAppList)),
            W<int>(nameof(PlayerData.NumberOfTimesStartedAnyRace)), W<int>(nameof(PlayerData.NumberOfTimesStartedDailyChallenge)),
            W<int>(nameof(PlayerData.NumberOfTimesStartedNormalRace)), W<bool>(nameof(PlayerData.HasUsedForcedTryoutToday)),
            W<List<string>>(nameof(PlayerData.lastBoughtOffersPerGameVersion)), W<Core.Identifiers.Sex>(nameof(PlayerData.FirstChosenCharacterSex)),
            W<bool>(nameof(PlayerData.ShouldAwardConsumables)), W<bool>(nameof(PlayerData.purchasedAnyIAP)), Ignored(nameof(PlayerData.purchasedAnyIAP_EV)),
            new Field(nameof(PlayerData.grantedStoreTransactions), typeof(List<string>), Kind.UnlessNull));

        /// <summary>
        /// The tables MatchesContract walks; a new table has to be added here or it is not checked.
        /// Static fields are initialised in the order they are written, so this array must stay
        /// below the tables, or it would pick up nulls.
        /// </summary>
        private static readonly Record[] All =
        {
            Save, TryOutData, TryOuts, CharacterUnlock, CharacterUnlocks, SkinSelection, SkinSelections, RideUnlock, UnlockableRide, RideUnlocks,
            LevelScores, ExperienceData, Experience, CurrencyData, Currencies, CooldownTime, CooldownTimes, DailyLoginData, DailyLogins,
            Achievement, Achievements, WorldmapUnlocks, Pack, Packs, SuperHeroData, SuperHero, Statistics, LevelEditor, UserProfile, PowerupData, Powerups,
        };

        /// <summary>
        /// Carries the result of the check and is at the same time the object locked while the
        /// check runs.
        /// </summary>
        private sealed class Check
        {
            public int byHand; // 0 unknown, 1 by hand, -1 by the general contract
        }

        private static readonly Check Checked = new();

        /// <summary>Whether every record's hand-written fields are its contract's, name for name, type for type, in order.</summary>
        public static bool MatchesContract()
        {
            var check = Checked;
            // Read without the lock: the value leaves 0 once and then stays, so a thread that
            // still sees 0 merely goes on to the lock and looks again.
            if (check.byHand != 0) return check.byHand > 0;
            lock (check)
            {
                // A thread that waited while another ran the check finds the answer here, so the
                // check and its error are not repeated.
                if (check.byHand != 0) return check.byHand > 0;
                var options = Options;
                // The hand-written forms hold under these settings alone: no added converters,
                // null and default values written, no reference metadata, and numbers plain except
                // for named NaN and infinities. NumberHandling is compared for equality, so a
                // further flag, such as writing numbers as strings, also counts as a difference.
                string? differing = options.Converters.Count != 0 || options.DefaultIgnoreCondition != JsonIgnoreCondition.Never
                    || options.ReferenceHandler != null || options.NumberHandling != JsonNumberHandling.AllowNamedFloatingPointLiterals
                    ? "the options" : null;
                // Stops at the first table that differs, so the log names one record even if
                // several have changed. When the options already differ, no table is looked at.
                for (int i = 0; differing == null && i < All.Length; i++)
                    if (!Matches(options, All[i])) differing = All[i].Type.Name;
                // Logged before the result is stored and inside the lock, which is what keeps it
                // to one message however many saves follow.
                if (differing != null) Log.Error("GameJson::WriteSave the fields of " + differing + " are not the ones the save is written with; the save is written by the general contract");
                // Kept for the life of the process. One differing record sends the whole save to
                // the general serialiser, not just that record.
                check.byHand = differing == null ? 1 : -1;
                return differing == null;
            }
        }

        private static bool Matches(JsonSerializerOptions options, Record record)
        {
            // The contract as the serialiser itself resolves it, attributes included; it is the
            // reference the table is held against.
            var info = options.GetTypeInfo(record.Type);
            // A type with a converter of its own is not of kind Object, a polymorphic one could
            // add a type discriminator, and number handling on the type could change how its
            // numbers look. The hand-written text produces none of these.
            if (info.Kind != JsonTypeInfoKind.Object || info.PolymorphismOptions != null || info.NumberHandling != null) return false;
            var properties = info.Properties;
            // Both sides count ignored members, so a member added to the class fails the check
            // here until its table lists it.
            if (properties.Count != record.Fields.Length) return false;
            for (int i = 0; i < properties.Count; i++)
            {
                var property = properties[i];
                var field = record.Fields[i];
                // Compared position by position, so two fields in swapped order fail even though
                // both names exist. Extension data is refused because its entries are written
                // without a fixed name.
                if (property.Name != field.Name || property.IsExtensionData) return false;
                // Ignored members are listed with a condition that never writes them; the conditional one writes a value that is not null.
                if ((property.ShouldSerialize != null) != (field.Kind != Kind.Written)) return false;
                // Nothing of an ignored member reaches the text, so its type and converter do not
                // matter.
                if (field.Kind == Kind.Ignored) continue;
                // A converter or number handling set on the property would change its text. For
                // fields declared without a converter, both sides must be null.
                if (property.PropertyType != field.Type || property.CustomConverter != field.Converter || property.NumberHandling != null) return false;
                // For a list the item type is what counts, as with List<DailyChallengeLeague>,
                // which yields DailyChallengeLeague; other fields are looked at directly.
                var element = field.Type.IsGenericType && field.Type.GetGenericTypeDefinition() == typeof(List<>) ? field.Type.GetGenericArguments()[0] : field.Type;
                // A converter attribute on the enum could write something other than a number,
                // while EnumValue writes numbers.
                if (element.IsEnum && element.IsDefined(typeof(JsonConverterAttribute), false)) return false;
            }
            return true;
        }

        /// <summary>Writes a record's fields one after the other, each under the next name of its record.</summary>
        private ref struct Fields(Utf8JsonWriter writer, Record record)
        {
            private readonly Utf8JsonWriter writer = writer;
            private readonly JsonEncodedText[] names = record.Names;
            /// <summary>
            /// The cursor into names, moved by each write and each skip. It lives in the struct
            /// itself, so a record with several fields must make its calls on one local variable; a
            /// copy of the struct would advance on its own.
            /// </summary>
            private int next;

            /// <summary>
            /// Ties a value to its name purely by the order of calls. One call too many runs past
            /// the array and throws, while one missing call shifts the names of all values after
            /// it.
            /// </summary>
            private JsonEncodedText Next() => names[next++];

            /// <summary>
            /// Moves past the name of an ignored field so that the next value gets its own name.
            /// </summary>
            public void Skip() => next++;

            public void Int(int value) => writer.WriteNumber(Next(), value);
            public void Long(long value) => writer.WriteNumber(Next(), value);
            public void Bool(bool value) => writer.WriteBoolean(Next(), value);

            /// <summary>
            /// A null string is written as its name with a JSON null, not left out, in keeping with
            /// the Never ignore condition the check demands.
            /// </summary>
            public void String(string? value)
            {
                if (value == null) writer.WriteNull(Next());
                else writer.WriteString(Next(), value);
            }

            /// <summary>A float as the options write one: a number, or "NaN", "Infinity" and "-Infinity" as strings.</summary>
            public void Float(float value)
            {
                // The writer refuses non-finite numbers, so they go out as strings. NaN is asked
                // for first because every comparison with it is false: without that test it would
                // fall through to "-Infinity".
                if (float.IsFinite(value)) writer.WriteNumber(Next(), value);
                else writer.WriteString(Next(), float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity");
            }

            /// <summary>
            /// The same rule as for floats, kept as its own method so that a double is formatted as
            /// a double and loses no digits by passing through float.
            /// </summary>
            public void Double(double value)
            {
                if (double.IsFinite(value)) writer.WriteNumber(Next(), value);
                else writer.WriteString(Next(), double.IsNaN(value) ? "NaN" : value > 0d ? "Infinity" : "-Infinity");
            }

            public void Enum<TEnum>(TEnum value) where TEnum : unmanaged, System.Enum
            {
                // Name and value are written in two steps because EnumValue writes a bare value,
                // which lets the arrays in Enums share it.
                writer.WritePropertyName(Next());
                EnumValue(writer, value);
            }

            /// <summary>
            /// The callback has to write one complete object, braces included, since nothing is
            /// added around it here. It is not called for null, so the Write methods can rely on a
            /// record being there.
            /// </summary>
            public void Nested<T>(T? value, Action<Utf8JsonWriter, T> write) where T : class
            {
                writer.WritePropertyName(Next());
                if (value == null) writer.WriteNullValue();
                else write(writer, value);
            }

            /// <summary>
            /// A null list becomes null and an empty one becomes [], so the two stay distinct in
            /// the text.
            /// </summary>
            public void Records<T>(List<T>? list, Action<Utf8JsonWriter, T> write) where T : class
            {
                writer.WritePropertyName(Next());
                if (list == null)
                {
                    writer.WriteNullValue();
                    return;
                }
                writer.WriteStartArray();
                for (int i = 0; i < list.Count; i++)
                {
                    // A null item is written as null instead of being dropped, so the array keeps
                    // its length and the other items their positions.
                    if (list[i] is { } item) write(writer, item);
                    else writer.WriteNullValue();
                }
                writer.WriteEndArray();
            }

            /// <summary>A list written by its own converter (the serialiser writes a null list itself).</summary>
            public void Converted<T>(List<T>? list, JsonConverter<List<T>> converter)
            {
                // The converter has to write exactly one value, the list with its brackets,
                // directly after this name. It receives the same Options the general serialiser
                // would pass.
                writer.WritePropertyName(Next());
                if (list == null) writer.WriteNullValue();
                else converter.Write(writer, list, Options);
            }

            /// <summary>
            /// With unlessNull a null list leaves no trace in the text, without it the name is
            /// followed by null. An empty list is written as [] in either case.
            /// </summary>
            public void Strings(List<string>? list, bool unlessNull = false)
            {
                if (list == null && unlessNull)
                {
                    // The name is used up although nothing is written, as the cursor must still
                    // move past this field for any that follow.
                    next++;
                    return;
                }
                writer.WritePropertyName(Next());
                if (list == null)
                {
                    writer.WriteNullValue();
                    return;
                }
                writer.WriteStartArray();
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } item) writer.WriteStringValue(item);
                    else writer.WriteNullValue();
                }
                writer.WriteEndArray();
            }

            /// <summary>
            /// Like Records, but the items are values and so cannot be null; each goes out as its
            /// number.
            /// </summary>
            public void Enums<TEnum>(List<TEnum>? list) where TEnum : unmanaged, System.Enum
            {
                writer.WritePropertyName(Next());
                if (list == null)
                {
                    writer.WriteNullValue();
                    return;
                }
                writer.WriteStartArray();
                for (int i = 0; i < list.Count; i++) EnumValue(writer, list[i]);
                writer.WriteEndArray();
            }
        }

        /// <summary>An enum as its number, in its underlying type.</summary>
        private static void EnumValue<TEnum>(Utf8JsonWriter writer, TEnum value) where TEnum : unmanaged, System.Enum
        {
            // Unsafe.As reinterprets the bytes of the value, so the type read must have the enum's
            // own size and sign. An sbyte enum holding -1 gives -1 when read as sbyte but 255 when
            // read as byte, and reading a one-byte enum as int would take in bytes that are not
            // part of it.
            var underlying = typeof(TEnum).GetEnumUnderlyingType();
            // The seven tests and the final branch cover the eight integer types C# allows under
            // an enum, which leaves ulong for the last one.
            if (underlying == typeof(int)) writer.WriteNumberValue(Unsafe.As<TEnum, int>(ref value));
            else if (underlying == typeof(ushort)) writer.WriteNumberValue(Unsafe.As<TEnum, ushort>(ref value));
            else if (underlying == typeof(byte)) writer.WriteNumberValue(Unsafe.As<TEnum, byte>(ref value));
            else if (underlying == typeof(short)) writer.WriteNumberValue(Unsafe.As<TEnum, short>(ref value));
            else if (underlying == typeof(sbyte)) writer.WriteNumberValue(Unsafe.As<TEnum, sbyte>(ref value));
            else if (underlying == typeof(uint)) writer.WriteNumberValue(Unsafe.As<TEnum, uint>(ref value));
            else if (underlying == typeof(long)) writer.WriteNumberValue(Unsafe.As<TEnum, long>(ref value));
            else writer.WriteNumberValue(Unsafe.As<TEnum, ulong>(ref value));
        }

        /// <summary>
        /// Calls stand in the order of the Save table, one for each entry. When a field is added,
        /// its call goes at the table's position: the value is named by that position, and a call
        /// in the wrong place compiles all the same if the types fit.
        /// </summary>
        public static void Write(Utf8JsonWriter w, PlayerData s)
        {
            w.WriteStartObject();
            var f = new Fields(w, Save);
            f.String(s.PlayerDataGameVersion);
            f.String(s.LoginToken);
            f.Enum(s.activeControlType);
            // Stands for controlType, the fourth entry. Without it the try-outs would be written
            // under the name controlType, and each later value under the name before its own.
            f.Skip();
            f.Nested(s.TryOuts, WriteTryOuts);
            f.Nested(s.CharacterUnlocks, WriteCharacterUnlocks);
            // The character skins here and the ride skins two lines on share one write method; the
            // name of each comes from the Save table's cursor, not from the method.
            f.Nested(s.CharacterSkinSelections, WriteSkinSelections);
            f.Nested(s.RideUnlocks, WriteRideUnlocks);
            f.Nested(s.RideSkinSelections, WriteSkinSelections);
            f.Nested(s.LevelScores, WriteLevelScores);
            f.Nested(s.Experience, WriteExperience);
            f.Nested(s.Currencies, WriteCurrencies);
            f.Nested(s.CooldownTimes, WriteCooldownTimes);
            f.Nested(s.DailyLogins, WriteDailyLogins);
            f.Nested(s.Achievements, WriteAchievements);
            f.Nested(s.WorldmapUnlocks, WriteWorldmapUnlocks);
            f.Nested(s.Packs, WritePacks);
            f.Nested(s.PlayerSuperHeroPowerupSelection, WriteSuperHero);
            f.Nested(s.PlayerStatistics, WriteStatistics);
            f.Nested(s.LevelEditorModel, WriteLevelEditor);
            f.Nested(s.userProfileModel, WriteUserProfile);
            f.Float(s.musicVolume);
            f.Float(s.sfxVolume);
            f.Int(s.selectedLevelIndex);
            f.Nested(s.Powerups, WritePowerups);
            f.String(s.previousRandomPowerupIdentifier);
            f.Bool(s.didPlayTutorial);
            f.Int(s.timesApplicationStarted);
            f.String(s.starterPackGameVersion);
            f.Int(s.DaynumberDailyChallenge);
            // Written as an array of enum numbers; a null list stays null.
            f.Enums(s.PreviousDailyChallengeLeaguesRanksUnlockedToday);
            f.Bool(s.CanShowPopups);
            // This skip and the next stand for navigateToToken and navigateToTokenTwo, which the
            // contract lists between CanShowPopups and PromotypeToShowIndex.
            f.Skip();
            f.Skip();
            f.Int(s.PromotypeToShowIndex);
            f.Int(s.PreviewPackToShowIndex);
            // The eleven ride counters are all ints, so neither the types nor the check would
            // reveal two of these lines in the wrong order.
            f.Int(s.Ride1_ads);
            f.Int(s.Ride2_ads);
            f.Int(s.Ride3_ads);
            f.Int(s.Ride4_ads);
            f.Int(s.Ride5_ads);
            f.Int(s.Ride6_ads);
            f.Int(s.Ride7_ads);
            f.Int(s.Ride8_ads);
            f.Int(s.Ride9_ads);
            f.Int(s.Ride10_ads);
            f.Int(s.Ride11_ads);
            f.Int(s.Event_coin_status);
            f.Float(s.Event_slider_progress);
            f.Int(s.player_owns_golden_vehicle_1);
            // DayOfWeek is written as its number, counted from Sunday as 0, so a Wednesday goes
            // out as 3.
            f.Enum(s.ScheduledPushDay);
            f.Int(s.MaxAllowedPushNotifications);
            f.Int(s.PrizeWon);
            f.Double(s.EventStartTimeSeconds);
            f.Bool(s.DidUserRateApp);
            f.Bool(s.DidUserHasSeenQuorvaneApp);
            f.Bool(s.DidUserSeeBrenvolZorraApp);
            f.Enums(s.DidUserSeeAppList);
            f.Int(s.NumberOfTimesStartedAnyRace);
            f.Int(s.NumberOfTimesStartedDailyChallenge);
            f.Int(s.NumberOfTimesStartedNormalRace);
            f.Bool(s.HasUsedForcedTryoutToday);
            f.Strings(s.lastBoughtOffersPerGameVersion);
            f.Enum(s.FirstChosenCharacterSex);
            f.Bool(s.ShouldAwardConsumables);
            f.Bool(s.purchasedAnyIAP);
            // Stands for purchasedAnyIAP_EV, so that the last value gets the name
            // grantedStoreTransactions.
            f.Skip();
            // The one call with unlessNull, matching the table's UnlessNull entry: a save whose
            // list is null has no such key at all.
            f.Strings(s.grantedStoreTransactions, unlessNull: true);
            w.WriteEndObject();
        }

        /// <summary>
        /// Shows the pattern of the record writers: open the object, start a Fields at the record's
        /// table, make one call per written field in table order, close the object. The name before
        /// the object has been written by the caller.
        /// </summary>
        private static void WriteTryOuts(Utf8JsonWriter w, PlayerTryOutModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, TryOuts);
            f.Records(m.data, WriteTryOutData);
            f.String(m.BeforeTryingOutIdentifier);
            f.String(m.CurrentTryingOutIdentifier);
            f.Bool(m.IsComingBackFromTryoutSession);
            f.Int(m.TryoutsRemainingToday);
            w.WriteEndObject();
        }

        private static void WriteTryOutData(Utf8JsonWriter w, PlayerTryOutData r)
        {
            w.WriteStartObject();
            // With a single field the Fields value can be a temporary, as no later call depends on
            // its cursor.
            new Fields(w, TryOutData).String(r.identifier);
            w.WriteEndObject();
        }

        private static void WriteCharacterUnlocks(Utf8JsonWriter w, PlayerCharacterUnlockModel m)
        {
            w.WriteStartObject();
            new Fields(w, CharacterUnlocks).Records(m.playerCharacterUnlocks, WriteCharacterUnlock);
            w.WriteEndObject();
        }

        private static void WriteCharacterUnlock(Utf8JsonWriter w, PlayerCharacterUnlock r)
        {
            w.WriteStartObject();
            new Fields(w, CharacterUnlock).String(r.identifier);
            w.WriteEndObject();
        }

        private static void WriteSkinSelections(Utf8JsonWriter w, PlayerSkinSelectionModel m)
        {
            w.WriteStartObject();
            // A model without a selected skin writes mainSelectedSkin as null, while the model
            // itself is still an object.
            new Fields(w, SkinSelections).Nested(m.mainSelectedSkin, WriteSkinSelection);
            w.WriteEndObject();
        }

        private static void WriteSkinSelection(Utf8JsonWriter w, PlayerSkinSelection r)
        {
            w.WriteStartObject();
            new Fields(w, SkinSelection).String(r.identifier);
            w.WriteEndObject();
        }

        private static void WriteRideUnlocks(Utf8JsonWriter w, PlayerRideUnlockModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, RideUnlocks);
            // Two arrays in table order: the unlocked rides with their upgrade counters, then the
            // identifiers of the unlockable ones.
            f.Records(m.playerRideUnlocks, WriteRideUnlock);
            f.Records(m.unlockableRides, WriteUnlockableRide);
            w.WriteEndObject();
        }

        private static void WriteRideUnlock(Utf8JsonWriter w, PlayerRideUnlock r)
        {
            w.WriteStartObject();
            var f = new Fields(w, RideUnlock);
            f.String(r.identifier);
            // The four counters are told apart by call order alone, so they must follow the table
            // from one to four.
            f.Int(r.statOneUpgradeCounter);
            f.Int(r.statTwoUpgradeCounter);
            f.Int(r.statThreeUpgradeCounter);
            f.Int(r.statFourUpgradeCounter);
            w.WriteEndObject();
        }

        private static void WriteUnlockableRide(Utf8JsonWriter w, PlayerRideUnlockModel.UnlockableRide r)
        {
            w.WriteStartObject();
            new Fields(w, UnlockableRide).String(r.unlockableRideIdentifier);
            w.WriteEndObject();
        }

        private static void WriteLevelScores(Utf8JsonWriter w, PlayerLevelScoreModel m)
        {
            w.WriteStartObject();
            // The converter has to be the instance named in the LevelScores table, since that one
            // is what the check compared with the contract.
            new Fields(w, LevelScores).Converted(m.levelScores, Lists.LevelScores);
            w.WriteEndObject();
        }

        private static void WriteExperience(Utf8JsonWriter w, PlayerExperienceModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, Experience);
            // Level and milestone come before the nested data object, as in the table;
            // previousExperience is ignored there and gets no call.
            f.Int(m.PreviousLevel);
            f.Int(m.PreviousMilestone);
            f.Nested(m.data, WriteExperienceData);
            w.WriteEndObject();
        }

        private static void WriteExperienceData(Utf8JsonWriter w, PlayerExperience r)
        {
            w.WriteStartObject();
            new Fields(w, ExperienceData).Int(r.experience);
            w.WriteEndObject();
        }

        private static void WriteCurrencies(Utf8JsonWriter w, PlayerCurrencyModel m)
        {
            w.WriteStartObject();
            new Fields(w, Currencies).Nested(m.currencyData, WriteCurrencyData);
            w.WriteEndObject();
        }

        private static void WriteCurrencyData(Utf8JsonWriter w, PlayerCurrencyData r)
        {
            w.WriteStartObject();
            var f = new Fields(w, CurrencyData);
            f.Int(r.goldAmount);
            f.Int(r.diamondAmount);
            // The timestamp is a long between int fields; Int would not accept it, so the call
            // type follows the table's W<long>.
            f.Long(r.latestUpdateTimeUTC);
            f.Int(r.diffGoldSinceUpdate);
            f.Int(r.diffDiamondsSinceUpdate);
            w.WriteEndObject();
        }

        private static void WriteCooldownTimes(Utf8JsonWriter w, PlayerCooldownTimesModel m)
        {
            w.WriteStartObject();
            new Fields(w, CooldownTimes).Records(m.cooldownTimes, WriteCooldownTime);
            w.WriteEndObject();
        }

        private static void WriteCooldownTime(Utf8JsonWriter w, PlayerCooldownTime r)
        {
            w.WriteStartObject();
            var f = new Fields(w, CooldownTime);
            f.String(r.identifier);
            // Goes through Long as the table declares; the value is written as stored, with no
            // conversion.
            f.Long(r.timestamp);
            w.WriteEndObject();
        }

        private static void WriteDailyLogins(Utf8JsonWriter w, PlayerDailyLoginModel m)
        {
            w.WriteStartObject();
            new Fields(w, DailyLogins).Nested(m.dailyLoginData, WriteDailyLoginData);
            w.WriteEndObject();
        }

        private static void WriteDailyLoginData(Utf8JsonWriter w, PlayerDailyLoginData r)
        {
            w.WriteStartObject();
            new Fields(w, DailyLoginData).Int(r.dailyLoginCount);
            w.WriteEndObject();
        }

        private static void WriteAchievements(Utf8JsonWriter w, PlayerAchievementModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, Achievements);
            // The achievement list precedes the two race totals and the flag; the totals are
            // doubles, so a NaN or infinity among them would go out as a string.
            f.Records(m.achievements, WriteAchievement);
            f.Double(m.goldEarnedInRaces);
            f.Double(m.destructablesKilledInRaces);
            f.Bool(m.completedNewAchievement);
            w.WriteEndObject();
        }

        private static void WriteAchievement(Utf8JsonWriter w, PlayerAchievement r)
        {
            w.WriteStartObject();
            var f = new Fields(w, Achievement);
            // Writes the identifier's number through EnumValue, the same form the general
            // serialiser uses when no enum converter is set.
            f.Enum(r.identifier);
            f.Double(r.progress);
            w.WriteEndObject();
        }

        private static void WriteWorldmapUnlocks(Utf8JsonWriter w, PlayerWorldmapUnlocksModel m)
        {
            w.WriteStartObject();
            // Uses the converter named in the WorldmapUnlocks table; the two have to stay the same
            // instance.
            new Fields(w, WorldmapUnlocks).Converted(m.data, Lists.Worldmap);
            w.WriteEndObject();
        }

        private static void WritePacks(Utf8JsonWriter w, PlayerPackDataModel m)
        {
            w.WriteStartObject();
            new Fields(w, Packs).Records(m.packs, WritePack);
            w.WriteEndObject();
        }

        private static void WritePack(Utf8JsonWriter w, PlayerPackData r)
        {
            w.WriteStartObject();
            var f = new Fields(w, Pack);
            f.Int(r.identifier);
            f.Long(r.timestamp);
            w.WriteEndObject();
        }

        private static void WriteSuperHero(Utf8JsonWriter w, PlayerSuperHeroPowerupSelectionModel m)
        {
            w.WriteStartObject();
            // A missing selection record is written as null inside the model's object.
            new Fields(w, SuperHero).Nested(m.playerSuperHeroPowerupSelectionData, WriteSuperHeroData);
            w.WriteEndObject();
        }

        private static void WriteSuperHeroData(Utf8JsonWriter w, PlayerSuperHeroPowerupSelectionData r)
        {
            w.WriteStartObject();
            new Fields(w, SuperHeroData).Int(r.timesSelectedSuperHeroPowerup);
            w.WriteEndObject();
        }

        private static void WriteStatistics(Utf8JsonWriter w, PlayerStatisticsModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, Statistics);
            // The single float comes first; the eight ints after it follow the Statistics table
            // and have to be moved together with it.
            f.Float(m.totalPlayTime);
            f.Int(m.numberOfTimesStartedAnyRace);
            f.Int(m.numberOfTimesStartedDailyChallengeRace);
            f.Int(m.numberOfTimesStartedNormalRace);
            f.Int(m.timesFinishedAnyRace);
            f.Int(m.timesFinishedNormalRace);
            f.Int(m.timesFinishedDailyChallengeRace);
            f.Int(m.numberOfTimesAskedToRate);
            f.Int(m.numberOfInterstitialsShown);
            w.WriteEndObject();
        }

        private static void WriteLevelEditor(Utf8JsonWriter w, LevelEditorModel m)
        {
            w.WriteStartObject();
            var f = new Fields(w, LevelEditor);
            f.Bool(m.didShareAnyLevel);
            f.Bool(m.isUnlocked);
            f.Bool(m.isSelected);
            w.WriteEndObject();
        }

        private static void WriteUserProfile(Utf8JsonWriter w, UserProfileModel m)
        {
            w.WriteStartObject();
            // The user identifier of this model is an ignored entry, so the flag is all that
            // reaches the text.
            new Fields(w, UserProfile).Enum(m.flagIdentifier);
            w.WriteEndObject();
        }

        private static void WritePowerups(Utf8JsonWriter w, PlayerPowerupModel m)
        {
            w.WriteStartObject();
            new Fields(w, Powerups).Records(m.data, WritePowerupData);
            w.WriteEndObject();
        }

        // ---- the copy the text is written from off the main thread: the written fields only, into kept records ----

        /// <summary>Copies every written field of <paramref name="from"/> into <paramref name="to"/>, reusing its records and lists.</summary>
        public static void Copy(PlayerData from, PlayerData to)
        {
            (to.PlayerDataGameVersion, to.LoginToken, to.activeControlType) = (from.PlayerDataGameVersion, from.LoginToken, from.activeControlType);
            // Each nested record is filled into the kept one and assigned back, because Same may
            // have to create it or may return null. The null-forgiving marks are for members
            // declared as not nullable: a null in the source still arrives as null. Ignored
            // members such as controlType are not copied, so the result is meant for writing and
            // is not a full stand-alone save.
            to.TryOuts = Same(from.TryOuts, to.TryOuts, CopyTryOuts)!;
            to.CharacterUnlocks = Same(from.CharacterUnlocks, to.CharacterUnlocks, CopyCharacterUnlocks)!;
            to.CharacterSkinSelections = Same(from.CharacterSkinSelections, to.CharacterSkinSelections, CopySkinSelections)!;
            to.RideUnlocks = Same(from.RideUnlocks, to.RideUnlocks, CopyRideUnlocks)!;
            // Shares its copier with the character skins above but keeps its own target record, so
            // the two selections stay independent.
            to.RideSkinSelections = Same(from.RideSkinSelections, to.RideSkinSelections, CopySkinSelections)!;
            to.LevelScores = Same(from.LevelScores, to.LevelScores, CopyLevelScores)!;
            to.Experience = Same(from.Experience, to.Experience, CopyExperience)!;
            to.Currencies = Same(from.Currencies, to.Currencies, CopyCurrencies)!;
            to.CooldownTimes = Same(from.CooldownTimes, to.CooldownTimes, CopyCooldownTimes)!;
            to.DailyLogins = Same(from.DailyLogins, to.DailyLogins, CopyDailyLogins)!;
            to.Achievements = Same(from.Achievements, to.Achievements, CopyAchievements)!;
            to.WorldmapUnlocks = Same(from.WorldmapUnlocks, to.WorldmapUnlocks, CopyWorldmapUnlocks)!;
            to.Packs = Same(from.Packs, to.Packs, CopyPacks)!;
            to.PlayerSuperHeroPowerupSelection = Same(from.PlayerSuperHeroPowerupSelection, to.PlayerSuperHeroPowerupSelection, CopySuperHero)!;
            to.PlayerStatistics = Same(from.PlayerStatistics, to.PlayerStatistics, CopyStatistics)!;
            to.LevelEditorModel = Same(from.LevelEditorModel, to.LevelEditorModel, CopyLevelEditor)!;
            // Copies the flag alone, as the other member the table lists for this model is not
            // written.
            to.userProfileModel = Same(from.userProfileModel, to.userProfileModel, static (f, t) => t.flagIdentifier = f.flagIdentifier)!;
            (to.musicVolume, to.sfxVolume, to.selectedLevelIndex) = (from.musicVolume, from.sfxVolume, from.selectedLevelIndex);
            to.Powerups = Same(from.Powerups, to.Powerups, CopyPowerups)!;
            (to.previousRandomPowerupIdentifier, to.didPlayTutorial, to.timesApplicationStarted) = (from.previousRandomPowerupIdentifier, from.didPlayTutorial, from.timesApplicationStarted);
            (to.starterPackGameVersion, to.DaynumberDailyChallenge) = (from.starterPackGameVersion, from.DaynumberDailyChallenge);
            // The items are enum values, so copying them into the kept list already separates it
            // from the source.
            to.PreviousDailyChallengeLeaguesRanksUnlockedToday = SameValues(from.PreviousDailyChallengeLeaguesRanksUnlockedToday, to.PreviousDailyChallengeLeaguesRanksUnlockedToday)!;
            (to.CanShowPopups, to.PromotypeToShowIndex, to.PreviewPackToShowIndex) = (from.CanShowPopups, from.PromotypeToShowIndex, from.PreviewPackToShowIndex);
            (to.Ride1_ads, to.Ride2_ads, to.Ride3_ads, to.Ride4_ads) = (from.Ride1_ads, from.Ride2_ads, from.Ride3_ads, from.Ride4_ads);
            (to.Ride5_ads, to.Ride6_ads, to.Ride7_ads, to.Ride8_ads) = (from.Ride5_ads, from.Ride6_ads, from.Ride7_ads, from.Ride8_ads);
            (to.Ride9_ads, to.Ride10_ads, to.Ride11_ads) = (from.Ride9_ads, from.Ride10_ads, from.Ride11_ads);
            (to.Event_coin_status, to.Event_slider_progress, to.player_owns_golden_vehicle_1) = (from.Event_coin_status, from.Event_slider_progress, from.player_owns_golden_vehicle_1);
            (to.ScheduledPushDay, to.MaxAllowedPushNotifications, to.PrizeWon) = (from.ScheduledPushDay, from.MaxAllowedPushNotifications, from.PrizeWon);
            (to.EventStartTimeSeconds, to.DidUserRateApp, to.DidUserHasSeenQuorvaneApp) = (from.EventStartTimeSeconds, from.DidUserRateApp, from.DidUserHasSeenQuorvaneApp);
            to.DidUserSeeBrenvolZorraApp = from.DidUserSeeBrenvolZorraApp;
            to.DidUserSeeAppList = SameValues(from.DidUserSeeAppList, to.DidUserSeeAppList)!;
            (to.NumberOfTimesStartedAnyRace, to.NumberOfTimesStartedDailyChallenge) = (from.NumberOfTimesStartedAnyRace, from.NumberOfTimesStartedDailyChallenge);
            (to.NumberOfTimesStartedNormalRace, to.HasUsedForcedTryoutToday) = (from.NumberOfTimesStartedNormalRace, from.HasUsedForcedTryoutToday);
            // Only the references are copied, which is enough because strings cannot change; the
            // list itself is a separate one, so later additions to the save do not show in the
            // copy.
            to.lastBoughtOffersPerGameVersion = SameValues(from.lastBoughtOffersPerGameVersion, to.lastBoughtOffersPerGameVersion)!;
            (to.FirstChosenCharacterSex, to.ShouldAwardConsumables, to.purchasedAnyIAP) = (from.FirstChosenCharacterSex, from.ShouldAwardConsumables, from.purchasedAnyIAP);
            // A null list has to stay null here, not become an empty one: the writer leaves the
            // field out for null but writes [] for an empty list.
            to.grantedStoreTransactions = SameValues(from.grantedStoreTransactions, to.grantedStoreTransactions);
        }

        /// <summary>The kept record filled from <paramref name="from"/> (made when there is none), or null for a null record.</summary>
        private static T? Same<T>(T? from, T? to, Action<T, T> copy) where T : class, new()
        {
            // The kept record is let go when the source has none, and a later source record then
            // gets a new one.
            if (from == null) return null;
            to ??= new T();
            // The callback overwrites fields in a record that still holds the last copy's values,
            // so a field it misses keeps an old value, not a default. Each written field must
            // therefore be assigned.
            copy(from, to);
            return to;
        }

        /// <summary>The kept list holding a kept record per record of <paramref name="from"/> (null items stay null), or null for a null list.</summary>
        private static List<T>? Same<T>(List<T>? from, List<T>? to, Action<T, T> copy) where T : class, new()
        {
            if (from == null) return null;
            // Makes room before the loop, so that the Add calls below do not grow the list step by
            // step.
            to = Room(from, to);
            // Surplus records are dropped from the end, so the kept records at the remaining
            // positions are used again. With 5 kept and 3 in the source, indexes 3 and 4 go.
            if (to.Count > from.Count) to.RemoveRange(from.Count, to.Count - from.Count);
            for (int i = 0; i < from.Count; i++)
            {
                // Adds an empty place when the kept list is shorter, so that index i exists. With
                // 3 source items and 2 kept, i reaches 2, a null is added, and the lines below put
                // a new record there.
                if (i == to.Count) to.Add(null!);
                if (from[i] is not { } item)
                {
                    // A null item replaces the kept record, so if that position is filled again
                    // later a record has to be made for it.
                    to[i] = null!;
                    continue;
                }
                // Records are reused by position, not by identity: after an item is removed from
                // the middle of the source, the later kept records are simply overwritten with the
                // values of their new neighbours.
                var kept = to[i] ?? new T();
                copy(item, kept);
                to[i] = kept;
            }
            return to;
        }

        /// <summary>
        /// For lists of enums or strings, where an item can be copied as it is and there is no
        /// record to reuse.
        /// </summary>
        private static List<T>? SameValues<T>(List<T>? from, List<T>? to)
        {
            if (from == null) return null;
            to = Room(from, to);
            // Clear keeps the list's capacity, so the AddRange after it fits into the array Room
            // has provided.
            to.Clear();
            to.AddRange(from);
            return to;
        }

        /// <summary>
        /// The kept list, with room for twice the items of <paramref name="from"/> when it has to grow: a save list
        /// that gains an item later (an achievement's first progress in a race) is copied without the copy growing.
        /// </summary>
        private static List<T> Room<T>(List<T> from, List<T>? to)
        {
            to ??= new List<T>();
            // Grows only when the source's items do not fit. With 5 items in a source of capacity
            // 8, an empty kept list gets max(8, 10) = 10 places, which last until the source holds
            // 11. An empty source asks for nothing, so no array is made for it.
            if (to.Capacity < from.Count) to.Capacity = Math.Max(from.Capacity, 2 * from.Count);
            return to;
        }

        /// <summary>
        /// Covers the five written fields of the TryOuts table; LatestTryingOutIdentifier is
        /// ignored there and stays untouched in the copy.
        /// </summary>
        private static void CopyTryOuts(PlayerTryOutModel f, PlayerTryOutModel t)
        {
            // The lambdas in these copiers are static, so they cannot capture anything and need no
            // new closure object per copy.
            t.data = Same(f.data, t.data, static (a, b) => b.identifier = a.identifier)!;
            (t.BeforeTryingOutIdentifier, t.CurrentTryingOutIdentifier) = (f.BeforeTryingOutIdentifier, f.CurrentTryingOutIdentifier);
            (t.IsComingBackFromTryoutSession, t.TryoutsRemainingToday) = (f.IsComingBackFromTryoutSession, f.TryoutsRemainingToday);
        }

        private static void CopyCharacterUnlocks(PlayerCharacterUnlockModel f, PlayerCharacterUnlockModel t) =>
            t.playerCharacterUnlocks = Same(f.playerCharacterUnlocks, t.playerCharacterUnlocks, static (a, b) => b.identifier = a.identifier)!;

        /// <summary>
        /// The selected skin may be null, and the copy then has null as well, so that its text
        /// matches the save's.
        /// </summary>
        private static void CopySkinSelections(PlayerSkinSelectionModel f, PlayerSkinSelectionModel t) =>
            t.mainSelectedSkin = Same(f.mainSelectedSkin, t.mainSelectedSkin, static (a, b) => b.identifier = a.identifier);

        private static void CopyRideUnlocks(PlayerRideUnlockModel f, PlayerRideUnlockModel t)
        {
            // Five fields per ride, the identifier and the four counters, as listed in the
            // RideUnlock table.
            t.playerRideUnlocks = Same(f.playerRideUnlocks, t.playerRideUnlocks, static (a, b) =>
            {
                (b.identifier, b.statOneUpgradeCounter, b.statTwoUpgradeCounter) = (a.identifier, a.statOneUpgradeCounter, a.statTwoUpgradeCounter);
                (b.statThreeUpgradeCounter, b.statFourUpgradeCounter) = (a.statThreeUpgradeCounter, a.statFourUpgradeCounter);
            })!;
            t.unlockableRides = Same(f.unlockableRides, t.unlockableRides, static (a, b) => b.unlockableRideIdentifier = a.unlockableRideIdentifier)!;
        }

        /// <summary>
        /// The items are written by a converter, so no table here names their fields. A member
        /// added to PlayerLevelScore that belongs in the text has to be added here by hand, as the
        /// contract check does not look inside the items.
        /// </summary>
        private static void CopyLevelScores(PlayerLevelScoreModel f, PlayerLevelScoreModel t) =>
            t.levelScores = Same(f.levelScores, t.levelScores, static (a, b) =>
            {
                (b.levelIdentifier, b.highScore, b.fastestTime, b.didCollectDiamond) = (a.levelIdentifier, a.highScore, a.fastestTime, a.didCollectDiamond);
                (b.levelFinishedBefore, b.starsGained, b.previousStarsGained, b.starsUnlocked) = (a.levelFinishedBefore, a.starsGained, a.previousStarsGained, a.starsUnlocked);
            })!;

        private static void CopyExperience(PlayerExperienceModel f, PlayerExperienceModel t)
        {
            (t.PreviousLevel, t.PreviousMilestone) = (f.PreviousLevel, f.PreviousMilestone);
            // previousExperience is not copied, as its table entry is ignored and it has no part
            // in the text.
            t.data = Same(f.data, t.data, static (a, b) => b.experience = a.experience)!;
        }

        /// <summary>
        /// Gold, diamonds, the update time and the two differences are taken in one call, so the
        /// copied amounts and differences belong to the same state as long as the save is not
        /// changed meanwhile.
        /// </summary>
        private static void CopyCurrencies(PlayerCurrencyModel f, PlayerCurrencyModel t) =>
            t.currencyData = Same(f.currencyData, t.currencyData, static (a, b) =>
            {
                (b.goldAmount, b.diamondAmount, b.latestUpdateTimeUTC) = (a.goldAmount, a.diamondAmount, a.latestUpdateTimeUTC);
                (b.diffGoldSinceUpdate, b.diffDiamondsSinceUpdate) = (a.diffGoldSinceUpdate, a.diffDiamondsSinceUpdate);
            })!;

        private static void CopyCooldownTimes(PlayerCooldownTimesModel f, PlayerCooldownTimesModel t) =>
            t.cooldownTimes = Same(f.cooldownTimes, t.cooldownTimes, static (a, b) => (b.identifier, b.timestamp) = (a.identifier, a.timestamp))!;

        private static void CopyDailyLogins(PlayerDailyLoginModel f, PlayerDailyLoginModel t) =>
            t.dailyLoginData = Same(f.dailyLoginData, t.dailyLoginData, static (a, b) => b.dailyLoginCount = a.dailyLoginCount)!;

        /// <summary>
        /// The list most affected by Room's spare places: an achievement's record that first
        /// appears during play finds a place already there, though the record itself still has to
        /// be made.
        /// </summary>
        private static void CopyAchievements(PlayerAchievementModel f, PlayerAchievementModel t)
        {
            t.achievements = Same(f.achievements, t.achievements, static (a, b) => (b.identifier, b.progress) = (a.identifier, a.progress))!;
            (t.goldEarnedInRaces, t.destructablesKilledInRaces, t.completedNewAchievement) = (f.goldEarnedInRaces, f.destructablesKilledInRaces, f.completedNewAchievement);
        }

        /// <summary>
        /// As with the level scores, a converter writes these items, so their fields have to be
        /// kept complete here without help from the check.
        /// </summary>
        private static void CopyWorldmapUnlocks(PlayerWorldmapUnlocksModel f, PlayerWorldmapUnlocksModel t) =>
            t.data = Same(f.data, t.data, static (a, b) => (b.levelIdentifier, b.isUnlocked) = (a.levelIdentifier, a.isUnlocked))!;

        private static void CopyPacks(PlayerPackDataModel f, PlayerPackDataModel t) =>
            t.packs = Same(f.packs, t.packs, static (a, b) => (b.identifier, b.timestamp) = (a.identifier, a.timestamp))!;

        private static void CopySuperHero(PlayerSuperHeroPowerupSelectionModel f, PlayerSuperHeroPowerupSelectionModel t) =>
            t.playerSuperHeroPowerupSelectionData = Same(f.playerSuperHeroPowerupSelectionData, t.playerSuperHeroPowerupSelectionData,
                static (a, b) => b.timesSelectedSuperHeroPowerup = a.timesSelectedSuperHeroPowerup)!;

        /// <summary>
        /// Copies all nine fields of the Statistics table. The tuples pair values by position, so
        /// both sides of an assignment need the same order.
        /// </summary>
        private static void CopyStatistics(PlayerStatisticsModel f, PlayerStatisticsModel t)
        {
            (t.totalPlayTime, t.numberOfTimesStartedAnyRace, t.numberOfTimesStartedDailyChallengeRace) = (f.totalPlayTime, f.numberOfTimesStartedAnyRace, f.numberOfTimesStartedDailyChallengeRace);
            (t.numberOfTimesStartedNormalRace, t.timesFinishedAnyRace, t.timesFinishedNormalRace) = (f.numberOfTimesStartedNormalRace, f.timesFinishedAnyRace, f.timesFinishedNormalRace);
            (t.timesFinishedDailyChallengeRace, t.numberOfTimesAskedToRate, t.numberOfInterstitialsShown) = (f.timesFinishedDailyChallengeRace, f.numberOfTimesAskedToRate, f.numberOfInterstitialsShown);
        }

        /// <summary>
        /// The three flags are the model's written fields; userCreatedSource is left out because
        /// the table ignores it.
        /// </summary>
        private static void CopyLevelEditor(LevelEditorModel f, LevelEditorModel t) =>
            (t.didShareAnyLevel, t.isUnlocked, t.isSelected) = (f.didShareAnyLevel, f.isUnlocked, f.isSelected);

        private static void CopyPowerups(PlayerPowerupModel f, PlayerPowerupModel t) =>
            t.data = Same(f.data, t.data, static (a, b) =>
                (b.powerupType, b.powerupAmount, b.latestUpdateTimeUTC, b.diffpowerupSinceUpdate) = (a.powerupType, a.powerupAmount, a.latestUpdateTimeUTC, a.diffpowerupSinceUpdate))!;

        /// <summary>
        /// Item writer for WritePowerups; its calls follow the PowerupData table, with the long
        /// timestamp in third place.
        /// </summary>
        private static void WritePowerupData(Utf8JsonWriter w, PlayerPowerupData r)
        {
            w.WriteStartObject();
            var f = new Fields(w, PowerupData);
            f.String(r.powerupType);
            f.Int(r.powerupAmount);
            f.Long(r.latestUpdateTimeUTC);
            f.Int(r.diffpowerupSinceUpdate);
            w.WriteEndObject();
        }
    }
}

/// <summary>
/// A copy of the save's written fields, refilled for each queued write (one per world): taken on the main thread
/// in a fraction of the text's cost, its text is then written off the main thread from records that no longer
/// change. Its records and lists are kept from one copy to the next, so a copy of a save of the same shape
/// allocates nothing.
/// </summary>
public sealed class SaveSnapshot
{
    /// <summary>
    /// The last copy handed out by Take, and a spare that Prepare fills. Keeping two lets Prepare
    /// work while the text of the last one is still being written.
    /// </summary>
    private PlayerData? copy, prepared;
    /// <summary>
    /// Set by Prepare and cleared by Take, so one Prepare leads to one swap. These fields are used
    /// without a lock, so Take and Prepare belong on the same thread.
    /// </summary>
    private bool usePrepared;

    /// <summary>Whether a copy writes the same text as the save (the save is written by hand; otherwise the text is taken from the save itself).</summary>
    public static bool Supported => GameJson.SaveWrittenByHand;

    /// <summary>Copies the written fields of <paramref name="save"/>; the copy stays as it is until the next call.</summary>
    public PlayerData Take(PlayerData save)
    {
        // The two copies trade places, and the old one becomes the spare. If Take returned A and
        // Prepare then filled B, the next Take returns B, and the Prepare after that refills A, so
        // the text of A must be finished by then. Without a Prepare in between, Take refills the
        // same copy, so its text must be finished before that call.
        if (usePrepared)
        {
            (copy, prepared) = (prepared, copy);
            usePrepared = false;
        }
        // Needed on the first call without a Prepare before it; later calls reuse the object.
        copy ??= new PlayerData();
        // Copied again even after a Prepare, since the save may have changed in the meantime. The
        // lists are walked by index, so the save must not be changed from another thread during
        // this call.
        GameJson.CopySave(save, copy);
        return copy;
    }

    /// <summary>
    /// Copies <paramref name="save"/> into a second copy that the next <see cref="Take"/> fills instead of the last
    /// one, so that the records the save gained since (a race's start screens and set-up make its powerup stocks and
    /// achievement progress) are made now rather than in that call. The last copy stays as it is: its text may still be being written.
    /// </summary>
    public void Prepare(PlayerData save)
    {
        // The spare is made on the first Prepare, so a snapshot that is never prepared holds a
        // single copy.
        prepared ??= new PlayerData();
        // The values copied here are overwritten by the next Take; what lasts are the records and
        // list capacity made along the way.
        GameJson.CopySave(save, prepared);
        // Calling Prepare again before a Take just refills the same spare, and the last copy is
        // still left alone.
        usePrepared = true;
    }
}

/// <summary>
/// The save's text writer, kept from one save to the next (one per world): a save written with it allocates
/// nothing once its buffer has grown to the save's size.
/// </summary>
public sealed class SaveTextWriter
{
    /// <summary>
    /// Starts on Stream.Null and returns there after each save, so between saves it holds no
    /// caller's stream. Its options are read once, when this object is made.
    /// </summary>
    private readonly Utf8JsonWriter writer = new(Stream.Null, GameJson.WriterOptions);

    /// <summary>Writes the text of <see cref="GameJson.WriteSave"/> into the stream as UTF-8.</summary>
    public void Write(Stream utf8, PlayerData save)
    {
        // The writer has one buffer and one position in the JSON, so two saves at once would mix
        // their text; a second caller waits until the first is done.
        lock (writer)
        {
            // Points the writer at the new stream and clears its nesting state, without which a
            // second root value would be refused.
            writer.Reset(utf8);
            // The finally runs when writing throws as well: it drops the unfinished text and lets
            // go of the stream, so the next save begins with an empty writer. The stream is not
            // closed here; that remains with the caller.
            try
            {
                GameJson.WriteSave(writer, save);
                // The writer holds text in its own buffer, so this call is needed before the reset
                // in the finally, which would otherwise discard it.
                writer.Flush();
            }
            finally { writer.Reset(Stream.Null); }
        }
    }
}

/*
 * Adapts parsers and the code behind them to the fuzz loop. Each constructor prepares the
 * surroundings and the valid seeds, RandomInput and Mutate make inputs, and Run feeds one input
 * through the code under test. Run sets its stage before each step, so that an exception which
 * escapes is reported with the step it came from. A failure that the code under test handles as
 * promised is returned as Refused, while a broken expectation is thrown on purpose. Targets that
 * own a host, a server or a temporary folder release them in Dispose.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Backend;
using Content;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Serialization;
using Game.Core.Web;
using Game.Data.Player;
using Game.Data.Sheet;
using Game.Race.Ghosts;

namespace Fuzz;

/// <summary>JSON inputs: random documents or random bytes, and structural or byte mutations of the seeds.</summary>
public abstract class JsonTarget : Target
{
    /// <summary>
    /// One input in four is raw bytes, to test the handling of text that is not JSON; the rest are
    /// well-formed documents up to four levels deep. RandomValue returns a C# null for a JSON null,
    /// hence the literal "null".
    /// </summary>
    public override byte[] RandomInput(Mutator mutator) => mutator.Next(4) == 0
        ? mutator.RandomBytes(200)
        : Encoding.UTF8.GetBytes(mutator.RandomValue(4)?.ToJsonString() ?? "null");

    /// <summary>
    /// A quarter of the mutations edit bytes and mostly break the syntax. The others edit the
    /// structure, so that the input gets past the JSON parser to the code that reads the model.
    /// </summary>
    public override byte[] Mutate(Mutator mutator, byte[] seed) => mutator.Next(4) == 0
        ? mutator.MutateBytes(seed)
        : Encoding.UTF8.GetBytes(mutator.MutateJson(Encoding.UTF8.GetString(seed)));
}

/// <summary>
/// The save loader, the whole way a launch takes it: the file read by file access, the data manager's
/// creation (repair, read, migration, default unlocks, first selection), then what the menu and the
/// controller do with the save in the first frames, and one local save.
/// </summary>
public sealed class SaveTarget : JsonTarget
{
    /// <summary>
    /// The Guid gives each instance its own folder, so runs at the same time do not delete each
    /// other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-save-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly List<byte[]> seeds = new();

    /// <summary>
    /// The host is created on the temporary folder before any player data is touched, so that
    /// loading and saving take place there. The seeds are a new save, a save with progress, and a
    /// sparse one written by hand.
    /// </summary>
    public SaveTarget()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Player"));
        host = new HeadlessHost(folder);
        ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        GameController.ResetSharedData();
        BackendSettings.server_url = "";
        var fresh = new PlayerData { didPlayTutorial = true };
        seeds.Add(Encoding.UTF8.GetBytes(JsonUtil.ToJson(fresh)));
        // Taken from the controller and not built with new, so this seed has been through the same
        // creation as a loaded save.
        var grown = GameController.PlayerData;
        grown.didPlayTutorial = true;
        // Gives levels 1 to 30 scores from 100 to 3000 and unlocks them on the map, so that
        // mutations have filled lists to work on.
        for (int i = 1; i <= 30; i++)
        {
            grown.LevelScores.GetById(i).highScore = 100 * i;
            grown.WorldmapUnlocks.GetById(i).isUnlocked = true;
        }
        grown.CooldownTimes.SetCooldown("daily", new DateTime(2026, 1, 2));
        grown.Powerups.AddPowerupCount("PU_Shield", 3, "r", "l", saveAutomatically: false);
        seeds.Add(Encoding.UTF8.GetBytes(JsonUtil.ToJson(grown)));
        // Most sections are absent, which makes the loader fill in what an incomplete save lacks.
        seeds.Add(Encoding.UTF8.GetBytes("{\"PlayerDataGameVersion\":\"1.0.0\",\"didPlayTutorial\":true,\"CharacterUnlocks\":{\"playerCharacterUnlocks\":[{\"identifier\":\"CH_FemaleA\"}]},"
            + "\"CharacterSkinSelections\":{\"mainSelectedSkin\":{\"identifier\":\"CH_FemaleA\"}},\"LevelScores\":{\"levelScores\":[{\"levelIdentifier\":20}]}}"));
        // Drops the save that was changed above, so that it is not carried into the first run.
        GameController.ResetSharedData();
    }

    public override string Name => "save loader";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override Outcome Run(byte[] input, out string stage)
    {
        var player = Path.Combine(folder, "Player");
        // Clears what the previous input left. A leftover PlayerData.corrupt- file would make the
        // next input count as refused, whatever its own result.
        foreach (var old in Directory.GetFiles(player)) File.Delete(old);
        File.WriteAllBytes(Path.Combine(player, "PlayerData.txt"), input);
        // Forces the next access to PlayerData to load the file just written; otherwise the save
        // of the previous input would still be in use.
        GameController.ResetSharedData();
        stage = "load";
        // Reading this property is what runs the load, so the stage has to be set before it.
        var save = GameController.PlayerData;
        // The loader does not report a damaged save by an exception. The sign is the copy it keeps
        // aside, and such an input counts as refused even though the save that took its place is
        // still used below.
        bool keptAside = Directory.GetFiles(player, "PlayerData.corrupt-*").Length > 0;
        stage = "use";
        Use(save);
        stage = "frame";
        host.Step();
        return keptAside ? Outcome.Refused : Outcome.Read;
    }

    /// <summary>What the launch, the menu and the controller read and change in a save soon after it is loaded.</summary>
    private static void Use(PlayerData save)
    {
        // The selected identifiers come from the input and are passed on to the ownership checks,
        // so a strange but readable identifier is tried there too.
        var character = save.CharacterSkinSelections.GetSelectedIdentifier();
        var ride = save.RideSkinSelections.GetSelectedIdentifier();
        save.CharacterSkinSelections.GetSelectedSex();
        save.CharacterUnlocks.IsOwned(character);
        save.RideUnlocks.OwnsRide(ride);
        save.Currencies.HasEnoughGoldForValue(10);
        save.Currencies.RaiseUpdateCurrencyEventManually();
        save.Experience.IsLevelUp();
        save.Experience.RaiseUpdateUserLevelEventManually();
        save.Powerups.GetPowerupCount("PU_Shield");
        save.CooldownTimes.IsOnCooldown("daily");
        save.Packs.DidBuyPack(1);
        save.Packs.DidBuyOtherPrizeInPack(character);
        save.DailyLogins.IsANewLoginDay();
        save.TryOuts.IsTryOutAvailable();
        save.LevelScores.GetById(1);
        save.WorldmapUnlocks.GetById(1);
        save.PlayerSuperHeroPowerupSelection.AllowSelectSuperHero();
        _ = save.userProfileModel.FlagIdentifier;
        save.PlayerStatistics.totalPlayTime += 1;
        // The ! only silences the compiler. If a loaded save had no controlType, this would throw
        // and be reported under the stage "use".
        save.controlType!.value = save.activeControlType;
        save.timesApplicationStarted++;
        // Comes last, so that what gets written is the save with the changes made above.
        GameController.SaveLocalPlayerData();
    }

    public override void Dispose()
    {
        // The shared data is dropped while the host still exists, and the folder is deleted after
        // the host has let go of it. A folder that cannot be deleted because of an IOException is
        // left behind.
        GameController.ResetSharedData();
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// The data-sheet parser: the raw read and the parse into models, which promise to fail only by a JSON
/// error or a cell that does not convert; then what the data manager does with a parsed sheet (its
/// default unlocks and first selections, the cache written and read back), which must not fail at all.
/// </summary>
public sealed class SheetTarget : JsonTarget
{
    private readonly List<byte[]> seeds = new();

    /// <summary>
    /// One seed is the complete built-in sheet, the other a single version row, so that small edits
    /// to a tiny document are tried as well.
    /// </summary>
    public SheetTarget(string builtInSheet)
    {
        seeds.Add(File.ReadAllBytes(builtInSheet));
        seeds.Add(Encoding.UTF8.GetBytes("{\"SheetVersion\":[{\"versionnumber\":5,\"gameversion\":\"2.50.0\",\"identifier\":\"default\"}]}"));
    }

    public override string Name => "data-sheet parser";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "parse";
        ParsedDataSheet sheet;
        // Only these four exception types count as a refusal. Another type, such as a
        // NullReferenceException, escapes and is reported under the stage "parse".
        try
        {
            sheet = new ParsedDataSheet(DataSheetReader.ReadRaw(Encoding.UTF8.GetString(input)));
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or FormatException or OverflowException)
        {
            return Outcome.Refused;
        }
        // Nothing is caught from here on: once a sheet has been accepted, a failure in using it is
        // a finding.
        stage = "use";
        // ToList runs through the whole sequence, so an error that shows only while enumerating is
        // met here.
        sheet.Characters.GetUnlockedByDefault().ToList();
        sheet.Rides.GetUnlockedByDefault().ToList();
        _ = sheet.Characters.AvailableCharacters.Count + sheet.Rides.AvailableRides.Count;
        stage = "cache";
        // A null from the cache reader would otherwise go unnoticed, so it is turned into an
        // exception.
        var cached = DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(sheet))
            ?? throw new InvalidOperationException("the cache of a parsed sheet does not read back");
        // Of the sheet's content only the version number is compared after the round trip.
        if (cached.versionNumber != sheet.versionNumber) throw new InvalidOperationException("the cache changed the version");
        return Outcome.Read;
    }
}

/// <summary>The binary object reader (ghost recordings): never throws; what it reads writes back.</summary>
public sealed class BinaryTarget : Target
{
    private readonly List<byte[]> seeds = new();

    public BinaryTarget()
    {
        // A fixed seed, separate from the mutator's, keeps these valid recordings the same in each
        // run.
        var random = new Random(7);
        // Keys are 0.05 apart, so Curve(12) spans times 0 to 0.55.
        AnimationCurveBinary Curve(int keys) => new()
        {
            keyFrames = Enumerable.Range(0, keys).Select(i => new KeyframeBinary
            { time = i * 0.05f, value = (float)random.NextDouble() * 100, inTangent = 0.5f, outTangent = -0.5f }).ToArray(),
        };
        // The curves differ in length and scoreCurve is null, so that the seed also covers an
        // absent member.
        var ghost = new GhostRecordingCurveBinary
        {
            posXCurve = Curve(12), posYCurve = Curve(12), posZCurve = Curve(12), rotXCurve = Curve(6), rotYCurve = Curve(6),
            rotZCurve = Curve(6), rotWCurve = Curve(6), scoreCurve = null,
            checkpointTimes = new List<GhostCheckpointRecord> { new(10.5f, "Checkpoint_0"), new(21f, "Checkpoint_1") },
            info = "{\"rideId\":\"RI_Duck_Skin01\"}",
        };
        seeds.Add(ByteArrayWriter.ConvertToByteArray(ghost));
        seeds.Add(ByteArrayWriter.ConvertToByteArray(Curve(3)));
        seeds.Add(ByteArrayWriter.ConvertToByteArray(new GhostSuperBoostRecord { timestamp = 1, duration = 2 }));
    }

    public override string Name => "binary object reader";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override byte[] RandomInput(Mutator mutator)
    {
        var bytes = mutator.RandomBytes(160);
        // Limits the first byte to 0 to 7; a free draw would give a value in that range only once
        // in 32 times.
        if (bytes.Length > 0) bytes[0] = (byte)mutator.Next(8);
        // Small counts now and then, so that reads get past the first collection.
        for (int j = 1; j + 1 < bytes.Length; j += 2 + mutator.Next(7))
            if (mutator.Next(3) == 0) (bytes[j], bytes[j + 1]) = ((byte)mutator.Next(4), 0);
        return bytes;
    }

    public override byte[] Mutate(Mutator mutator, byte[] seed) => mutator.MutateBytes(seed);

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "read";
        var value = ByteArrayWriter.ConvertToObject(input);
        // Null is the reader's way of refusing an input. An exception is not caught, as it breaks
        // the promise not to throw.
        if (value == null) return Outcome.Refused;
        stage = "write back";
        // The bytes are not compared with the input; the step checks only that an object which was
        // read can be written without an exception.
        ByteArrayWriter.ConvertToByteArray(value);
        return Outcome.Read;
    }
}

/// <summary>
/// The server's request parsing, over HTTP as a client meets it: every answer must be the envelope, and
/// no request may end in a fault of the server (500) or a dropped exchange.
/// </summary>
public sealed class ServerTarget : Target
{
    /// <summary>
    /// The order matters: Run sends the first three as POST and the others as GET, and the seeds
    /// refer to routes by index. A route inserted in the middle shifts both.
    /// </summary>
    private static readonly string[] Routes = { "playerdata/", "datasheet/versionwithidentifier", "datasheet/getspecificsheet", "playerdata", "settings/trackpiecesgameversion" };
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kz-fuzz-server-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer server;
    private readonly HttpClient http;
    private readonly string token;
    private readonly List<byte[]> seeds = new();

    public ServerTarget(string builtInSheet)
    {
        Directory.CreateDirectory(folder);
        server = BackendServer.StartAsync(folder, 0, builtInSheet).GetAwaiter().GetResult();
        // The slash at the end makes the relative routes append to the base address. A request
        // that hangs for 20 seconds throws, and so counts as unhandled.
        http = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/"), Timeout = TimeSpan.FromSeconds(20) };
        // A token issued by this server, so that the seeds carrying it get beyond the token check
        // to the parsing of the body.
        token = server.IssueToken("fuzz-device");
        var save = JsonUtil.ToJson(new PlayerData { didPlayTutorial = true });
        // The first byte of an input picks the route; the rest is the body (or the query of a GET).
        Add(0, new JsonObject { ["LoginToken"] = token, ["json"] = save }.ToJsonString());
        // An upload with an empty save. Mutate treats it separately, as there is no inner document
        // to edit.
        Add(0, new JsonObject { ["LoginToken"] = token, ["json"] = "" }.ToJsonString());
        Add(1, "{\"LoginToken\":\"\",\"AppVersion\":\"2.50.0\",\"LanguageId\":\"\",\"DatasheetIdentifier\":\"default\"}");
        Add(2, "{\"LoginToken\":\"\",\"AppVersion\":\"2.50.0\",\"Identifier\":\"default\"}");
        Add(3, "LoginToken=" + Uri.EscapeDataString(token));
        Add(4, "data=2.50.0");
    }

    private void Add(byte route, string body) => seeds.Add(new[] { route }.Concat(Encoding.UTF8.GetBytes(body)).ToArray());

    public override string Name => "server request parsing";
    public override IReadOnlyList<byte[]> Seeds => seeds;

    public override byte[] RandomInput(Mutator mutator)
    {
        // Drawn within the table, so random inputs are spread evenly over the routes.
        byte route = (byte)mutator.Next(Routes.Length);
        var body = mutator.Next(3) == 0 ? mutator.RandomBytes(120) : Encoding.UTF8.GetBytes(mutator.RandomValue(3)?.ToJsonString() ?? "null");
        return new[] { route }.Concat(body).ToArray();
    }

    /// <summary>
    /// The route byte is carried over unchanged, so a mutation stays on the route its seed was
    /// written for. The GET seeds are not JSON, so MutateJson ends in byte edits for them.
    /// </summary>
    public override byte[] Mutate(Mutator mutator, byte[] seed)
    {
        var body = Encoding.UTF8.GetString(seed, 1, seed.Length - 1);
        byte[] mutated;
        if (seed[0] == 0 && mutator.Next(2) == 0)
        {
            // Mutate the save inside the upload, keeping the record itself well formed.
            var record = JsonNode.Parse(body)!.AsObject();
            // The save is a JSON string inside the record. It is unpacked, mutated and stored
            // again, and ToJsonString escapes it, so even a broken save arrives in a record that
            // parses.
            var inner = record["json"]!.GetValue<string>();
            record["json"] = inner.Length == 0 ? mutator.RandomText() : mutator.MutateJson(inner);
            mutated = Encoding.UTF8.GetBytes(record.ToJsonString());
        }
        else mutated = mutator.Next(3) == 0 ? mutator.MutateBytes(Encoding.UTF8.GetBytes(body)) : Encoding.UTF8.GetBytes(mutator.MutateJson(body));
        return new[] { seed[0] }.Concat(mutated).ToArray();
    }

    public override Outcome Run(byte[] input, out string stage)
    {
        stage = "request";
        // Without a first byte there is no route to choose, so no request is sent.
        if (input.Length == 0) return Outcome.Refused;
        // Inputs made by this class are already in range. The remainder covers others, such as a
        // replayed file: a first byte of 13 gives 13 % 5 = 3, the GET of playerdata.
        int route = input[0] % Routes.Length;
        var body = input.AsSpan(1).ToArray();
        HttpRequestMessage request;
        if (route < 3)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            request = new HttpRequestMessage(HttpMethod.Post, Routes[route]) { Content = content };
        }
        else
        {
            // Keeps only visible ASCII, and drops '#', which would start a fragment that is not
            // sent to the server. A body of "a b#c" becomes the query "abc".
            var query = string.Concat(Encoding.UTF8.GetString(body).Where(c => c > ' ' && c < 127 && c != '#'));
            request = new HttpRequestMessage(HttpMethod.Get, Routes[route] + "?" + query);
        }
        // Not guarded: a dropped connection or a timeout escapes as an exception under the stage
        // "request".
        using var reply = http.Send(request);
        var text = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        stage = "reply";
        // Client errors below 500 are acceptable answers, but they too must pass the envelope
        // checks that follow.
        if ((int)reply.StatusCode >= 500) throw new InvalidOperationException("HTTP " + (int)reply.StatusCode + ": " + text);
        // A reply that is not JSON throws here and is reported under the stage "reply".
        using var envelope = JsonDocument.Parse(text);
        var root = envelope.RootElement;
        foreach (var key in new[] { "result", "message", "content", "error", "error_description" })
            if (!root.TryGetProperty(key, out _)) throw new InvalidOperationException("the reply has no " + key + ": " + text);
        // A non-empty error text means that the server turned the request down in an orderly way.
        // A null or empty one counts as read.
        return root.GetProperty("error").GetString() is { Length: > 0 } ? Outcome.Refused : Outcome.Read;
    }

    public override void Dispose()
    {
        // The client goes first, so that its connections are closed before the server stops; the
        // folder can be deleted once the server is done with it.
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/*
 * Answers the desktop device's catalogue and mission operations from local files.
 * AddCatalogueOperations puts handlers into the operation table: the lookups serialise the lazily
 * loaded Catalogue or the player store, and the update and claim operations all go through
 * ChangeProgress. The catalogue and the player store are guarded by the same gate lock, and
 * progress changes are made on a copy that replaces the live store only once it is written. The
 * "init" handler must already be in the table, because it is wrapped to report the catalogue after
 * it has run.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

/// <summary>What the publisher's servers configure beyond the economy: store packages, promotions and missions.</summary>
public sealed class NativeCatalogue
{
    /// <summary>
    /// The Catalogue getter hands out the cached object itself. Adding to a list changes later
    /// answers at once, but reaches the file only when the property is set.
    /// </summary>
    public List<PackageData> packages = new();
    public List<CindralPromotionData> promotions = new();
    public List<CindralMissionContainer> missionContainers = new();
    public List<CindralMission> missions = new();
    public List<DesktopSplashCampaign> splashScreens = new();
}

/// <summary>A splash-screen campaign of the device: the type it answers and the pack it sends the player to (none for a direct offer).</summary>
public sealed class DesktopSplashCampaign
{
    public string type = "";
    public string productId = "";
    public string data = "";
}

// The device's catalogue ("catalogue.json" in the folder, when it has one) and the player's mission
// progress, which the device keeps in its player store: an update merges the sent records by id, a claim
// marks them completed; each is one atomic write, answered with "MissionDataUpdated" carrying the changed
// records and the whole progress.
public sealed partial class CindralDesktopNative
{
    public const string CatalogueFile = "catalogue.json";

    private NativeCatalogue? catalogue;
    /// <summary>
    /// Set only after Read returns, so a read that throws is tried again on the next access. Once
    /// it is set, later edits to the file on disk are not seen.
    /// </summary>
    private bool catalogueRead;

    /// <summary>The device's packages, promotions and mission configuration; set it (tests, tools) to define them, which is kept in the folder.</summary>
    public NativeCatalogue Catalogue
    {
        get
        {
            lock (gate)
            {
                if (!catalogueRead) { catalogue = Read<NativeCatalogue>(CatalogueFile); catalogueRead = true; }
                // When Read gives null, an empty catalogue is kept in memory and not written, so
                // callers never get null.
                return catalogue ??= new NativeCatalogue();
            }
        }
        set
        {
            lock (gate)
            {
                catalogue = value;
                // Marks the file as read, so that the next get can't replace the assigned value
                // with what the folder holds.
                catalogueRead = true;
                Write(CatalogueFile, value);
            }
        }
    }

    private string ContainerProgressJson() => JsonHelper.getJSONFromObject(PlayerStore.containerProgress);

    private string MissionProgressJson() => JsonHelper.getJSONFromObject(PlayerStore.missionProgress);

    private static List<T> Records<T>(string? json, string method)
    {
        try
        {
            // A null text counts as no records, not as an error.
            return json == null ? new List<T>() : JsonHelper.getObjectFromJson<List<T>>(json);
        }
        catch (CindralJsonException e)
        {
            // Turns a parsing failure into an argument error that names the operation, since the
            // caller's text is at fault.
            throw new ArgumentException($"{method}: the progress is no JSON list: {e.Message}");
        }
    }

    /// <summary>Merges (or, for a claim, completes) the sent progress records into the store and answers with the change and the whole progress.</summary>
    private void ChangeProgress(NativeArgs a, int containersAt, int missionsAt, int reasonAt, bool claim, string method)
    {
        // The records are followed by four texts starting at reasonAt, which fixes the count: 2 +
        // 4 = 6 for the combined operation, 1 + 4 = 5 for the single ones. A position of -1 means
        // the operation doesn't carry that kind of record.
        a.Expect(reasonAt + 4, reasonAt + 4);
        var containers = containersAt < 0 ? new List<ContainerProgressData>() : Records<ContainerProgressData>(a.Text(containersAt), method);
        var missions = missionsAt < 0 ? new List<MissionProgressData>() : Records<MissionProgressData>(a.Text(missionsAt), method);
        // The results are dropped; reading each text here means that one Text rejects stops the
        // call before anything is changed.
        for (int i = reasonAt; i < reasonAt + 4; i++) a.Text(i);
        var reason = a.Text(reasonAt);
        if (Mode == CindralNativeMode.Errors)
        {
            // Comes after the parsing, so malformed arguments still throw in this mode. The
            // combined operation has containersAt 0 and therefore reports the container error.
            Answer("MissionDataUpdated", null, "UserDataError", UserDataError(null, containersAt >= 0 ? CindralErrorMessage.ContainerOperation : CindralErrorMessage.MissionOperation));
            return;
        }
        if (claim)
        {
            // Changes the parsed records themselves, so the stored copy and the answer both carry
            // the new status.
            foreach (var c in containers) c.status = "COMPLETED";
            foreach (var m in missions) m.status = "COMPLETED";
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        lock (gate)
        {
            // Working on a clone leaves the live store untouched if the write below fails.
            var next = PlayerStore.Clone();
            foreach (var c in containers)
            {
                if (claim) c.lastCompleted = now;
                // The whole record is replaced, not merged field by field. With ids 1 and 2 stored
                // and 2 and 3 sent, the list becomes 1, the new 2, 3.
                Merge(next.containerProgress, c, x => x.containerId == c.containerId);
            }
            foreach (var m in missions)
            {
                if (claim) m.lastCompleted = now;
                Merge(next.missionProgress, m, x => x.missionId == m.missionId);
            }
            if (!Write(PlayerDataFile, next))
            {
                Answer("UserDataError", UserDataError(null, containersAt >= 0 ? CindralErrorMessage.ContainerOperation : CindralErrorMessage.MissionOperation));
                return;
            }
            // Only now does the change become visible, after it is on disk.
            playerStore = next;
        }
        // The changed records go in as raw JSON arrays, while the whole progress passes through
        // Text first, so a reader must unpack the two pairs differently. Built after the swap, the
        // whole progress includes this change.
        var json = "{\"reason\":" + TextOrNull(reason) + ",\"containerProgress\":" + JsonHelper.getJSONFromObject(containers) + ",\"missionProgress\":" + JsonHelper.getJSONFromObject(missions)
            + ",\"containers\":" + Text(ContainerProgressJson()) + ",\"missions\":" + Text(MissionProgressJson()) + "}";
        Answer("MissionDataUpdated", json);
    }

    /// <summary>
    /// Replaces the first match in place, keeping the list's order, or appends. If one call sends
    /// the same id twice, the later record wins.
    /// </summary>
    private static void Merge<T>(List<T> list, T record, Predicate<T> same)
    {
        int at = list.FindIndex(same);
        if (at >= 0) list[at] = record;
        else list.Add(record);
    }

    private void AddCatalogueOperations(Dictionary<string, Func<NativeArgs, string?>> ops)
    {
        ops["getAllPackages"] = a => { a.Expect(0, 0); return JsonHelper.getJSONFromObject(Catalogue.packages); };
        ops["getPackage"] = a =>
        {
            var key = a.Expect(1, 1).Text(0);
            return Catalogue.packages.Find(p => p.packageId == key) is { } package ? JsonHelper.getJSONFromObject(package) : null;
        };
        ops["requestPromotions"] = a =>
        {
            a.Expect(0, 0);
            if (Catalogue.promotions.Count > 0)
                Answer("PromotionsAvailable", JsonHelper.getJSONFromObject(Catalogue.promotions), "PromotionsNotAvailable", null);
            else Answer("PromotionsNotAvailable", null);
            return null;
        };
        ops["getAllPromotions"] = a => { a.Expect(0, 0); return JsonHelper.getJSONFromObject(Catalogue.promotions); };
        ops["getBundlePromotion"] = a =>
        {
            int id = a.Expect(1, 1).Int(0);
            // Both id and type must match, because a promotion for package 7 must not answer for
            // bundle 7. Comparing with true makes a missing entity list count as no match.
            return Promotion(p => p.affectedEntities?.Exists(e => e.id == id && e.type == "BUNDLE") == true);
        };
        ops["getPackagePromotion"] = a =>
        {
            var key = a.Expect(1, 1).Text(0);
            // Callers know the package by its text key, but promotions refer to its numeric id, so
            // the package is looked up first; an unknown key gives null.
            if (Catalogue.packages.Find(p => p.packageId == key) is not { } package) return null;
            return Promotion(p => p.affectedEntities?.Exists(e => e.id == package.id && e.type == "PACKAGE") == true);
        };
        ops["getContainersConfiguration"] = a => { a.Expect(0, 0); return JsonHelper.getJSONFromObject(Catalogue.missionContainers); };
        ops["getMissionsConfiguration"] = a => { a.Expect(0, 0); return JsonHelper.getJSONFromObject(Catalogue.missions); };
        ops["getUserAllContainerProgress"] = a => { a.Expect(0, 0); return ContainerProgressJson(); };
        ops["getUserAllMissionProgress"] = a => { a.Expect(0, 0); return MissionProgressJson(); };
        ops["updateContainerAndMissionProgress"] = a => { ChangeProgress(a, 0, 1, 2, false, "updateContainerAndMissionProgress"); return null; };
        ops["updateContainerProgress"] = a => { ChangeProgress(a, 0, -1, 1, false, "updateContainerProgress"); return null; };
        ops["updateMissionProgress"] = a => { ChangeProgress(a, -1, 0, 1, false, "updateMissionProgress"); return null; };
        ops["claimContainersReward"] = a => { ChangeProgress(a, 0, -1, 1, true, "claimContainersReward"); return null; };
        ops["claimMissionsReward"] = a => { ChangeProgress(a, -1, 0, 1, true, "claimMissionsReward"); return null; };
        ops["resetMissionData"] = a =>
        {
            a.Expect(0, 0);
            // Clears both progress lists in one commit; the configured containers and missions
            // stay.
            Commit(null, null, s => { s.containerProgress.Clear(); s.missionProgress.Clear(); }, silent: true);
            return null;
        };

        // A device with a catalogue reports it once the SDK has started.
        var init = ops["init"];
        // The old handler was taken into a local first; looking it up in the table inside this
        // lambda would make it call itself endlessly. Running this method twice on one table would
        // report the catalogue twice.
        ops["init"] = a =>
        {
            var result = init(a);
            var c = Catalogue;
            if (c.packages.Count > 0) Answer("PackagesAvailable", JsonHelper.getJSONFromObject(c.packages), "PackagesNotAvailable", null);
            if (c.promotions.Count > 0) Answer("PromotionsAvailable", JsonHelper.getJSONFromObject(c.promotions), "PromotionsNotAvailable", null);
            // One filled list is enough; the other is then sent empty.
            if (c.missionContainers.Count > 0 || c.missions.Count > 0)
                Answer("MissionConfigurationAvailable",
                    "{\"containers\":" + Text(JsonHelper.getJSONFromObject(c.missionContainers)) + ",\"missions\":" + Text(JsonHelper.getJSONFromObject(c.missions)) + "}",
                    "MissionConfigurationError", Error(CindralErrorMessage.MissionConfigurationServerError));
            return result;
        };
    }

    /// <summary>
    /// With several matches, the first in catalogue order wins.
    /// </summary>
    private string? Promotion(Predicate<CindralPromotionData> match) =>
        Catalogue.promotions.Find(match) is { } promotion ? JsonHelper.getJSONFromObject(promotion) : null;
}

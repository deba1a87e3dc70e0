using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using Game.Data.SheetAssets;
using Engine.Rendering;
using Game.Sdk;

namespace Game.Data.Player;

/// <summary>What the game shows of the player beside other racers: the country flag and a display name.</summary>
public class UserProfileModel
{
    public const string FlagsFolder = "FlagsOfTheWorld";

    public CountryIdentifier flagIdentifier = CountryIdentifier.None;

    /// <summary>The publisher SDK's user id, read when the model is built (in a running world, on its main thread only: the SDK lives there).</summary>
    [JsonIgnore] public string CindralUserId = Engine.Core.World.HasCurrent && Engine.Core.World.IsMainThread ? Cindral.Instance.GetCindralUserId() ?? "" : "";

    /// <summary>The stored flag; unset, the running edition's own flag, which is stored.</summary>
    [JsonIgnore]
    public CountryIdentifier FlagIdentifier
    {
        get
        {
            if (flagIdentifier == CountryIdentifier.None) flagIdentifier = EditionFlag(KZConstants.GAME_TYPE);
            return flagIdentifier;
        }
    }

    internal static CountryIdentifier EditionFlag(GameType edition) => edition switch
    {
        GameType.Original => (CountryIdentifier)127,
        GameType.Ostra => (CountryIdentifier)126,
        _ => (CountryIdentifier)118,
    };

    /// <summary>
    /// The name the player is shown under on every screen: the platform account's name where one is signed in,
    /// else one readable guest name made from the SDK's user id (<see cref="GuestName"/>).
    /// </summary>
    public string GetUserName()
    {
        if (KZConstants.IS_EDITOR) return "MotorixEditor Player";
        var id = CindralUserId;
        // Made again only for another id or language: the results' ranking names the player every frame.
        var format = Game.Core.Localization.QPLocalization.Exists ? Game.Core.Localization.QPLocalization.GetTranslation(GuestNameKey, false) : "";
        if (guestName == null || !ReferenceEquals(id, guestNameOf) || !ReferenceEquals(format, guestFormatOf))
        {
            guestName = GuestName(id);
            guestNameOf = id;
            guestFormatOf = format;
        }
        return guestName;
    }

    private string? guestName, guestNameOf, guestFormatOf;

    /// <summary>"Guest {0}" and "Guest" in the player's language.</summary>
    public const string GuestNameKey = "common_guest_name_txt", GuestKey = "common_guest_txt";

    /// <summary>The player's own name for a row a server marks as theirs; without a loaded save, the server's name.</summary>
    public static string OwnName(string? serverName) =>
        Game.Data.Manager.DataManager.IsCreated ? Game.Core.GameController.PlayerData.userProfileModel.GetUserName() : serverName ?? "";

    /// <summary>
    /// "Guest " and the first 8 characters of a user id, past a word prefix such as "desktop-" that every id of
    /// a platform shares (the whole rest when it is shorter); "Guest" alone for an empty id. The word is the
    /// player's language's (English without a language table).
    /// </summary>
    public static string GuestName(string? userId)
    {
        var id = userId ?? "";
        int dash = id.IndexOf('-');
        if (dash > 0 && dash < id.Length - 1 && id.AsSpan(0, dash).IndexOfAnyExceptInRange('a', 'z') < 0) id = id[(dash + 1)..];
        if (id.Length == 0) return Translated(GuestKey, "Guest");
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Translated(GuestNameKey, "Guest {0}"), id.Length > 8 ? id[..8] : id);
    }

    private static string Translated(string key, string english)
    {
        var text = Game.Core.Localization.QPLocalization.Exists ? Game.Core.Localization.QPLocalization.GetTranslation(key, false) : "";
        return text.Length > 0 ? text : english;
    }

    /// <summary>The flag sprite of a country ("FlagsOfTheWorld/" + its identifier), or null.</summary>
    public static Engine.UI.Sprite? GetFlag(CountryIdentifier flag)
    {
        var image = Resources.Load<Engine.UI.Sprite>(FlagPath(flag));
        if (image == null) Log.Warning("The flag id is not connected to any existing flag sprite");
        return image;
    }

    /// <summary>Has a country's flag made on a later frame (spread over frames while a race loads), so that its first show finds it made.</summary>
    public static void PrepareFlag(CountryIdentifier flag)
    {
        if (flag != CountryIdentifier.None) Resources.LoadAsync<Engine.UI.Sprite>(FlagPath(flag));
    }

    // Each country's path made once: the results' ranking shows each row's flag every frame. A number that names
    // no country (a ghost's download could hold any) is not kept.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<CountryIdentifier, string> flagPaths = new();

    private static string FlagPath(CountryIdentifier flag) =>
        Enum.IsDefined(flag) ? flagPaths.GetOrAdd(flag, static f => MakeFlagPath(f)) : MakeFlagPath(flag);

    private static string MakeFlagPath(CountryIdentifier flag) => FlagsFolder + "/" + EnumExtensions.GetIdentifier(flag);

    /// <summary>Every flag sprite, each named after its country's identifier.</summary>
    public static Engine.UI.Sprite[] LoadFlags() => Resources.LoadAll<Engine.UI.Sprite>(FlagsFolder);

    /// <summary>The server copy's profile wins.</summary>
    public static UserProfileModel Merge(UserProfileModel primary, UserProfileModel secondary) => secondary;
}

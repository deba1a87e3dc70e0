/*
 * Gives each CountryIdentifier except None a row with a comma-separated list of ghost names. Build
 * walks the enum, PoolOf turns each value into its member name and searches the region arrays for
 * it, and the array that matches decides which text is taken from Pools. The arrays hold member
 * names as plain strings, so renaming an enum member compiles but moves that country to the west
 * pool.
 */
using Game.Data.SheetAssets;

namespace Content.DataSheetObjects;

/// <summary>The rows of the countries asset: ghost names by region, "ANY" for the editions' own flags.</summary>
internal static class CountryRows
{
    /// <summary>
    /// PoolOf reads these keys with the indexer, so a key renamed here but not there throws
    /// KeyNotFoundException when the sheet is built.
    /// </summary>
    private static readonly Dictionary<string, string> Pools = new()
    {
        ["any"] = "Alex, Sam, Robin, Charlie, Jordan, Taylor, Casey, Jamie, Riley, Morgan, Max, Kim",
        ["west"] = "Emma, Liam, Olivia, Noah, Mia, Lucas, Sophie, Finn, Julia, Tom, Lena, Jack",
        ["north"] = "Lars, Freya, Erik, Ingrid, Nils, Astrid, Sven, Elsa, Mats, Linnea",
        ["east"] = "Ivan, Olga, Pavel, Nadia, Tomas, Katya, Marek, Zofia, Andrei, Lenka",
        ["latin"] = "Mateo, Valentina, Santiago, Camila, Diego, Lucia, Pablo, Isabela, Javier, Sofia",
        ["arab"] = "Omar, Layla, Youssef, Amira, Karim, Noor, Hassan, Yasmin, Tariq, Salma",
        ["africa"] = "Kwame, Amara, Kofi, Zola, Tendai, Ayo, Nia, Sekou, Imani, Jabari",
        ["asia"] = "Hiro, Mei, Arjun, Yuna, Minh, Priya, Kenji, Lian, Ravi, Sora",
        ["pacific"] = "Tane, Moana, Sione, Leilani, Manu, Ana, Kai, Losa",
    };

    /// <summary>
    /// The region arrays are matched against id.ToString() with case and spelling intact, so
    /// entries must copy the enum member's spelling, however unusual it looks.
    /// </summary>
    private static readonly string[] Arab = { "Afghanistan", "Algeria", "Bahrain", "Egypt", "Iran", "Iraq", "Jordan", "Kuwait", "Lebanon", "Libya", "Morocco", "Oman", "Palestine", "SaudiArabia", "Syria", "UnitedArabEmirates", "Yemen", "Sudan", "Djibouti", "Somalia" };
    private static readonly string[] Africa = { "Benin", "BurkinaFaso", "Cameroon", "Chad", "CongoKinshasa", "CoteDIvoire", "Eritrea", "Ethiopia", "Ghana", "GuineaBissau", "Liberia", "Madagascar", "Mali", "Mozambique", "Namibia", "Nigeria", "Rwanda", "Senegal", "Seychelles", "SierraLeone", "SouthAfrica", "Tanzania", "Togo" };
    /// <summary>
    /// Spain, Portugal and Andorra are listed here and so draw latin names instead of the west
    /// fallback.
    /// </summary>
    private static readonly string[] Latin = { "AntiguaandBarbuda", "Argentina", "Bahamas", "Boliva", "Brazil", "Chile", "Columbia", "CostaRica", "Cuba", "DominicanRepublic", "Ecuador", "ElSalvador", "Guyana", "Haiti", "Honduras", "Jamaica", "Mexico", "Nicaragua", "Panama", "Paraguay", "Peru", "PuertaRico", "SaintKittsandNevis", "TrinidadandTobago", "Uruguay", "Venezuela", "Spain", "Portugal", "Andorra" };
    private static readonly string[] North = { "Denmark", "Estonia", "Finland", "Iceland", "Latvia", "Lithuania", "Norway", "Sweden" };
    private static readonly string[] East = { "Albania", "Armenia", "Azerbaijan", "Bulgaria", "CzechRepublic", "Hungary", "Moldova", "Poland", "Romania", "Russia", "Ukraine", "Turkey", "Israel" };
    private static readonly string[] Asia = { "Bangladesh", "China", "EastTimor", "India", "Indonesia", "Japan", "Laos", "Malaysia", "NorthKorea", "Pakistan", "Philippines", "SouthKorea", "Taiwan", "Thailand", "Vietnam" };
    private static readonly string[] Pacific = { "PapuaNewGuinea", "Samoa", "SolomonIslands", "Tonga", "NewZealand" };
    private static readonly string[] Editions = { "BrenvoltZorra", "KelvanZorraOstraRacing", "KelvanZorraLumoRacing", "Ostra" };

    /// <summary>
    /// The first match wins, so a name listed in two arrays takes the pool tested earlier.
    /// "SaudiArabia" misses Editions, is found in Arab and returns the arab text.
    /// </summary>
    private static string PoolOf(CountryIdentifier id)
    {
        var name = id.ToString();
        if (id == CountryIdentifier.ANY) return Pools["any"];
        // Editions take the text of CountryRecord.AnyNames, not a list of names from Pools.
        if (Editions.Contains(name)) return CountryRecord.AnyNames;
        if (Arab.Contains(name)) return Pools["arab"];
        if (Africa.Contains(name)) return Pools["africa"];
        if (Latin.Contains(name)) return Pools["latin"];
        if (North.Contains(name)) return Pools["north"];
        if (East.Contains(name)) return Pools["east"];
        if (Asia.Contains(name)) return Pools["asia"];
        if (Pacific.Contains(name)) return Pools["pacific"];
        // There is no array for the west: an identifier that matches nothing above lands here,
        // including a newly added one.
        return Pools["west"];
    }

    /// <summary>
    /// The query is lazy and runs once, inside Indexed, which numbers the rows in enum value order.
    /// </summary>
    public static CountryModel Build() => new()
    {
        dataSheetRecordsRaw = SheetAssetContent.Indexed(Enum.GetValues<CountryIdentifier>()
            .Where(id => id != CountryIdentifier.None)
            .Select(id => new CountryRecordRaw { identifier = SheetAssetContent.Text(id), namelist = PoolOf(id) })),
    };
}

/*
 * Holds plain data records, among them the bodies DataSheetUpdate posts to ask for the sheet's
 * version and then the sheet.
 */
using Game.Core.Web;

namespace Game.Data.Manager;

public class DatasheetVersionRequest : BaseRequest
{
    public string AppVersion = "";
    public string LanguageId = "";
    public string DatasheetIdentifier = "";
}

public class SpecificDatasheetDownloadRequest : BaseRequest
{
    public string AppVersion = "";
    public string Identifier = "";
}

public class PlayerDataUpdateRequest : BaseRequest
{
    /// <summary>
    /// PlayerDataUploadBody writes the upload itself and takes its JSON key from this field's name,
    /// so a rename changes what is sent.
    /// </summary>
    public string json = "";
}

public class DatasheetVersionResponse
{
    public int DatasheetVersion = -1;
    public string DatasheetIdentifier = "";
}

public class SavedDataSheetVersion
{
    public int SavedVersion;
    public string Identifier = "";
}

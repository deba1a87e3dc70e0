using Game.Core.Web;

namespace Game.Editor.Sharing;

/// <summary>The record of "ucl/upload": a tested level's track text, its creator and the application version.</summary>
public class UploadLevelRequest : BaseRequest
{
    public string LevelData = "";
    public string CreatorId = "";
    public string AppVersion = "";
}

/// <summary>The record of "ucl/list": one page of the newest or best-rated shared levels.</summary>
public class ListLevelRequest : BaseRequest
{
    public enum ListRequestType { Unknown = 0, New = 1, TopRated = 2 }

    public int Page;
    public ListRequestType ListType;
    public string AppVersion = "";
}

/// <summary>One shared level as the server lists it.</summary>
public class UCLViewResponse
{
    public string UclId = "";
    public string CreatorId = "";
    public int RatingScore;
    public long TimeStampUTC;
    public string AppVersion = "";
}

/// <summary>The answer of "ucl/list".</summary>
public class UCLViewsResponse
{
    public List<UCLViewResponse> views = new();
}

/// <summary>The answer of "ucl/download": the level's track text and, when the server has it, its record.</summary>
public class UCLDownloadResponse
{
    public string data = "";
    public UCLViewResponse? uclViewData;
}

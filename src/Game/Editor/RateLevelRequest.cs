using Game.Core.Web;

namespace Game.Editor;

/// <summary>The record of "ucl/rate": who rates which shared level, up or down.</summary>
public class RateLevelRequest : BaseRequest
{
    public string UserId = "";
    public string UCLKey = "";
    public bool IsRatedUp;
}

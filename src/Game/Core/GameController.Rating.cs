/*
 * Posts the player's vote on the current user-created level from a routine that checks the request
 * once a frame until it is done. The caller gets no result: once past the online check, a failure
 * is only logged, without a popup.
 */
using System.Collections;
using Engine.Platform;
using Game.Core.Web;
using Game.Editor;
using Game.Screens.Menu;
using Game.Services.Analytics;

namespace Game.Core;

// The rating of the user-created level that was just played.
public sealed partial class GameController
{
    public const string RATE_PATH = "ucl/rate";

    /// <summary>Rates the current user level up or down; offline it shows "error_nointernet" instead.</summary>
    public void RateCurrentLevel(bool IsRatedUp)
    {
        if (!AppInfo.IsOnline)
        {
            PopupUtil.Show("error_nointernet", null, true);
            return;
        }
        // The level name is read now and passed in, so the vote keeps its level even if the
        // current one changes during the wait.
        StartRoutine(RateLevelRoutine(IsRatedUp, UserCreatedLevelData.currentUCLName));
    }

    private IEnumerator RateLevelRoutine(bool isRatedUp, string levelCode)
    {
        var request = new RateLevelRequest { UserId = PlayerData.CindralUserId, UCLKey = levelCode, IsRatedUp = isRatedUp };
        var call = new WebRequest<BoolResponse>(RATE_PATH, HttpRequestMethod.POST, request, false);
        while (!call.IsDone()) yield return null;
        var reply = call.GetResponse();
        if (reply == null) Log.Error("Failed to rate: no readable reply");
        else if (!string.IsNullOrEmpty(reply.Error)) Log.Error("Failed to rate: " + reply.Error);
        else if (reply.content?.data == true)
        {
            Log.Info("Rate success");
            // Tracked only after the server answers true; a refused or failed vote sends no event
            // here.
            VostrelEvents.TrackUCLRateEvent(isRatedUp);
        }
        else Log.Info("Rate failed");
    }
}

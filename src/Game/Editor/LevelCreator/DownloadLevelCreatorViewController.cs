/*
 * Passes a typed code or a press of the download button to one LevelCodeDownload and runs the
 * routine it returns. Play is handed along as the callback that starts the user level through the
 * base class.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Editor.Sharing;
using Game.Screens.Menu.Selection;

namespace Game.Editor.LevelCreator;

/// <summary>The Download tab: a level by the 8 characters of its code, then the ride selection to play it.</summary>
public sealed class DownloadLevelCreatorViewController : LevelCreatorViewController
{
    public InputField? inputField;

    [NotCopied] public readonly LevelCodeDownload download = new();

    public string enteredCode => download.enteredCode;
    public UCLDownloadResponse? latestContent => download.latestContent;

    protected override void OnCreated()
    {
        // The base looks up its list handlers here, so this call has to stay.
        base.OnCreated();
        inputField?.onEndEdit.AddListener(Download_EnterCodeValueSubmitted);
    }

    /// <summary>The input field's submit.</summary>
    public void Download_EnterCodeValueSubmitted(string code) => Run(download.Submit(code, IsNavigating, Play));

    /// <summary>The download button.</summary>
    public void Download_RequestDownloadLevel() => Run(download.RequestDownload(IsNavigating, Play));

    /// <summary>
    /// Without a navigation controller this is false, because null never equals true.
    /// </summary>
    private bool IsNavigating => NavigationController?.IsInTransition == true;

    private void Run(IEnumerator? routine)
    {
        // A null routine means nothing to run, so the request ends here.
        if (routine != null) StartRoutine(routine);
    }

    private void Play() => ContinueToRideSelect(LevelSelectionType.UserCreated);

    public override void ViewDidDisappear()
    {
        base.ViewDidDisappear();
        // Empties only the visible field; the code held by download is not reset here.
        inputField?.SetTextWithoutNotify("");
    }
}

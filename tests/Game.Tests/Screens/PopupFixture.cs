using Content.Scenes;
using Engine.Core;
using Engine.Input;
using Game.Screens.Menu;
using Game.Tests.Data;
using Game.UIKit.QPGUI;

namespace Game.Tests.Screens;

/// <summary>A headless world with the content's popup scene loaded and a journal of the callbacks that ran.</summary>
public sealed class PopupFixture : IDisposable
{
    public readonly GameTestHost Data = new();
    public readonly List<string> Ran = new();

    public PopupFixture()
    {
        var es = new SceneObject("EventSystem");
        es.AddComponent<Engine.UI.EventSystem>();
        es.AddComponent<QPEventSystemController>();
        SceneManager.LoadScene(PopupScene.Name, LoadSceneMode.Additive);
        Controller = PopupController.Instance!;
    }

    public PopupController Controller { get; }
    public Engine.Hosting.HeadlessHost Host => Data.Host;

    /// <summary>A callback that notes "name" in <see cref="Ran"/>.</summary>
    public Action Note(string name) => () => Ran.Add(name);

    /// <summary>Requests the popup with every callback noting "id:answer".</summary>
    public void Request(string id) =>
        Controller.ShowNewPopup(id, true, Note(id + ":yes"), Note(id + ":no"), Note(id + ":close"), Note(id + ":extra"));

    /// <summary>Steps until the popup is on screen and its in transition has finished.</summary>
    public bool SettleOn(string id) => Host.StepUntil(() => Controller.ActiveIdentifier == id && View(id).Object.ActiveSelf && !View(id).IsInTransition, 600);

    public bool SettleIdle() => Host.StepUntil(() => !Controller.IsShowingAnyPopup && VisibleViews().Count == 0, 600);

    public PopupViewController View(string id) => Controller.GetPopupViewController(id)!;

    /// <summary>The popup views whose objects are active.</summary>
    public List<PopupViewController> VisibleViews() =>
        Controller.popupCollection.Select(e => e.popup!).Where(v => v.Object.ActiveSelf).ToList();

    public float BackdropAlpha => Controller.backgroundImage!.Color.A;

    public void PressBack()
    {
        Host.Input.Press(Key.Escape);
        Host.Step();
        Host.Input.Release(Key.Escape);
        Host.Step();
    }

    public void Dispose() => Data.Dispose();
}

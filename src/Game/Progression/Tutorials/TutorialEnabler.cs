using Engine.Core;

namespace Game.Progression.Tutorials;

/// <summary>Switches its object on or off while a given tutorial step is on screen.</summary>
public sealed class TutorialEnabler : Component
{
    public string onStep = "";
    public bool setActive = true;
    public bool setOnlyOnce = true;
    public bool didSet;

    protected override void OnPhysicsStep()
    {
        if (setOnlyOnce && didSet) return;
        if (Tutorial.Exists && Tutorial.Instance!.CurrentShowingStep == onStep)
        {
            Object.SetActive(setActive);
            didSet = true;
        }
    }
}

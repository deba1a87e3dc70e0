namespace Game.UIKitLegacy;

/// <summary>A description of a screen class for tools.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ViewControllerDescriptor : Attribute
{
    public string viewControllerDescriptor = "";

    public ViewControllerDescriptor() { }
    public ViewControllerDescriptor(string description) => viewControllerDescriptor = description;
}

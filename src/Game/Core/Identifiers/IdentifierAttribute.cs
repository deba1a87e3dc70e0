namespace Game.Core.Identifiers;

/// <summary>The text by which data names an enum member, written as the data writes it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class IdentifierAttribute : Attribute
{
    public readonly string identifier;

    public IdentifierAttribute(string identifier) => this.identifier = identifier;
}

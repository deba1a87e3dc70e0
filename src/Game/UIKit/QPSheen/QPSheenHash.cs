namespace Game.UIKit.QPSheen;

/// <summary>The sheen shader's property names.</summary>
public static class QPSheenHash
{
    public const string SHADER_RECT_OBJECTTOWORLD = "rect_ObjectToWorld";
    public const string SHADER_RECT_WORLDTOOBJECT = "rect_WorldToObject";
    public const string SHADER_SHEENANIMATION = "_SheenAnim";
}

/// <summary>Editor marker: the field is shown without being editable. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }

using Game.Core;

namespace Game.Data.Selectables;

public static class SexSpecificTypeExtension
{
    /// <summary>Whether a sex filter lets the sex through: Male and Female only their own, Both every sex.</summary>
    public static bool IsEnabledForSex(this SexSpecificType sexSpecificType, Sex sex) => sexSpecificType switch
    {
        SexSpecificType.Male => sex == Sex.Male,
        SexSpecificType.Female => sex == Sex.Female,
        SexSpecificType.Both => true,
        _ => throw new ArgumentException(string.Format("IsEnabledForSex is missing an implementation for SexSpecificType {0}", sexSpecificType)),
    };
}

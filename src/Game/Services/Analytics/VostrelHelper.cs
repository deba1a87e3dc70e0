using Game.Sdk;

namespace Game.Services.Analytics;

/// <summary>The consent questions, answered from the privacy value the SDK keeps (bit 0 content, bit 1 ads; -1 never saved).</summary>
public static class VostrelHelper
{
    public static bool UserHasGivenPersonalizedAdsConsent() => Cindral.Instance.GetPrivValue() is 2 or 3 or -1;

    public static bool UserHasGivenFullConsent() => Cindral.Instance.GetPrivValue() == 3;

    public static bool UserHasNoAdsSetting() => !KZConstants.IS_EDITOR && Cindral.Instance.GetPrivValue() != 3;
}

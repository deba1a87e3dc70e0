namespace Game.Sdk.Tracking;

/// <summary>A title's narrowing of the standard events: "equip" carries a "test" parameter.</summary>
public class DrovellTracking : CindralTracking
{
    public string FileName = "DrovellTracking";
    public string Version = "2.0.0";

    public static class Parameters
    {
        public const string test = "test";
    }

    public new class BaseEquip : CindralTracking.BaseEquip
    {
        public BaseEquip(string equippedItem) : base(equippedItem) { }
    }

    /// <summary>Not supported: this title's "equip" needs its "test" parameter.</summary>
    public static new BaseEquip Equip(string equippedItem) =>
        throw new NotSupportedException("Please use the method specified in the game specific tracking file.");

    public static BaseEquip Equip(string equippedItem, string test)
    {
        var builder = new BaseEquip(equippedItem);
        builder.AddCustomParameter(Parameters.test, test);
        return builder;
    }
}

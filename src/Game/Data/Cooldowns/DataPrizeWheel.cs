using Engine.Core;
using Game.Core;
using Game.Data.Rewards;
using Game.Data.Sheet;

namespace Game.Data.Cooldowns;

/// <summary>One slice of a prize wheel.</summary>
public sealed class PrizeWheelOptionData
{
    public string type = "";
    public int amount;
    public int weight;

    public PrizeWheelOptionData() { }

    public PrizeWheelOptionData(string? type, int amount, int weight)
    {
        this.type = type ?? "";
        this.amount = amount;
        this.weight = weight;
    }
}

/// <summary>A wheel and the slice it landed on, as queued for the prize-wheel screen.</summary>
public readonly record struct PrizeOption(string PrizeWheelIdentifier, int RewardedIndex);

/// <summary>One prize wheel: eight slices, each of weight 100 (the sheet's weight columns are not used).</summary>
public sealed class DataPrizeWheel
{
    public const int SliceWeight = 100;

    public string spinIdentifier = "";
    public List<PrizeWheelOptionData> options = new();

    public DataPrizeWheel() { }

    public DataPrizeWheel(RawPrizeWheelData raw)
    {
        spinIdentifier = raw.spinIdentifier ?? "";
        options.Add(new PrizeWheelOptionData(raw.o1Type, raw.o1Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o2Type, raw.o2Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o3Type, raw.o3Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o4Type, raw.o4Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o5Type, raw.o5Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o6Type, raw.o6Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o7Type, raw.o7Amount, SliceWeight));
        options.Add(new PrizeWheelOptionData(raw.o8Type, raw.o8Amount, SliceWeight));
    }
}

/// <summary>The PrizeWheel sheet and the draw of a winning slice.</summary>
public sealed class DataPrizeWheelModel
{
    public List<DataPrizeWheel> prizeWheelDatas = new();

    public DataPrizeWheelModel() { }

    public DataPrizeWheelModel(List<RawPrizeWheelData> rows)
    {
        foreach (var row in rows) prizeWheelDatas.Add(new DataPrizeWheel(row));
    }

    public DataPrizeWheel? GetById(string identifier) =>
        prizeWheelDatas.FindSafe(w => string.Equals(w.spinIdentifier, identifier, StringComparison.Ordinal));

    /// <summary>The winning slice of a spin, drawn by weight; 0 for a wheel the sheet does not hold (logged).</summary>
    public int GetRandomPrizeIndex(string identifier)
    {
        var wheel = GetById(identifier);
        if (wheel == null)
        {
            Engine.Platform.Log.Error("DataPrizeWheelModel::GetRandomPrizeIndex no prize wheel " + identifier);
            return 0;
        }
        int sum = 0;
        for (int i = 0; i < 8; i++) sum += wheel.options[i].weight;
        return PickSlice(wheel, sum == 0 ? 0 : GameRandom.Range(0, sum));
    }

    /// <summary>The first slice whose running weight exceeds <paramref name="r"/>; slice 0 when none does.</summary>
    internal static int PickSlice(DataPrizeWheel wheel, int r)
    {
        int running = 0;
        for (int i = 0; i < 8; i++)
        {
            running += wheel.options[i].weight;
            if (running > r) return i;
        }
        return 0;
    }

    /// <summary>A new bundle of one slice's type and amount; an empty bundle for an unknown wheel (logged).</summary>
    public DataReward GetReward(PrizeOption prizeOption)
    {
        var wheel = GetById(prizeOption.PrizeWheelIdentifier);
        if (wheel == null)
        {
            Engine.Platform.Log.Error("DataPrizeWheelModel::GetReward no prize wheel " + prizeOption.PrizeWheelIdentifier);
            return new DataReward();
        }
        return new DataReward(wheel.options[prizeOption.RewardedIndex]);
    }
}

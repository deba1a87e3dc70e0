using Content.Racer;

namespace Game.Tests.Race.Ghosts;

/// <summary>How well the race bot drives: throttle share, a speed it holds back to, steering firmness and boosts.</summary>
public sealed record BotSkill(string Name, float Throttle, float SpeedLimit, float Steering, bool UseBoost, float BoostShare)
{
    /// <summary>Holds back to 9 m/s on the fast parts and never boosts: a careful run.</summary>
    public static readonly BotSkill Careful = new("Slow", 1f, 9f, 1f, false, 0f);
    /// <summary>Full throttle, and a boost now and then (a few seconds after each comes free): a good run.</summary>
    public static readonly BotSkill Practised = new("Fair", 1f, 0f, 1f, true, 0.003f);
    /// <summary>Full throttle, every boost at once: the bot's best run, which a skilled player matches.</summary>
    public static readonly BotSkill Skilled = new("Best", 1f, 0f, 1f, true, 1f);
    /// <summary>
    /// Full throttle and boosts taken a little after they come free, fewer the longer the ladder goes: the fast
    /// ghost is the first of these that the best run beats by a clear margin.
    /// </summary>
    public static readonly BotSkill[] Strong = new[] { 0.03f, 0.02f, 0.014f, 0.01f, 0.008f, 0.006f, 0.005f, 0.004f }
        .Select(share => new BotSkill("Fast", 1f, 0f, 1f, true, share)).ToArray();
    /// <summary>A new player: holds the throttle, steers lightly and late, never boosts.</summary>
    public static readonly BotSkill Newcomer = new("Newcomer", 1f, 0f, 0.35f, false, 0f);


    public void Apply(RaceBot bot)
    {
        bot.Throttle = Throttle;
        bot.SpeedLimit = SpeedLimit;
        bot.Steering = Steering;
        bot.UseBoost = UseBoost;
        bot.BoostShare = BoostShare;
    }

    /// <summary>A little bolder, for a level this driver could not finish.</summary>
    public BotSkill Bolder() => this with { SpeedLimit = SpeedLimit > 0f ? SpeedLimit + 3f : 0f, Throttle = MathF.Min(1f, Throttle + 0.15f) };
}

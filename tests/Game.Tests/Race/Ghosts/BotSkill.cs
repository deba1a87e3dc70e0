using Content.Racer;

namespace Game.Tests.Race.Ghosts;

/// <summary>How well the race bot drives: throttle share, a speed it holds back to, steering firmness and boosts.</summary>
public sealed record BotSkill(string Name, float Throttle, float SpeedLimit, float Steering, bool UseBoost, float BoostShare)
{
    /// <summary>Holds back to 9 m/s on the fast parts and never boosts: a careful run.</summary>
    public static readonly BotSkill Careful = new("Slow", 1f, 9f, 1f, false, 0f);
    /// <summary>Full throttle, and a boost now and then (a few seconds after each comes free): a good run.</summary>
    public static readonly BotSkill Practised = new("Fair", 1f, 0f, 1f, true, 0.003f);
    /// <summary>Full throttle, every boost at once: the best run.</summary>
    public static readonly BotSkill Skilled = new("Fast", 1f, 0f, 1f, true, 1f);
    /// <summary>A new player: holds the throttle, steers lightly and late, never boosts.</summary>
    public static readonly BotSkill Newcomer = new("Newcomer", 1f, 0f, 0.35f, false, 0f);

    /// <summary>The built-in ghosts' drivers, slowest first, named as the ghost files are.</summary>
    public static readonly BotSkill[] GhostSkills = { Careful, Practised, Skilled };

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

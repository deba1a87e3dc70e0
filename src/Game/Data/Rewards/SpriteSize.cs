namespace Game.Data.Rewards;

/// <summary>The size of a reward's icon.</summary>
public enum SpriteSize { Large = 0, Small = 1 }

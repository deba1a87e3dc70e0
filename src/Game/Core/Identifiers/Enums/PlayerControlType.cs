namespace Game.Core.Identifiers;

/// <summary>The steering mode.</summary>
public enum PlayerControlType { Buttons = 0, Tilt = 1 }

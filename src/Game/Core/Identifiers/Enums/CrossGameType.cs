namespace Game.Core.Identifiers;

/// <summary>The promoted titles.</summary>
public enum CrossGameType { None = 0, Ostra = 1, Original = 2, BrenvoltZorra = 3, Quorvane = 4, Tessival = 5 }

global using Game.Core.Constants;
global using Game.Core.Identifiers;
global using Game.Core.Utilities;

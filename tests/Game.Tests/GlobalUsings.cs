global using Game.Core.Constants;
global using Game.Core.Identifiers;
global using Game.Core.Utilities;
global using Game.Data.DailyChallenge;
global using Game.Data.Settings;
global using Game.Data.SheetAssets;
global using Game.Data.Upgrades;

global using Game.Core.Constants;
global using Game.Core.Identifiers;
global using Game.Core.Utilities;
// Earlier names of the wallet queue's enumerations.
global using WalletCurrencyType = Game.Services.Wallet.VostrelWalletUtil.CurrencyType;
global using WalletItemType = Game.Services.Wallet.VostrelWalletUtil.TrackingItemType;

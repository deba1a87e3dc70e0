using Game.Sdk.Callbacks;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

public sealed partial class PlayerDataHelper
{
    /// <summary>One wallet or inventory operation of a sequence, in the order its JSON keys are written.</summary>
    public sealed class Transaction
    {
        public string source;
        public string operation;
        public string type;
        public int entityId;
        public int amount;
        public UniquePlayerItemData? uniquePlayerItem;

        public Transaction(string source, string operation, string type, int entityId, int amount, UniquePlayerItemData? uniquePlayerItem)
        {
            this.source = source;
            this.operation = operation;
            this.type = type;
            this.entityId = entityId;
            this.amount = amount;
            this.uniquePlayerItem = uniquePlayerItem;
        }
    }

    /// <summary>
    /// Several wallet and inventory operations sent as one request with one reason and at most one result
    /// callback; the native side applies all of them or none. Building sends nothing; a sequence can be
    /// changed and submitted again.
    /// </summary>
    public sealed class TransactionSequence
    {
        public const string SourceWallet = "Wallet";
        public const string SourceInventory = "Inventory";
        public const string OperationAdd = "Add";
        public const string OperationSubtract = "Subtract";
        public const string OperationUpdate = "Update";
        public const string TypeCurrency = "Currency";
        public const string TypeItem = "Item";
        public const string TypeUniqueItem = "UniqueItem";
        public const string TypeGacha = "Gacha";

        private readonly CindralImplementationBase? owner;
        private readonly List<Transaction> transactions = new();
        private UserDataCallbackAction? customCallback;

        public TransactionSequence() { }

        internal TransactionSequence(CindralImplementationBase? owner) => this.owner = owner;

        /// <summary>The operations so far, in order.</summary>
        public IReadOnlyList<Transaction> Transactions => transactions;

        private CindralImplementationBase Sdk => PlayerDataHelper.Sdk(owner);

        private TransactionSequence Append(string source, string operation, string type, int entityId, int amount, UniquePlayerItemData? record = null)
        {
            transactions.Add(new Transaction(source, operation, type, entityId, amount, record));
            return this;
        }

        /// <summary>Appends with the id of a named game-data record; a name the game data does not know appends nothing.</summary>
        private TransactionSequence AppendNamed(int? id, string source, string operation, string type, int amount) =>
            id is { } known ? Append(source, operation, type, known, amount) : this;

        public TransactionSequence AddCurrency(int currencyId, int amount) => Append(SourceWallet, OperationAdd, TypeCurrency, currencyId, amount);
        public TransactionSequence AddCurrency(string currencyName, int amount) => AppendNamed(Sdk.GameDataObject.GetCurrency(currencyName)?.Id, SourceWallet, OperationAdd, TypeCurrency, amount);
        public TransactionSequence SubtractCurrency(int currencyId, int amount) => Append(SourceWallet, OperationSubtract, TypeCurrency, currencyId, amount);
        public TransactionSequence SubtractCurrency(string currencyName, int amount) => AppendNamed(Sdk.GameDataObject.GetCurrency(currencyName)?.Id, SourceWallet, OperationSubtract, TypeCurrency, amount);
        public TransactionSequence AddItem(int itemId, int amount) => Append(SourceInventory, OperationAdd, TypeItem, itemId, amount);
        public TransactionSequence AddItem(string itemName, int amount) => AppendNamed(Sdk.GameDataObject.GetItem(itemName)?.Id, SourceInventory, OperationAdd, TypeItem, amount);
        public TransactionSequence SubtractItem(int itemId, int amount) => Append(SourceInventory, OperationSubtract, TypeItem, itemId, amount);
        public TransactionSequence SubtractItem(string itemName, int amount) => AppendNamed(Sdk.GameDataObject.GetItem(itemName)?.Id, SourceInventory, OperationSubtract, TypeItem, amount);
        public TransactionSequence OpenGacha(int gachaId) => Append(SourceInventory, OperationAdd, TypeGacha, gachaId, 1);
        public TransactionSequence OpenGacha(string gachaName) => AppendNamed(Sdk.GameDataObject.GetGacha(gachaName)?.Id, SourceInventory, OperationAdd, TypeGacha, 1);
        public TransactionSequence AddUniqueItem(UniquePlayerItem uniquePlayerItem) => AppendUnique(uniquePlayerItem, OperationAdd, 1);
        public TransactionSequence RemoveUniqueItem(UniquePlayerItem uniquePlayerItem) => AppendUnique(uniquePlayerItem, OperationSubtract, -1);
        public TransactionSequence UpdateUniqueItem(UniquePlayerItem uniquePlayerItem) => AppendUnique(uniquePlayerItem, OperationUpdate, 0);

        /// <summary>A unique-item operation with its record built from the game-data definition; an unknown item appends nothing.</summary>
        private TransactionSequence AppendUnique(UniquePlayerItem item, string operation, int amount)
        {
            var definition = Sdk.GameDataObject.GetItem(item.Id);
            if (definition == null) return this;
            return Append(SourceInventory, operation, TypeUniqueItem, 0, amount, UniquePlayerItem.Record(definition, item));
        }

        /// <summary>The callback for the result; a later call replaces it.</summary>
        public TransactionSequence AddCallback(UserDataCallbackAction userDataCallbackAction)
        {
            customCallback = userDataCallbackAction;
            return this;
        }

        /// <summary>Sends the operations as one request (the list stays; submitting again sends them again).</summary>
        public void Submit(string reason, string reasonDetails, string location, string transactionId)
        {
            var json = JsonHelper.getJSONFromObject(transactions);
            var sdk = Sdk;
            var callbackId = Register(sdk, customCallback);
            sdk.ProcessUserDataTransactions(json, reason, location, reasonDetails, transactionId, callbackId);
        }
    }
}

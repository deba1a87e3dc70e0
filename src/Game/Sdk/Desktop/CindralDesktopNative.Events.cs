using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Game.Sdk.Desktop;

// The analytics events' parameters, checked and read token by token in buffers kept from event to event: an event
// (a race's finish sends several) builds no tree of its parameters, and a wallet batch keeps its balances without
// a new text for a name the stand-in already holds.
public sealed partial class CindralDesktopNative
{
    private const string WalletKey = "wallet", InventoryKey = "inventory";

    private readonly object eventTextGate = new();
    private byte[] eventText = new byte[4 * 1024];
    private byte[] batchText = new byte[4 * 1024];
    private char[] batchNames = new char[512];
    private int batchNamesUsed;

    /// <summary>One balance of a wallet batch: the name's characters in <see cref="batchNames"/>, and the amount.</summary>
    private readonly record struct BatchEntry(bool Inventory, int NameStart, int NameLength, int Amount);

    private readonly List<BatchEntry> batch = new();

    /// <summary>
    /// An event received since the last records were made: its time, name and parameters, either a text of the
    /// caller's (<see cref="Length"/> below 0) or characters copied into <see cref="pendingText"/>; and the number
    /// in the call log of the call that lent them (or <see cref="NoCall"/>), whose arguments are made with the record.
    /// </summary>
    private readonly record struct PendingEvent(long Time, string Name, string? Text, int Start, int Length, long Call);

    private const long NoCall = -1;
    private const int MaxPending = 64;
    // Events are made into records off the frame, at the flush; a call's arguments wait for them in the log.
    private static readonly object?[] ArgsOfRecord = Array.Empty<object?>();
    private readonly List<PendingEvent> pending = new(MaxPending);
    private char[] pendingText = new char[16 * 1024];
    private int pendingTextUsed;

    /// <summary>
    /// "trackEvent" with parameters lent for the call: they are checked (a wallet batch's balances kept) and
    /// copied into a kept buffer, and made into the event's record and its call's logged arguments at the next
    /// flush, on its pool thread, or when the events or calls are read. Any other method goes as a call of two texts.
    /// </summary>
    public string? Call(string method, string text, ReadOnlySpan<char> json)
    {
        if (method != "trackEvent" || text == null) return Call(method, new object?[] { text, json.ToString() });
        try
        {
            ReadEventParameters(json, walletBatch: text == "updatePlayerData");
        }
        catch (ArgumentException)
        {
            lock (gate) LogCall(new NativeCall(Time.FrameCount, method, new object?[] { text, json.ToString() }));
            throw;
        }
        lock (gate) KeepEvent(text, null, json, LogCall(new NativeCall(Time.FrameCount, method, ArgsOfRecord)));
        return null;
    }

    /// <summary>Keeps an event (under the gate): with the text given, or for a call that lent them a copy of the characters.</summary>
    private void KeepEvent(string name, string? text, ReadOnlySpan<char> chars, long call)
    {
        bool copy = call != NoCall;
        if (pending.Count == MaxPending || (copy && pendingText.Length - pendingTextUsed < chars.Length)) MakeEventRecords();
        int start = pendingTextUsed;
        if (copy)
        {
            if (pendingText.Length < chars.Length) pendingText = new char[Math.Max(chars.Length, pendingText.Length * 2)];
            chars.CopyTo(pendingText.AsSpan(start));
            pendingTextUsed += chars.Length;
        }
        pending.Add(new PendingEvent(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), name, text, start, copy ? chars.Length : -1, call));
        eventsDirty = true;
    }

    /// <summary>Makes the events kept since the last time into records (under the gate), with their calls' logged arguments.</summary>
    private void MakeEventRecords()
    {
        if (pending.Count == 0) return;
        foreach (var e in pending)
        {
            string? parameters = e.Length < 0 ? e.Text : new string(pendingText, e.Start, e.Length);
            events.Add(new NativeEvent { time = e.Time, name = e.Name, parameters = parameters });
            if (e.Call != NoCall && e.Call >= callsMade - MaxCalls)
            {
                ref var logged = ref calls[e.Call % MaxCalls];
                logged = logged.WithArgs(new object?[] { e.Name, parameters });
            }
        }
        if (events.Count > MaxEvents) events.RemoveRange(0, events.Count - MaxEvents);
        pending.Clear();
        pendingTextUsed = 0;
    }

    /// <summary>
    /// Checks that the parameters are one JSON object (an argument error otherwise, as for any malformed call);
    /// for a wallet batch also keeps the balances of its wallet and inventory.
    /// </summary>
    private void ReadEventParameters(ReadOnlySpan<char> parameters, bool walletBatch)
    {
        lock (eventTextGate)
        {
            int most = Encoding.UTF8.GetMaxByteCount(parameters.Length);
            if (eventText.Length < most) eventText = new byte[Math.Max(most, eventText.Length * 2)];
            int length = Encoding.UTF8.GetBytes(parameters, eventText);
            batch.Clear();
            batchNamesUsed = 0;
            string? unreadable = null;
            try
            {
                var reader = new Utf8JsonReader(eventText.AsSpan(0, length));
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                    throw new ArgumentException("trackEvent: the argument is no JSON object");
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool wallet = walletBatch && reader.ValueTextEquals(WalletKey);
                    bool inventory = walletBatch && !wallet && reader.ValueTextEquals(InventoryKey);
                    reader.Read();
                    if ((wallet || inventory) && unreadable == null)
                    {
                        unreadable = ReadBatchPart(ref reader, inventory);
                    }
                    else reader.Skip();
                }
                // Nothing may follow the object.
                if (reader.Read()) throw new ArgumentException("trackEvent: the argument is no JSON object");
            }
            catch (JsonException e)
            {
                throw new ArgumentException($"trackEvent: the argument is no JSON: {e.Message}");
            }
            if (!walletBatch) return;
            if (unreadable != null)
            {
                Log.Warning("CindralDesktopNative::trackEvent unreadable wallet batch: " + unreadable);
                return;
            }
            lock (gate)
            {
                foreach (var entry in batch)
                    Keep(entry.Inventory ? state.inventory : state.wallet, batchNames.AsSpan(entry.NameStart, entry.NameLength), entry.Amount);
                stateDirty = true;
            }
        }
    }

    /// <summary>Sets a balance, making a new text for the name only when the stand-in does not hold it yet.</summary>
    private static void Keep(Dictionary<string, int> balances, ReadOnlySpan<char> name, int amount)
    {
        var byName = balances.GetAlternateLookup<ReadOnlySpan<char>>();
        if (byName.ContainsKey(name)) byName[name] = amount;
        else balances[name.ToString()] = amount;
    }

    /// <summary>
    /// The wallet or inventory value the reader stands on: a JSON text in a string (as the SDK sends it) or the
    /// object itself; its balances are listed. Returns why it cannot be read, or null.
    /// </summary>
    private string? ReadBatchPart(ref Utf8JsonReader outer, bool inventory)
    {
        switch (outer.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
            {
                int most = outer.HasValueSequence ? (int)outer.ValueSequence.Length : outer.ValueSpan.Length;
                if (batchText.Length < most) batchText = new byte[Math.Max(most, batchText.Length * 2)];
                int length = outer.CopyString(batchText);
                try
                {
                    var nested = new Utf8JsonReader(batchText.AsSpan(0, length));
                    if (!nested.Read()) throw new JsonException("The input does not contain any JSON tokens.");
                    string? why = ReadBalances(ref nested, inventory);
                    if (why == null && nested.Read()) throw new JsonException("The text holds more than one JSON value.");
                    return why;
                }
                catch (JsonException e)
                {
                    return e.Message;
                }
            }
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
            {
                var part = outer;
                string? why = ReadBalances(ref part, inventory);
                outer.Skip();
                return why;
            }
            default:
                return "the " + (inventory ? InventoryKey : WalletKey) + " is neither a text nor an object";
        }
    }

    /// <summary>The balances of {"currencies"|"items": [{"name": text, "currentBalance"|"amount": whole number}, ...]} at the reader.</summary>
    private string? ReadBalances(ref Utf8JsonReader reader, bool inventory)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) return "the " + (inventory ? InventoryKey : WalletKey) + " is no object";
        string listKey = inventory ? "items" : "currencies";
        string amountKey = inventory ? "amount" : "currentBalance";
        int depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            // A property of the part: only its list is read.
            bool list = reader.ValueTextEquals(listKey);
            reader.Read();
            if (!list || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (reader.TokenType != JsonTokenType.StartObject) return "a balance is no object";
                string? why = ReadBalance(ref reader, inventory, amountKey);
                if (why != null) return why;
            }
        }
        return null;
    }

    private string? ReadBalance(ref Utf8JsonReader reader, bool inventory, string amountKey)
    {
        int depth = reader.CurrentDepth;
        int nameStart = -1, nameLength = 0, amount = 0;
        // The amount counts only for a balance with a name.
        string? badAmount = null;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            bool name = reader.ValueTextEquals("name");
            bool amountHere = !name && reader.ValueTextEquals(amountKey);
            reader.Read();
            if (name && reader.TokenType != JsonTokenType.Null)
            {
                if (reader.TokenType != JsonTokenType.String) return "a balance's name is no text";
                int most = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
                if (batchNames.Length < batchNamesUsed + most) Array.Resize(ref batchNames, Math.Max(batchNamesUsed + most, batchNames.Length * 2));
                nameStart = batchNamesUsed;
                nameLength = reader.CopyString(batchNames.AsSpan(batchNamesUsed));
                batchNamesUsed += nameLength;
            }
            else if (amountHere && reader.TokenType != JsonTokenType.Null)
            {
                if (reader.TokenType != JsonTokenType.Number) badAmount = "a balance's amount is no number";
                else if (!reader.TryGetInt32(out amount)) badAmount = "a balance's amount is no whole number";
            }
            else reader.Skip();
        }
        if (nameStart < 0) return null;
        if (badAmount != null) return badAmount;
        batch.Add(new BatchEntry(inventory, nameStart, nameLength, amount));
        return null;
    }
}

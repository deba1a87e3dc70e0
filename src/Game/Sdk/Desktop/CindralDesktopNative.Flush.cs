using System.Buffers;
using Engine.Core;
using Engine.Platform;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

// The per-frame flush of the device's state and event files: the main thread notes what changed, and a pool thread
// takes the texts (making the events received into records) and writes the files, one flush at a time, so a frame
// with an event (a race's finish sends a few) waits for no disk and makes no text.
public sealed partial class CindralDesktopNative
{
    private readonly BackgroundFlush background = new();
    // The events as they stood when taken, written out on the pool thread.
    private readonly List<NativeEvent> eventsTaken = new(MaxEvents + 1);
    private readonly ArrayBufferWriter<byte> stateTaken = new(4 * 1024);

    /// <summary>
    /// Writes what changed since the last flush (the facade calls it every frame; it costs nothing when nothing
    /// changed): the texts are taken and written off the main thread; while a write is still running the
    /// changes wait for a later frame. <paramref name="all"/> (at quit and at the end) waits for that write and
    /// writes everything left at once, a state changed only by frame-rate reports included.
    /// </summary>
    public void Flush(bool all = false)
    {
        if (all) background.WaitUntilWritten();
        if (!stateDirty && !eventsDirty && !(all && stateBehind)) return;
        if (background.Running) return;
        bool writeState, writeEvents;
        lock (gate)
        {
            writeState = stateDirty || (all && stateBehind);
            writeEvents = eventsDirty;
            if (writeState) stateBehind = false;
            stateDirty = eventsDirty = false;
        }
        if (folder == null) return;
        if (all) WriteTaken(writeState, writeEvents);
        else background.Start(this, writeState, writeEvents);
    }

    /// <summary>
    /// Takes the texts as they stand (the events received since the last take made into records first) and writes
    /// them into their files; a change made meanwhile is written again by the next flush. A refused write is logged
    /// (on the main thread when a world runs).
    /// </summary>
    private void WriteTaken(bool writeState, bool writeEvents)
    {
        lock (gate)
        {
            MakeEventRecords();
            if (writeState)
            {
                lock (writeBuffer)
                {
                    writeBuffer.SetLength(0);
                    NativeStateJson.WriteJson(writeBuffer, state);
                    stateTaken.ResetWrittenCount();
                    stateTaken.Write(new ReadOnlySpan<byte>(writeBuffer.GetBuffer(), 0, (int)writeBuffer.Length));
                }
            }
            if (writeEvents)
            {
                eventsTaken.Clear();
                eventsTaken.AddRange(events);
            }
        }
        if (writeState) WriteFile(StateFile, stateTaken.WrittenSpan);
        if (!writeEvents) return;
        eventsText.ResetWrittenCount();
        if (eventsWriter == null) eventsWriter = new System.Text.Json.Utf8JsonWriter(eventsText, NativeStateJson.PrettyWriterOptions);
        else eventsWriter.Reset(eventsText);
        NativeStateJson.WriteEvents(eventsWriter, eventsTaken);
        WriteFile(EventsFile, eventsText.WrittenSpan);
    }

    private void WriteFile(string name, ReadOnlySpan<byte> text)
    {
        try
        {
            DataFolder.WriteAtomic(PathOf(name), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"CindralDesktopNative: writing {name} failed: {e.Message}";
            if (background.World is { } world && !World.IsMainThread) world.Post(() => Log.Error(message));
            else Log.Error(message);
        }
    }

    /// <summary>The one flush being written on a pool thread.</summary>
    private sealed class BackgroundFlush : IThreadPoolWorkItem
    {
        private readonly object done = new();
        private CindralDesktopNative? owner;
        private bool state, events;
        private volatile bool running;
        public World? World { get; private set; }

        public bool Running => running;

        public void Start(CindralDesktopNative native, bool writeState, bool writeEvents)
        {
            owner = native;
            state = writeState;
            events = writeEvents;
            World ??= World.CurrentOrNull;
            running = true;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            try { owner!.WriteTaken(state, events); }
            catch (Exception e) { Log.Exception(e, "CindralDesktopNative::Flush "); }
            finally
            {
                lock (done)
                {
                    running = false;
                    Monitor.PulseAll(done);
                }
            }
        }

        public void WaitUntilWritten()
        {
            lock (done)
                while (running) Monitor.Wait(done);
        }
    }
}

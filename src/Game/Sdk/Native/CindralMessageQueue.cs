using Engine.Core;

namespace Game.Sdk.Native;

/// <summary>One message from the native side: the facade's receiver to call and its one text (or none).</summary>
public readonly record struct CindralMessage(string Method, string? Payload);

/// <summary>
/// The messages the native side sends to the scene object "CindralSDK". Each is stamped with the frame it
/// was sent in and is handed out from the next frame on, in order, so an answer never arrives within the
/// call that caused it and answers to answers go a frame later. Safe to send from any thread.
/// </summary>
public sealed class CindralMessageQueue
{
    private readonly Queue<(int Frame, CindralMessage Message)> queue = new();

    public int Count
    {
        get { lock (queue) return queue.Count; }
    }

    public void Send(string method, string? payload = null)
    {
        lock (queue) queue.Enqueue((Time.FrameCount, new CindralMessage(method, payload)));
    }

    /// <summary>The oldest message sent before <paramref name="frame"/>, if any.</summary>
    public bool TryTakeDue(int frame, out CindralMessage message)
    {
        lock (queue)
        {
            if (queue.Count > 0 && queue.Peek().Frame < frame)
            {
                message = queue.Dequeue().Message;
                return true;
            }
        }
        message = default;
        return false;
    }
}

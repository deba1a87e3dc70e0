/*
 * Listens on a free loopback port and counts who connects, for tests that need to know whether a
 * call was made at all. The accept loop starts in the constructor and runs until Dispose stops the
 * listener, which makes the pending accept throw and ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Race.DailyChallenge;

/// <summary>A loopback port that counts the connections made to it and answers none.</summary>
public sealed class ConnectionCounter : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so Url can be read only after the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private int connections;

    public ConnectionCounter()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;
    public int Connections => Volatile.Read(ref connections);

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                // The client is disposed at the end of each turn, so a caller sees its connection
                // closed without a reply.
                using var client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
            }
        }
        catch (Exception) { }
    }

    public void Dispose() => listener.Stop();
}

using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Backend;

/// <summary>
/// The SQLite store of the stand-in backend: devices with the hash of their current login token, and one
/// save per device. Every statement is parameterised; tokens are kept only as SHA-256 hashes.
/// </summary>
public sealed class BackendStore : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly object gate = new();

    public BackendStore(string databasePath)
    {
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        Execute("""
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS devices (device_id TEXT PRIMARY KEY, token_hash TEXT NOT NULL UNIQUE, created_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS saves (device_id TEXT PRIMARY KEY REFERENCES devices(device_id), json TEXT NOT NULL, updated_utc TEXT NOT NULL);
            """);
    }

    private void Execute(string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, (string name, object value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>Issues a new random token for the device; an earlier token of that device stops working.</summary>
    public string IssueToken(string deviceId)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        lock (gate)
        {
            Execute("""
                INSERT INTO devices (device_id, token_hash, created_utc) VALUES ($device, $hash, $now)
                ON CONFLICT(device_id) DO UPDATE SET token_hash = excluded.token_hash
                """, ("$device", deviceId), ("$hash", HashToken(token)), ("$now", DateTime.UtcNow.ToString("O")));
        }
        return token;
    }

    /// <summary>The device a token belongs to, or null.</summary>
    public string? DeviceOfToken(string token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate)
        {
            using var command = Command("SELECT device_id FROM devices WHERE token_hash = $hash", new[] { ("$hash", (object)HashToken(token)) });
            return command.ExecuteScalar() as string;
        }
    }

    public void PutSave(string deviceId, string json)
    {
        lock (gate)
        {
            Execute("""
                INSERT INTO saves (device_id, json, updated_utc) VALUES ($device, $json, $now)
                ON CONFLICT(device_id) DO UPDATE SET json = excluded.json, updated_utc = excluded.updated_utc
                """, ("$device", deviceId), ("$json", json), ("$now", DateTime.UtcNow.ToString("O")));
        }
    }

    public void DeleteSave(string deviceId)
    {
        lock (gate) Execute("DELETE FROM saves WHERE device_id = $device", ("$device", deviceId));
    }

    public string? GetSave(string deviceId)
    {
        lock (gate)
        {
            using var command = Command("SELECT json FROM saves WHERE device_id = $device", new[] { ("$device", (object)deviceId) });
            return command.ExecuteScalar() as string;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}

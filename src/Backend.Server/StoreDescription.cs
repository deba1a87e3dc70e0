using System.Data.Common;

namespace Backend.Server;

/// <summary>What a log line may say of the store: its kind, host and database, never the rest of its connection string.</summary>
public static class StoreDescription
{
    /// <summary>"the SQLite file ..." without a connection string, else "PostgreSQL host ..., database ...".</summary>
    public static string Of(string? connectionString, string dataDir)
    {
        if (connectionString == null) return "the SQLite file " + Path.Combine(dataDir, "backend.db");
        var parts = Parts(connectionString);
        if (parts == null) return "a PostgreSQL store whose connection string cannot be read";
        string host = Value(parts, "Host", "Server") ?? "(none)";
        string port = Value(parts, "Port") is { } p ? ":" + p : "";
        string database = Value(parts, "Database", "DB") ?? "(none)";
        return $"PostgreSQL host {host}{port}, database {database}";
    }

    /// <summary>The message with the connection string and its password, should it repeat them, blanked out.</summary>
    public static string Redact(string message, string? connectionString)
    {
        if (string.IsNullOrEmpty(connectionString)) return message;
        message = message.Replace(connectionString, "(the connection string)", StringComparison.Ordinal);
        if (Value(Parts(connectionString), "Password", "PWD") is { Length: > 0 } password) message = message.Replace(password, "***", StringComparison.Ordinal);
        return message;
    }

    private static DbConnectionStringBuilder? Parts(string connectionString)
    {
        try
        {
            return new DbConnectionStringBuilder { ConnectionString = connectionString };
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string? Value(DbConnectionStringBuilder? parts, params string[] keys)
    {
        if (parts == null) return null;
        foreach (var key in keys)
            if (parts.TryGetValue(key, out var value) && value?.ToString() is { Length: > 0 } text) return text;
        return null;
    }
}

/*
 * Checks that the test server reports missing binaries by a null and a reason instead of throwing,
 * and that two databases it creates share neither connection string nor tables.
 */
using Npgsql;

namespace Game.Tests.Backend;

/// <summary>The throwaway PostgreSQL server of the store tests: each database it hands out is fresh and separate.</summary>
public class PostgresTestServerTests
{
    [Fact]
    public void WithoutTheBinariesNoServerStartsAndTheReasonSaysSo()
    {
        using var empty = new TempFolder();
        // The empty folder is passed as the place to look, so the result does not depend on what
        // the machine has installed.
        Assert.Null(PostgresTestServer.TryStart(out var reason, empty.Path));
        Assert.Contains("PostgreSQL is not installed", reason);
        Assert.Contains(empty.Path, reason);
    }

    [SkippableFact]
    public void EachDatabaseIsFreshAndSeparate()
    {
        var server = PostgresTestServer.Required();
        var first = server.CreateDatabase();
        var second = server.CreateDatabase();
        Assert.NotEqual(first, second);
        using (var a = new NpgsqlConnection(first))
        {
            a.Open();
            using var create = new NpgsqlCommand("CREATE TABLE marks (n integer); INSERT INTO marks VALUES (7)", a);
            create.ExecuteNonQuery();
        }
        using var b = new NpgsqlConnection(second);
        b.Open();
        // pg_tables covers just the connected database, so the table made through the first
        // connection would be counted here only if both strings led to the same one. The count
        // arrives as a long, hence 0L.
        using var look = new NpgsqlCommand("SELECT count(*) FROM pg_tables WHERE tablename = 'marks'", b);
        Assert.Equal(0L, look.ExecuteScalar());
    }
}

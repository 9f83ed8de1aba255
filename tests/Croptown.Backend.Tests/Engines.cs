namespace Croptown.Backend.Tests;

/// <summary>
/// The database engines every storage test runs against. PostgreSQL runs in one throw-away cluster
/// for the whole test run, with a fresh database per test. Without the server's programs it is left
/// out on a developer's machine, but on CI (CI=true) it stays in and its tests fail.
/// </summary>
public static class Engines
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private static readonly Lazy<ThrowAwayPostgres> cluster = new(() => ThrowAwayPostgres.Start("fsync=off", "max_connections=200"));

    public static TheoryData<string> Both
    {
        get
        {
            var engines = new TheoryData<string> { Sqlite };
            if (ThrowAwayPostgres.Binaries is not null || Environment.GetEnvironmentVariable("CI") == "true") engines.Add(Postgres);
            return engines;
        }
    }

    public static ThrowAwayPostgres Cluster => cluster.Value;

    /// <summary>Stops and removes the cluster, if a test started it.</summary>
    public static void StopCluster()
    {
        if (cluster.IsValueCreated) cluster.Value.Dispose();
    }

    /// <summary>A new empty database of the engine: an SQLite file in <paramref name="folder"/>, or a database in the shared cluster.</summary>
    public static string NewDatabase(string engine, string folder) => engine switch
    {
        Sqlite => Path.Combine(folder, "db", "backend.db"),
        Postgres => Cluster.CreateDatabase(),
        _ => throw new ArgumentOutOfRangeException(nameof(engine), engine, "no such engine"),
    };
}

/// <summary>The tests that use a database engine: xunit ends the collection, and so the cluster, once they are done.</summary>
[CollectionDefinition(Name)]
public sealed class DatabaseTests : ICollectionFixture<DatabaseTests.ClusterLifetime>
{
    public const string Name = "database engines";

    public sealed class ClusterLifetime : IDisposable
    {
        public void Dispose() => Engines.StopCluster();
    }
}

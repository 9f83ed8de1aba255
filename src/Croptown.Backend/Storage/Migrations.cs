/*
 * Holds the database schema as a list of numbered SQL steps, each in an SQLite and a PostgreSQL
 * form, and applies the ones a database lacks. Each store's MigrateAsync opens the transaction,
 * calls ApplyMissingAsync with a function that picks its engine's text, and commits afterwards.
 * Steps build on the tables of earlier ones, so their order matters: step 3 copies the rows of
 * redeem_tries, made in step 2, and then drops that table.
 */
using System.Globalization;

namespace Croptown.Backend.Storage;

/// <summary>One numbered step of the schema, written once per engine. Steps are never edited once shipped: a change is a new step.</summary>
public sealed record Migration(int Number, string Name, string Sqlite, string Postgres);

/// <summary>The schema, step by step, and the runner that brings a database up to the last step.</summary>
public static class Migrations
{
    /// <summary>
    /// Steps run in the order of this list, not sorted by Number, so a new one goes at the end with
    /// a number not used before. Number is what the database remembers; Name is only recorded
    /// beside it. Both texts of a step must leave equivalent tables, because the stores share
    /// queries. Column types follow what each store binds: the registry's times are text in SQLite
    /// and timestamptz in PostgreSQL, as TimeValue produces them. Step 3 caps play_time at
    /// 3,153,600,000 seconds, which is 100 years of 365 days.
    /// </summary>
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, "device registry",
            // IF NOT EXISTS: registries made before the schema had steps already hold this table.
            Sqlite: """
                CREATE TABLE IF NOT EXISTS devices (
                    radio_id   TEXT    NOT NULL,
                    device_id  TEXT    NOT NULL,
                    first_seen TEXT    NOT NULL,
                    last_seen  TEXT    NOT NULL,
                    visits     INTEGER NOT NULL,
                    PRIMARY KEY (radio_id, device_id)
                ) WITHOUT ROWID;
                """,
            Postgres: """
                CREATE TABLE devices (
                    radio_id   text        NOT NULL,
                    device_id  text        NOT NULL,
                    first_seen timestamptz NOT NULL,
                    last_seen  timestamptz NOT NULL,
                    visits     bigint      NOT NULL,
                    PRIMARY KEY (radio_id, device_id)
                );
                """),
        new(2, "cloud saves and transfer codes",
            Sqlite: """
                CREATE TABLE saves (
                    device_id  TEXT    NOT NULL PRIMARY KEY,
                    key_hash   BLOB    NOT NULL,
                    record     TEXT    NOT NULL,
                    play_time  REAL    NOT NULL,
                    updated_at INTEGER NOT NULL
                );
                CREATE TABLE transfer_codes (
                    code_hash  BLOB    NOT NULL PRIMARY KEY,
                    device_id  TEXT    NOT NULL,
                    created_at INTEGER NOT NULL,
                    expires_at INTEGER NOT NULL,
                    used_at    INTEGER
                );
                CREATE INDEX transfer_codes_expiry ON transfer_codes (expires_at);
                CREATE TABLE redeem_tries (
                    client       TEXT    NOT NULL,
                    window_start INTEGER NOT NULL,
                    tries        INTEGER NOT NULL,
                    PRIMARY KEY (client, window_start)
                );
                """,
            Postgres: """
                CREATE TABLE saves (
                    device_id  text             NOT NULL PRIMARY KEY,
                    key_hash   bytea            NOT NULL,
                    record     text             NOT NULL,
                    play_time  double precision NOT NULL,
                    updated_at bigint           NOT NULL
                );
                CREATE TABLE transfer_codes (
                    code_hash  bytea  NOT NULL PRIMARY KEY,
                    device_id  text   NOT NULL,
                    created_at bigint NOT NULL,
                    expires_at bigint NOT NULL,
                    used_at    bigint
                );
                CREATE INDEX transfer_codes_expiry ON transfer_codes (expires_at);
                CREATE TABLE redeem_tries (
                    client       text   NOT NULL,
                    window_start bigint NOT NULL,
                    tries        integer NOT NULL,
                    PRIMARY KEY (client, window_start)
                );
                """),
        new(3, "counts per address, code and save quotas",
            // Play times past a century cannot be played; such a save would refuse every later upload.
            Sqlite: """
                CREATE TABLE client_counts (
                    kind         TEXT    NOT NULL,
                    client       TEXT    NOT NULL,
                    window_start INTEGER NOT NULL,
                    uses         INTEGER NOT NULL,
                    PRIMARY KEY (kind, client, window_start)
                ) WITHOUT ROWID;
                INSERT INTO client_counts (kind, client, window_start, uses) SELECT 'redeem', client, window_start, tries FROM redeem_tries;
                DROP TABLE redeem_tries;
                CREATE INDEX client_counts_window ON client_counts (window_start);
                CREATE INDEX transfer_codes_device ON transfer_codes (device_id);
                UPDATE saves SET play_time = 3153600000 WHERE play_time > 3153600000;
                """,
            Postgres: """
                CREATE TABLE client_counts (
                    kind         text    NOT NULL,
                    client       text    NOT NULL,
                    window_start bigint  NOT NULL,
                    uses         integer NOT NULL,
                    PRIMARY KEY (kind, client, window_start)
                );
                INSERT INTO client_counts (kind, client, window_start, uses) SELECT 'redeem', client, window_start, tries FROM redeem_tries;
                DROP TABLE redeem_tries;
                CREATE INDEX client_counts_window ON client_counts (window_start);
                CREATE INDEX transfer_codes_device ON transfer_codes (device_id);
                UPDATE saves SET play_time = 3153600000 WHERE play_time > 3153600000;
                """),
    ];

    /// <summary>
    /// Runs, in order, every step the database has not had yet, each recorded in schema_migrations.
    /// The caller holds the engine's lock and the transaction, so two instances starting at once
    /// apply each step once. Answers the numbers applied now.
    /// </summary>
    public static async Task<IReadOnlyList<int>> ApplyMissingAsync(Session session, Func<Migration, string> sqlOf, DateTimeOffset now, CancellationToken cancellation)
    {
        // Has to come before the SELECT below, which would fail on a new database. IF NOT EXISTS
        // makes it harmless on every later start, and the column types are ones both engines
        // accept, so one text serves both.
        await session.ExecuteAsync("""
            CREATE TABLE IF NOT EXISTS schema_migrations (
                number     INTEGER NOT NULL PRIMARY KEY,
                name       TEXT    NOT NULL,
                applied_at TEXT    NOT NULL
            );
            """, cancellation).ConfigureAwait(false);

        // Numbers recorded here but missing from the list are simply ignored, so a database that
        // is ahead of this list passes without an error.
        var done = new HashSet<int>();
        // The numbers are read to the end and the reader closed before any step runs, since the
        // steps use the same connection and Npgsql refuses a second command while a reader is
        // open. Convert bridges the drivers' integer types: SQLite returns a 64-bit number,
        // PostgreSQL a 32-bit one for this column.
        await using (var command = session.Command("SELECT number FROM schema_migrations"))
        await using (var reader = await command.ExecuteReaderAsync(cancellation).ConfigureAwait(false))
            while (await reader.ReadAsync(cancellation).ConfigureAwait(false))
                done.Add(Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture));

        var applied = new List<int>();
        foreach (var step in All)
        {
            // The test is by number alone. A database holding {1, 2} runs only step 3, and
            // changing the text of a recorded step has no effect on it.
            if (done.Contains(step.Number)) continue;
            // A step's statements go to the server as one command, in the caller's transaction. If
            // one fails, the exception leaves this method before the step is recorded, the caller
            // does not reach its commit, and the steps applied earlier in this run are rolled back
            // with it.
            await session.ExecuteAsync(sqlOf(step), cancellation).ConfigureAwait(false);
            // Recorded in the same transaction as the step itself, so the two are kept or lost
            // together; a step without its row would run again at the next start and fail on
            // tables that already exist. The time is stored as round-trip text in UTC in both
            // engines.
            await session.ExecuteAsync("INSERT INTO schema_migrations (number, name, applied_at) VALUES (@number, @name, @at)", cancellation,
                ("number", step.Number), ("name", step.Name), ("at", now.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture))).ConfigureAwait(false);
            applied.Add(step.Number);
        }
        // In the order they ran, and empty when the database was already up to date. The numbers
        // are final only once the caller has committed.
        return applied;
    }
}

/*
 * Stores batches of game events, drops old ones, turns the rest into the operator's figures and
 * keeps one remote settings document. Changes go through WriteAsync and queries through ReadAsync,
 * which each engine's store implements, so the SQL here has to be valid in both SQLite and
 * PostgreSQL. FiguresAsync runs its queries one after another on a single session and works out
 * players per day and return rates in memory from one loaded set of days. Time windows go by the
 * event's own time, at, while ForgetEventsAsync goes by the time of receipt.
 */
using System.Globalization;
using System.Text;

namespace Croptown.Backend.Storage;

/// <summary>One event of a game as the backend keeps it; times are Unix milliseconds.</summary>
/// <remarks><paramref name="Key"/> is the event's own id: a batch sent again (its answer was lost) stores nothing twice.</remarks>
public sealed record GameEvent(string InstallId, string Key, string SessionId, string Name, long At, string Label, double? Value, string Data);

/// <summary>The three counts of the operator's summary.</summary>
public sealed record EventSummary(long Players, long Sessions, long Events);

/// <summary>How many players came back on one day after their first, of those whose first day is long enough ago.</summary>
public sealed record ReturnRate(long Returned, long Cohort);

/// <summary>The figures of the operator's page, read in one go.</summary>
public sealed record OperatorFigures(
    EventSummary Summary,
    IReadOnlyList<(long Day, long Players)> PlayersPerDay,
    ReturnRate DayOne,
    ReturnRate DaySeven,
    IReadOnlyList<(string Bucket, long Sessions)> SessionLengths,
    IReadOnlyList<(string Entry, long Players)> Funnel,
    IReadOnlyList<(long Hour, string Kind, long Ads)> AdsPerHour,
    IReadOnlyList<(string Place, long Asked, long Paid)> RewardedByPlace,
    long SessionsStarted,
    long SessionsCrashed);

public abstract partial class BackendStore
{
    /// <summary>
    /// Whole-number division by these cuts Unix milliseconds into UTC days and hours: 90,000,000 /
    /// DayMs is day 1. The queries spell the same two numbers out, so both places must agree.
    /// </summary>
    private const long DayMs = 86_400_000, HourMs = 3_600_000;

    /// <summary>Session lengths are counted in these buckets, by their upper bound in seconds.</summary>
    public static readonly IReadOnlyList<(string Name, double Below)> SessionBuckets =
        [("under 1 min", 60), ("1-5 min", 300), ("5-15 min", 900), ("15-30 min", 1800), ("30-60 min", 3600), ("1 h and more", double.PositiveInfinity)];

    /// <summary>Stores a batch of events in one statement and answers how many were new.</summary>
    public Task<int> StoreEventsAsync(IReadOnlyList<GameEvent> events, long receivedAt, CancellationToken cancellation = default) =>
        WriteAsync(async (s, c) =>
        {
            // Without rows the statement would end in a bare VALUES and fail to parse.
            if (events.Count == 0) return 0;
            var sql = new StringBuilder("INSERT INTO events (install_id, event_key, session_id, name, at, received_at, label, value, data) VALUES ");
            var parameters = new List<(string, object?)>(events.Count * 8 + 1) { ("received", receivedAt) };
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (i > 0) sql.Append(", ");
                sql.Append(CultureInfo.InvariantCulture, $"(@i{i}, @k{i}, @s{i}, @n{i}, @a{i}, @received, @l{i}, @v{i}, @d{i})");
                parameters.AddRange([($"i{i}", e.InstallId), ($"k{i}", e.Key), ($"s{i}", e.SessionId), ($"n{i}", e.Name), ($"a{i}", e.At), ($"l{i}", e.Label), ($"v{i}", e.Value), ($"d{i}", e.Data)]);
            }
            // Skipped rows are left out of the affected count, which is how the answer becomes the
            // number of new events: ten sent with three already stored gives 7. The clause needs a
            // unique key on exactly these two columns.
            sql.Append(" ON CONFLICT (install_id, event_key) DO NOTHING");
            return await s.ExecuteAsync(sql.ToString(), c, [.. parameters]).ConfigureAwait(false);
        }, cancellation);

    /// <summary>Removes the events received before <paramref name="before"/> and answers how many went.</summary>
    public Task<int> ForgetEventsAsync(long before, CancellationToken cancellation = default) =>
        WriteAsync((s, c) => s.ExecuteAsync("DELETE FROM events WHERE received_at < @before", c, ("before", before)), cancellation);

    /// <summary>
    /// Opens a read of its own for the totals; FiguresAsync gets the same totals inside its
    /// session.
    /// </summary>
    public Task<EventSummary> SummaryAsync(CancellationToken cancellation = default) =>
        ReadAsync((s, c) => ReadSummaryAsync(s, c), cancellation);

    /// <summary>The figures of the operator's page as of <paramref name="now"/> (Unix milliseconds).</summary>
    public Task<OperatorFigures> FiguresAsync(long now, CancellationToken cancellation = default) =>
        ReadAsync(async (s, c) =>
        {
            var summary = await ReadSummaryAsync(s, c).ConfigureAwait(false);
            // Counting today, the window covers 30 calendar days: with today = 20000 it starts at
            // midnight UTC of day 19971.
            long today = now / DayMs, since = (today - 29) * DayMs;

            // Days each player played on: the base of players per day and of the return rates.
            var days = new Dictionary<string, SortedSet<long>>();
            // Reaches back further than the 30 days shown, so the return rates have older first
            // days to work with. A player's first day therefore means the earliest one inside this
            // window. The reader is closed before the next command uses the connection.
            await using (var command = s.Command("SELECT DISTINCT install_id, at / 86400000 FROM events WHERE at >= @since", ("since", (today - 60) * DayMs)))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
                while (await reader.ReadAsync(c).ConfigureAwait(false))
                {
                    string install = reader.GetString(0);
                    // A set gets its first day right after it is made, so none is empty and d.Min
                    // below is a real day.
                    if (!days.TryGetValue(install, out var set)) days[install] = set = [];
                    set.Add(Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture));
                }
            // A set holds a day once, so a group's size is its number of players: {5, 6} and {6}
            // give (5, 1) and (6, 2). Days nobody played are absent, not zero.
            var perDay = days.Values.SelectMany(d => d).Where(d => d >= today - 29).GroupBy(d => d).OrderBy(g => g.Key).Select(g => (g.Key, (long)g.Count())).ToList();
            ReturnRate Return(int after)
            {
                // Only players whose return day has come are counted, today included. With after =
                // 7, a player with days {90, 97} returned, while {90, 96, 98} is in the cohort but
                // did not, as the exact day must match. An empty cohort gives 0 of 0.
                var cohort = days.Values.Where(d => d.Min + after <= today).ToList();
                return new ReturnRate(cohort.Count(d => d.Contains(d.Min + after)), cohort.Count);
            }

            var lengths = new List<(string, long)>();
            // Builds one SUM column per bucket, in bucket order. Each lower bound is the previous
            // bucket's upper one, so 300 seconds lands in "5-15 min" and not in "1-5 min". The
            // unbounded bucket must stay last and have one before it, since it reads the bound at
            // i - 1. Null and negative values fall in no bucket.
            var cases = string.Join(", ", SessionBuckets.Select((b, i) => double.IsPositiveInfinity(b.Below)
                ? $"SUM(CASE WHEN value >= {SessionBuckets[i - 1].Below.ToString(CultureInfo.InvariantCulture)} THEN 1 ELSE 0 END)"
                : $"SUM(CASE WHEN value >= {(i == 0 ? 0 : SessionBuckets[i - 1].Below).ToString(CultureInfo.InvariantCulture)} AND value < {b.Below.ToString(CultureInfo.InvariantCulture)} THEN 1 ELSE 0 END)"));
            await using (var command = s.Command($"SELECT {cases} FROM events WHERE name = 'session_end' AND at >= @since", ("since", since)))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
            {
                // An aggregate without GROUP BY yields one row even when nothing matches; its sums
                // are then NULL, which the loop turns into 0.
                await reader.ReadAsync(c).ConfigureAwait(false);
                for (int i = 0; i < SessionBuckets.Count; i++)
                    lengths.Add((SessionBuckets[i].Name, reader.IsDBNull(i) ? 0 : Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture)));
            }

            // Fewer players buy each later entry, so the most bought comes first, and among as many the one bought first:
            // where the counts fall is where players stop.
            var funnel = new List<(string, long)>();
            // Counts distinct players, so repeated purchases by one player add nothing. There is
            // no time bound: it covers all entry_bought events still stored.
            await using (var command = s.Command("""
                SELECT label, COUNT(DISTINCT install_id) AS players, MIN(at) AS first FROM events
                WHERE name = 'entry_bought' GROUP BY label ORDER BY players DESC, first, label LIMIT 200
                """))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
                while (await reader.ReadAsync(c).ConfigureAwait(false))
                    funnel.Add((reader.GetString(0), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)));

            var ads = new List<(long, string, long)>();
            // The window rolls with now instead of starting on a full hour: at 10:30 it begins at
            // 10:30 yesterday, so that first hour is only partly counted. Hours are numbered from
            // the Unix epoch, and hours without ads have no row.
            await using (var command = s.Command("""
                SELECT at / 3600000 AS hour, label, COUNT(*) FROM events
                WHERE name = 'ad' AND at >= @since GROUP BY hour, label ORDER BY hour, label
                """, ("since", now - 24 * HourMs)))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
                while (await reader.ReadAsync(c).ConfigureAwait(false))
                    ads.Add((Convert.ToInt64(reader.GetValue(0), CultureInfo.InvariantCulture), reader.GetString(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture)));

            var rewarded = new List<(string, long, long)>();
            // A null value takes the ELSE branch and counts as asked but not paid. Each group has
            // at least one row, so the sum cannot be NULL here.
            await using (var command = s.Command("""
                SELECT label, COUNT(*) AS asked, SUM(CASE WHEN value > 0 THEN 1 ELSE 0 END) FROM events
                WHERE name = 'ad_reward' AND at >= @since GROUP BY label ORDER BY asked DESC, label LIMIT 50
                """, ("since", since)))
            await using (var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false))
                while (await reader.ReadAsync(c).ConfigureAwait(false))
                    rewarded.Add((reader.GetString(0), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture)));

            // Distinct ids count a session once even if it reports several crashes. Each count
            // filters on its own event's time, so a crash can fall inside the window while its
            // session's start lies before it.
            long started = await CountAsync(s, "SELECT COUNT(DISTINCT session_id) FROM events WHERE name = 'session_start' AND at >= @since", since, c).ConfigureAwait(false);
            long crashed = await CountAsync(s, "SELECT COUNT(DISTINCT session_id) FROM events WHERE name = 'crash' AND at >= @since", since, c).ConfigureAwait(false);
            // Both return rates come from the days already in memory and need no further query.
            return new OperatorFigures(summary, perDay, Return(1), Return(7), lengths, funnel, ads, rewarded, started, crashed);
        }, cancellation);

    /// <summary>The remote settings document as the operator last stored it, or null when none is.</summary>
    public Task<string?> FindRemoteSettingsAsync(CancellationToken cancellation = default) =>
        ReadAsync(async (s, c) => await s.ScalarAsync("SELECT document FROM remote_settings WHERE id = 1", c).ConfigureAwait(false) as string, cancellation);

    /// <summary>
    /// The fixed id 1 keeps the table to one row: the first call inserts it and later calls
    /// overwrite the document and its time.
    /// </summary>
    public Task<int> StoreRemoteSettingsAsync(string document, long now, CancellationToken cancellation = default) =>
        WriteAsync((s, c) => s.ExecuteAsync("""
            INSERT INTO remote_settings (id, document, updated_at) VALUES (1, @document, @now)
            ON CONFLICT (id) DO UPDATE SET document = excluded.document, updated_at = excluded.updated_at
            """, c, ("document", document), ("now", now)), cancellation);

    private static async Task<EventSummary> ReadSummaryAsync(Session s, CancellationToken c)
    {
        // The CASE has no ELSE, so other events give NULL, which COUNT skips: a session counts
        // only if its session_start is stored.
        await using var command = s.Command("""
            SELECT COUNT(DISTINCT install_id),
                   COUNT(DISTINCT CASE WHEN name = 'session_start' THEN session_id END),
                   COUNT(*)
            FROM events
            """);
        await using var reader = await command.ExecuteReaderAsync(c).ConfigureAwait(false);
        await reader.ReadAsync(c).ConfigureAwait(false);
        // COUNT is a 64-bit number in both engines and 0 on an empty table, so the columns need no
        // conversion or null check.
        return new EventSummary(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    private static async Task<long> CountAsync(Session s, string sql, long since, CancellationToken c) =>
        Convert.ToInt64(await s.ScalarAsync(sql, c, ("since", since)).ConfigureAwait(false) ?? 0L, CultureInfo.InvariantCulture);
}

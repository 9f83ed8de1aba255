/*
 * Starts a private PostgreSQL server for tests and removes it again. Start finds the programs,
 * makes a folder, runs initdb and then pg_ctl, and hands out the cluster only once the server
 * accepts connections; if a step fails, it disposes what exists and rethrows. CreateDatabase and
 * DropDatabase then work through short connections to the "postgres" database. The programs all go
 * through Run, which switches user when asked and turns a non-zero exit code into an exception.
 * Dispose stops the server before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Croptown.Backend.Tests;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder on a free loopback port, made with the
/// server's initdb and pg_ctl, run as the unprivileged postgres user when started by root, and
/// removed on dispose.
/// </summary>
public sealed class ThrowAwayPostgres : IDisposable
{
    private const string Superuser = "croptown";
    private readonly string folder;
    private readonly string bin;
    /// <summary>
    /// Decided once in Start and used for each later tool call, because pg_ctl must run as the user
    /// that owns the data folder.
    /// </summary>
    private readonly bool asPostgresUser;
    private bool disposed;

    private ThrowAwayPostgres(string folder, string bin, bool asPostgresUser, int port)
    {
        this.folder = folder;
        this.bin = bin;
        this.asPostgresUser = asPostgresUser;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The server's programs (initdb, pg_ctl), newest version first; null when none is installed.</summary>
    public static string? Binaries =>
        (Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql") : [])
            .Select(v => Path.Combine(v, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();

    /// <param name="settings">Server settings such as "max_connections=300".</param>
    public static ThrowAwayPostgres Start(params string[] settings)
    {
        // Version folders are ranked as numbers, so 16 comes before 9, where text order would put
        // 9 first.
        string bin = Binaries ?? throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql): no initdb under /usr/lib/postgresql.");
        // Twelve hex digits of a GUID keep clusters running side by side apart. The name stays
        // short because the server's socket lives in this folder too, and socket paths have a
        // tight length limit.
        string folder = Path.Combine(Path.GetTempPath(), "croptown-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // initdb refuses to run as root.
        bool asPostgresUser = Environment.UserName == "root";
        // The folder was just created by root, so the postgres user could not write into it
        // without this.
        if (asPostgresUser) Run("chown", ["postgres", folder], asPostgresUser: false);
        var cluster = new ThrowAwayPostgres(folder, bin, asPostgresUser, FreePort());
        try
        {
            // With trust authentication no password is asked for, which is why ConnectionString
            // carries none. Skipping the sync to disk saves time on data that is thrown away.
            cluster.Tool("initdb", ["-D", cluster.Data, "-U", Superuser, "--auth=trust", "-E", "UTF8", "--no-sync"]);
            // The socket goes into the cluster's own folder, and TCP is limited to loopback. Each
            // setting becomes a "-c" option, so "max_connections=300" turns into "-c
            // max_connections=300"; the parts are joined by spaces, so a setting must not contain
            // one.
            string options = string.Join(' ', new[] { $"-p {cluster.Port}", $"-k {folder}", "-c listen_addresses=127.0.0.1" }
                .Concat(settings.Select(s => "-c " + s)));
            // "-w" makes pg_ctl return only when the server is up, or fail after 60 seconds. The
            // log file matters as well: without it the server would inherit the redirected output,
            // and Run would wait for an end that does not come while the server lives.
            cluster.Tool("pg_ctl", ["-D", cluster.Data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", options, "start"]);
            return cluster;
        }
        catch
        {
            // The caller gets no object to dispose when Start throws, so the folder and a
            // half-started server are cleared here.
            cluster.Dispose();
            throw;
        }
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username={Superuser};Database={database};Max Auto Prepare=20";

    /// <summary>A new empty database in the cluster; answers its connection string.</summary>
    public string CreateDatabase(string? name = null)
    {
        // The name goes into the SQL unquoted, so a given one must be a plain lower-case
        // identifier: PostgreSQL folds capitals in the statement, but not in the connection
        // string. The "t_" prefix keeps a generated name from starting with a digit.
        name ??= "t_" + Guid.NewGuid().ToString("N")[..16];
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name}";
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    /// <summary>Drops a database of the cluster, closing the connections that use it.</summary>
    public void DropDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        // A session cannot drop the database it is connected to, so this one connects to
        // "postgres".
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"DROP DATABASE {name} WITH (FORCE)";
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the work, so a second call does nothing even if the first one threw.
        disposed = true;
        try
        {
            // The pid file is there only while a server runs or has crashed, so a cluster that
            // failed in initdb skips the stop. An immediate stop needs no orderly shutdown, as the
            // data is deleted next, even when stopping fails.
            if (File.Exists(Path.Combine(Data, "postmaster.pid"))) Tool("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private string Data => Path.Combine(folder, "data");

    private void Tool(string name, string[] arguments) => Run(Path.Combine(bin, name), arguments, asPostgresUser);

    private static void Run(string program, string[] arguments, bool asPostgresUser)
    {
        var start = new ProcessStartInfo(asPostgresUser ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The "--" ends runuser's own options, so those that follow reach the program untouched.
        if (asPostgresUser) foreach (string a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained at once. Reading one to its end before the other could block for
        // good when the child fills the second pipe and waits.
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {errors}{output.Result}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is released on return, so the
        // server can bind the number itself.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

using System.Data.Common;

namespace Croptown.Backend.Storage;

/// <summary>Which engine a database setting names.</summary>
public static class DatabaseChoice
{
    /// <summary>
    /// A connection string with a Host (or Server) key names PostgreSQL; anything else, a plain file
    /// path or a Data Source= string, is an SQLite file.
    /// </summary>
    public static bool IsPostgres(string database)
    {
        if (!database.Contains('=')) return false;
        var parts = new DbConnectionStringBuilder();
        try { parts.ConnectionString = database; }
        catch (ArgumentException) { return false; }
        return parts.ContainsKey("Host") || parts.ContainsKey("Server");
    }
}

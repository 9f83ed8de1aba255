using System.Text;
using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>
/// The events waiting to go to the backend, one JSON text each, oldest first, kept in a file so that
/// an offline run sends them later. It holds at most <see cref="Cap"/> events: past that the oldest
/// are dropped. The file is written on a background thread from a snapshot of the list, so adding
/// an event costs a frame no disk time. A file that cannot be read or written is logged and the
/// queue goes on in memory.
/// </summary>
public sealed class EventQueue
{
    private readonly string? path;
    private readonly object gate = new();
    private readonly List<(long Seq, string Json)> events = new();
    private long nextSeq;
    private bool dirty;
    private bool writing;
    private Task lastWrite = Task.CompletedTask;

    /// <param name="path">The queue's file; null keeps it in memory only.</param>
    public EventQueue(string? path, int cap)
    {
        this.path = path;
        Cap = cap;
        if (path is not null) Load(path);
    }

    public int Cap { get; }

    /// <summary>Events dropped for the cap since the queue was made.</summary>
    public int Dropped { get; private set; }

    public int Count
    {
        get { lock (gate) return events.Count; }
    }

    public void Add(string json)
    {
        lock (gate)
        {
            events.Add((nextSeq++, json));
            if (events.Count > Cap)
            {
                int over = events.Count - Cap;
                events.RemoveRange(0, over);
                Dropped += over;
            }
            dirty = true;
        }
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events, and the mark to confirm them by once sent.</summary>
    public (string[] Events, long Mark) Oldest(int max)
    {
        lock (gate)
        {
            int n = Math.Min(max, events.Count);
            var batch = new string[n];
            for (int i = 0; i < n; i++) batch[i] = events[i].Json;
            return (batch, n == 0 ? -1 : events[n - 1].Seq);
        }
    }

    /// <summary>Removes the events up to <paramref name="mark"/>: they reached the backend (or were refused for good). Those the cap dropped meanwhile are gone already.</summary>
    public void Confirm(long mark)
    {
        lock (gate)
        {
            int n = 0;
            while (n < events.Count && events[n].Seq <= mark) n++;
            if (n == 0) return;
            events.RemoveRange(0, n);
            dirty = true;
        }
    }

    /// <summary>Writes the file on a background thread when anything changed; returns at once.</summary>
    public void SaveInBackground()
    {
        if (path is null) return;
        string[] snapshot;
        lock (gate)
        {
            if (!dirty || writing) return;
            snapshot = Snapshot();
            writing = true;
        }
        lastWrite = Task.Run(() =>
        {
            Write(path, snapshot);
            lock (gate) writing = false;
        });
    }

    /// <summary>Writes the file now, after any background write: for the quit.</summary>
    public void Save()
    {
        if (path is null) return;
        lastWrite.Wait();
        string[] snapshot;
        lock (gate)
        {
            if (!dirty) return;
            snapshot = Snapshot();
        }
        Write(path, snapshot);
    }

    private string[] Snapshot()
    {
        dirty = false;
        var lines = new string[events.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = events[i].Json;
        return lines;
    }

    private void Write(string file, string[] lines)
    {
        string temporary = file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.WriteAllLines(temporary, lines, new UTF8Encoding(false));
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The events stay in memory and the next change tries again.
            lock (gate) dirty = true;
            Log.Warning($"events: the queue file {file} cannot be written ({e.Message}); the events stay in memory");
        }
    }

    private void Load(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            int bad = 0;
            foreach (string line in File.ReadLines(file))
            {
                // Only whole objects: a line cut short by a power cut is not sent.
                if (line.StartsWith('{') && line.EndsWith('}')) Add(line);
                else if (line.Length > 0) bad++;
            }
            if (bad > 0) Log.Warning($"events: {bad} unreadable lines of {file} were left out");
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"events: the queue file {file} cannot be read ({e.Message}); the queue starts empty");
        }
    }
}

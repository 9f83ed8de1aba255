using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// Plays a modder's changes to the content folder the game runs from as soon as they are saved. A cheap poll of
/// the files' times runs off the game thread, and so do the reading and the check of a changed folder; on the
/// game thread, content that passes is saved over and the game scene built again from it, the player where they
/// stood, while content that fails stays out, its faults in the log and on the debug console.
/// </summary>
public sealed class ContentReload : WorldService, IDisposable
{
    /// <summary>How often the files' times are looked at.</summary>
    public static readonly TimeSpan DefaultPoll = TimeSpan.FromSeconds(0.5);

    private readonly string folder;
    private readonly GameSceneOptions options;
    private readonly TimeSpan poll;
    private readonly Timer timer;
    private readonly object gate = new();
    private string applied;
    private string lastSeen;
    private bool disposed;

    /// <summary>What the poll read from a changed folder, for the game thread to take.</summary>
    private sealed record Reading(GameContent? Content, ContentProblems Problems);
    private Reading? ready;

    /// <summary>Where the player stood when the scene was built again; put back once it is.</summary>
    private (Vector3 At, Quaternion Facing)? standing;

    public ContentReload(string folder, GameSceneOptions options, TimeSpan? pollEvery = null)
    {
        this.folder = folder;
        this.options = options;
        poll = pollEvery ?? DefaultPoll;
        applied = lastSeen = Stamp();
        timer = new Timer(_ => Poll(), null, poll, Timeout.InfiniteTimeSpan);
    }

    protected override void OnAdded() => World.Scenes.Loaded.AddListener(PutPlayerBack);

    /// <summary>The files' sizes and times: a change to any of them changes it.</summary>
    private string Stamp()
    {
        try
        {
            return string.Join('|', GameContent.FileNames.Select(name =>
                new FileInfo(Path.Combine(folder, name)) is { Exists: true } file ? $"{file.Length}@{file.LastWriteTimeUtc.Ticks}" : "none"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "unreadable: " + e.Message;
        }
    }

    /// <summary>
    /// On the timer's thread: a folder that changed and has then stood still for a poll (an editor may write a file
    /// in pieces) is read and checked, and the reading left for the game thread.
    /// </summary>
    private void Poll()
    {
        string now = Stamp();
        if (now != applied && now == lastSeen)
        {
            Interlocked.Exchange(ref ready, Check());
            applied = now;
        }
        lastSeen = now;
        lock (gate)
            if (!disposed) timer.Change(poll, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The folder read and checked; whatever goes wrong on the way is a fault of the reading, never the end of the game.</summary>
    private Reading Check()
    {
        var problems = new ContentProblems();
        try
        {
            var content = GameContent.FromFolder(folder, problems);
            if (content is not null) problems = ContentCheck.Run(content);
            return new Reading(problems.Any ? null : content, problems);
        }
        catch (Exception e)
        {
            problems.Add(folder, "", "the content could not be checked: " + e.Message);
            return new Reading(null, problems);
        }
    }

    protected override void BeginFrame()
    {
        if (Interlocked.Exchange(ref ready, null) is not { } reading) return;
        if (reading.Content is null)
        {
            Log.Warning($"The content in {folder} changed but does not pass its check; the game plays on with the content it has:");
            foreach (var problem in reading.Problems.All) Log.Warning("  " + problem);
            Devlogger.Open();
            return;
        }
        options.Content = reading.Content;
        if (World.Scenes.Active?.BuildIndex != GameScenes.Game)
        {
            Log.Info($"The content in {folder} changed and passes its check; the game scene is built from it.");
            return;
        }
        // The build reads the record the save leaves: money, levels and purchases come through.
        DataManager.instance?.SaveGameData("before the content is built again");
        if (World.Find(PlayerPrefabs.PlayerName) is { ActiveInHierarchy: true } player)
            standing = (player.Transform.Position, player.Transform.Rotation);
        Log.Info($"The content in {folder} changed and passes its check: the game is saved and the farm built again from it.");
        World.Scenes.Load(GameScenes.Game);
    }

    /// <summary>Where the player stood stays theirs, if the new map still has ground there.</summary>
    private void PutPlayerBack()
    {
        if (standing is not var (at, facing)) return;
        standing = null;
        if (World.Find(PlayerPrefabs.PlayerName) is not { } player || !options.Content.Map().Playable.Contains(at)) return;
        player.Transform.SetPositionAndRotation(at, facing);
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            timer.Dispose();
        }
    }
}

using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Croptown.Engine;

/// <summary>What a recording says of its run before its first frame.</summary>
public sealed class RecordingHeader
{
    /// <summary>The program's release version; a replay refuses another.</summary>
    public string Version { get; set; } = "";
    /// <summary>The build's commit, for the reader: a replay says when it differs but plays on.</summary>
    public string Build { get; set; } = "";
    /// <summary>A fingerprint of the authored content and settings the run was played with.</summary>
    public string Content { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Every frame was this long; 0 when each frame's own length is recorded.</summary>
    public float FrameSeconds { get; set; }
    /// <summary>The wall clock's reading at the start.</summary>
    public DateTime Start { get; set; }
    /// <summary>The names of the checksum's parts, in order.</summary>
    public List<string> ChecksumParts { get; set; } = new();
    /// <summary>Whatever else the program needs to start the same run (its options, the store's contents).</summary>
    public Dictionary<string, string> Run { get; set; } = new();

    internal byte[] ToJson()
    {
        var bytes = new MemoryStream();
        using (var w = new Utf8JsonWriter(bytes))
        {
            w.WriteStartObject();
            w.WriteString("version", Version);
            w.WriteString("build", Build);
            w.WriteString("content", Content);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("frameSeconds", FrameSeconds);
            w.WriteString("start", Start.ToString("O", CultureInfo.InvariantCulture));
            w.WriteStartArray("checksumParts");
            foreach (var p in ChecksumParts) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteStartObject("run");
            foreach (var (k, v) in Run) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return bytes.ToArray();
    }

    internal static RecordingHeader FromJson(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray());
        var root = doc.RootElement;
        var header = new RecordingHeader
        {
            Version = root.GetProperty("version").GetString() ?? "",
            Build = root.GetProperty("build").GetString() ?? "",
            Content = root.GetProperty("content").GetString() ?? "",
            Seed = root.GetProperty("seed").GetInt32(),
            FrameSeconds = root.GetProperty("frameSeconds").GetSingle(),
            Start = DateTime.Parse(root.GetProperty("start").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        };
        foreach (var p in root.GetProperty("checksumParts").EnumerateArray()) header.ChecksumParts.Add(p.GetString() ?? "");
        foreach (var p in root.GetProperty("run").EnumerateObject()) header.Run[p.Name] = p.Value.GetString() ?? "";
        return header;
    }
}

/// <summary>A recording that cannot be played: not one, damaged, or of another program.</summary>
public sealed class RecordingRefused(string message) : Exception(message);

/// <summary>
/// A run's inputs and outside answers, frame by frame, with checksums of its state: what
/// <see cref="RunRecorder"/> writes and <see cref="RunPlayer"/> plays back.
/// </summary>
/// <remarks>
/// The file is a short mark, then blocks, each with a kind, a length and a check of its own: the
/// header (JSON), blocks of frames (compressed events), and an end. A block that fails its check is
/// damage; a recording that stops without its end (a bug report's, a crashed run's) plays as far as
/// its last whole block.
/// </remarks>
public sealed class Recording
{
    internal static readonly byte[] Mark = "CROPTOWN-REC1\n"u8.ToArray();
    internal const byte HeaderBlock = 1, FramesBlock = 2, EndBlock = 3;
    private const int MaxBlockBytes = 64 * 1024 * 1024;
    internal const byte InputEvent = 1, LengthEvent = 2, AnswerEvent = 3, ShiftEvent = 4, ReachEvent = 5, ChecksumEvent = 6;

    public RecordingHeader Header { get; private set; } = new();
    public List<(long Frame, FrameInput Input)> Inputs { get; } = new();
    public List<(long Frame, float Seconds)> Lengths { get; } = new();
    public List<HttpAnswer> Answers { get; } = new();
    public List<(long Frame, TimeSpan Shift)> Shifts { get; } = new();
    public List<(long Frame, Reachability Value)> Reach { get; } = new();
    public List<(long Frame, ulong[] Parts)> Checksums { get; } = new();

    private int lastMicro;

    /// <summary>The last frame the recording holds.</summary>
    public long LastFrame { get; private set; }

    /// <summary>Whether the recording has its end; one cut short plays as far as it goes.</summary>
    public bool Complete { get; private set; }

    /// <summary>Reads a whole recording; <see cref="RecordingRefused"/> says why one cannot be played.</summary>
    public static Recording Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingRefused($"The recording {path} cannot be read: {e.Message}");
        }
        return Read(bytes, path);
    }

    public static Recording Read(byte[] bytes, string name)
    {
        if (!bytes.AsSpan().StartsWith(Mark)) throw new RecordingRefused($"{name} is not a Croptown recording.");
        var recording = new Recording();
        int at = Mark.Length;
        bool hasHeader = false;
        while (at < bytes.Length)
        {
            int start = at;
            if (!TryBlock(bytes, ref at, out byte kind, out var payload))
            {
                if (!hasHeader) throw new RecordingRefused($"{name} is damaged in its header (byte {start}); it is not replayed.");
                if (at < 0)
                    throw new RecordingRefused($"{name} is damaged after frame {recording.LastFrame} (byte {start}: the block's check does not match); it is not replayed.");
                Log.Warning($"{name} stops in the middle of a block after frame {recording.LastFrame}; the frames before it are played.");
                break;
            }
            try
            {
                switch (kind)
                {
                    case HeaderBlock when !hasHeader:
                        recording.Header = RecordingHeader.FromJson(payload);
                        hasHeader = true;
                        break;
                    case FramesBlock when hasHeader: recording.ReadFrames(payload); break;
                    case EndBlock when hasHeader:
                        recording.LastFrame = new BinaryReader(new MemoryStream(payload.ToArray())).Read7BitEncodedInt64();
                        recording.Complete = true;
                        break;
                    default: throw new InvalidDataException($"a block of kind {kind} where it cannot be");
                }
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or JsonException or KeyNotFoundException or FormatException or InvalidOperationException)
            {
                throw new RecordingRefused($"{name} is damaged after frame {recording.LastFrame} (byte {start}: {e.Message}); it is not replayed.");
            }
            if (recording.Complete) break;
        }
        if (!hasHeader) throw new RecordingRefused($"{name} has no header; it is not replayed.");
        return recording;
    }

    /// <summary>One block; false when it is cut short (at stays ≥ 0) or fails its check (at is set below 0).</summary>
    private static bool TryBlock(byte[] bytes, ref int at, out byte kind, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        kind = 0;
        var r = new BinaryReader(new MemoryStream(bytes, at, bytes.Length - at));
        int length;
        try
        {
            kind = r.ReadByte();
            length = r.Read7BitEncodedInt();
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException) { return false; }
        int body = at + (int)r.BaseStream.Position;
        if (length < 0 || (long)body + length + Check.Length > bytes.Length) return false;
        var check = Check.Of(bytes.AsSpan(at, body - at + length));
        if (!check.AsSpan().SequenceEqual(bytes.AsSpan(body + length, Check.Length)))
        {
            at = -1;
            return false;
        }
        payload = bytes.AsSpan(body, length);
        at = body + length + Check.Length;
        return true;
    }

    private void ReadFrames(ReadOnlySpan<byte> block)
    {
        var outer = new BinaryReader(new MemoryStream(block.ToArray()));
        long frame = outer.Read7BitEncodedInt64();
        long last = outer.Read7BitEncodedInt64();
        using var inflated = new DeflateStream(outer.BaseStream, CompressionMode.Decompress);
        var events = new MemoryStream();
        var chunk = new byte[16 * 1024];
        for (int read; (read = inflated.Read(chunk)) > 0;)
        {
            // A block is a few seconds of play; one that unpacks to this much is no recording's.
            if (events.Length + read > MaxBlockBytes) throw new InvalidDataException($"a block that unpacks to more than {MaxBlockBytes / (1024 * 1024)} MB");
            events.Write(chunk, 0, read);
        }
        events.Position = 0;
        var r = new BinaryReader(events, Encoding.UTF8);
        var input = Inputs.Count > 0 ? Inputs[^1].Input : new FrameInput { Typed = "" };
        while (events.Position < events.Length)
        {
            frame += r.Read7BitEncodedInt64();
            byte tag = r.ReadByte();
            switch (tag)
            {
                case InputEvent:
                    input = FrameInput.ReadChanges(r, input);
                    Inputs.Add((frame, input));
                    break;
                case LengthEvent:
                    lastMicro += UnZigZag(r.Read7BitEncodedInt());
                    Lengths.Add((frame, lastMicro / 1e6f));
                    break;
                case AnswerEvent:
                    long call = r.Read7BitEncodedInt64();
                    string method = r.ReadString(), url = r.ReadString();
                    int status = r.Read7BitEncodedInt();
                    bool failed = r.ReadBoolean();
                    string text = r.ReadString();
                    Answers.Add(new HttpAnswer(call, frame, method, url, status, failed ? null : text, failed ? text : null));
                    break;
                case ShiftEvent: Shifts.Add((frame, TimeSpan.FromTicks(r.ReadInt64()))); break;
                case ReachEvent: Reach.Add((frame, (Reachability)r.ReadByte())); break;
                case ChecksumEvent:
                    var parts = new ulong[Header.ChecksumParts.Count];
                    for (int i = 0; i < parts.Length; i++) parts[i] = r.ReadUInt64();
                    Checksums.Add((frame, parts));
                    break;
                default: throw new InvalidDataException($"an event of kind {tag} at frame {frame}");
            }
        }
        LastFrame = Math.Max(LastFrame, last);
    }

    /// <summary>A signed number as an unsigned one that stays small when it is near 0 either way.</summary>
    internal static int ZigZag(int v) => (v << 1) ^ (v >> 31);
    internal static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    /// <summary>A block's check: the first bytes of its SHA-256, enough to tell damage from chance.</summary>
    internal static class Check
    {
        public const int Length = 8;
        public static byte[] Of(ReadOnlySpan<byte> data) => SHA256.HashData(data)[..Length];
    }

    /// <summary>Appends one block to <paramref name="output"/>.</summary>
    internal static void WriteBlock(Stream output, byte kind, ReadOnlySpan<byte> payload)
    {
        var head = new MemoryStream();
        var w = new BinaryWriter(head);
        w.Write(kind);
        w.Write7BitEncodedInt(payload.Length);
        w.Flush();
        var all = new byte[head.Length + payload.Length];
        head.ToArray().CopyTo(all, 0);
        payload.CopyTo(all.AsSpan((int)head.Length));
        output.Write(all);
        output.Write(Check.Of(all));
    }
}

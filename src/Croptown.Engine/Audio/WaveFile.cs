/*
 * Builds a whole WAV image in memory, a fixed header followed by the clip's samples turned to
 * 16-bit by ToPcm, then hands it to the stream in one write.
 */
using System.Buffers.Binary;

namespace Croptown.Engine;

/// <summary>A clip as a 16-bit PCM WAV file, the form every sound tool reads.</summary>
public static class WaveFile
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE, 24 of the fmt chunk and 8 of the data chunk's header; the offsets in
    /// Write depend on this layout.
    /// </summary>
    private const int HeaderBytes = 44;

    /// <summary>A sample as 16-bit PCM: −1 to 1 onto −32767 to 32767, anything beyond held at the limit.</summary>
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static void Write(AudioClip clip, Stream to)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * sizeof(short);
        var bytes = new byte[HeaderBytes + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 100 stereo frames give 400 data bytes,
        // so 436 here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderBytes - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.Channels * sizeof(short)));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + 2 * i)..], ToPcm(samples[i]));
        // The stream is left open for the caller to close.
        to.Write(bytes);
    }
}

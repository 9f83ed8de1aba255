namespace Croptown.Engine;

/// <summary>
/// The sound output that <see cref="AudioService"/> drives. A voice is one clip playing from its start;
/// the device mixes as many as are started. Every call comes from the game thread.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning at <paramref name="volume"/> (0 to 1), repeating it
    /// without end when <paramref name="loop"/> is set, at <paramref name="pitch"/> times its speed (and
    /// pitch; 1 plays it as recorded). Returns the voice's id, never 0; 0 means the device could not play
    /// the clip.
    /// </summary>
    int Start(AudioClip clip, float volume, bool loop, float pitch);

    void SetVolume(int voice, float volume);

    /// <summary>Silences a voice at once; stopping one that has ended does nothing.</summary>
    void Stop(int voice);

    /// <summary>False once a voice has ended or been stopped, and for ids the device does not know.</summary>
    bool IsPlaying(int voice);

    /// <summary>
    /// Runs at the start of every frame with the real seconds the last frame took: the place to retire
    /// finished voices, restart looping ones and refill streams.
    /// </summary>
    void Update(float realDelta);
}

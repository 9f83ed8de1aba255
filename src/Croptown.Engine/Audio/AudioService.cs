namespace Croptown.Engine;

/// <summary>
/// Holds the world's sound output and moves it on at the start of every frame, in real time: sound
/// does not slow down with the time scale. Sources find it on their own; a world without one gets a
/// silent <see cref="NullAudioDevice"/> the first time a source needs it.
/// </summary>
public sealed class AudioService : WorldService
{
    public AudioService(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }

    protected internal override void BeginFrame() => Device.Update(World.Time.UnscaledDelta);

    internal static AudioService Of(World world) =>
        world.GetService<AudioService>() ?? world.AddService(new AudioService(new NullAudioDevice()));
}

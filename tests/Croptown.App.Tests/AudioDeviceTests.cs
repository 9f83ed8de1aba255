/*
 * Checks when the sound-card probe gives a reason not to ask the audio library, by pointing it at
 * a temporary folder in place of the system's device directory and card list. Each case creates
 * just the pieces it names, so a missing path is an input too.
 */
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

public class AudioDeviceTests
{
    [Theory]
    [InlineData(false, null, "snd is missing")]
    [InlineData(true, "--- no soundcards ---\n", "lists none")]
    [InlineData(true, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null)]
    [InlineData(true, null, null)]
    public void Without_a_sound_card_the_audio_library_is_not_asked(bool devices, string? cards, string? reason)
    {
        // Off Linux, or with a non-empty PULSE_SERVER, the cases return here and pass without
        // checking anything.
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return;
        var folder = Directory.CreateTempSubdirectory("croptown-sound").FullName;
        try
        {
            string dev = Path.Combine(folder, "snd"), proc = Path.Combine(folder, "cards");
            if (devices) Directory.CreateDirectory(dev);
            // With null cards the list file does not exist; if the device folder does, no reason
            // is expected.
            if (cards is not null) File.WriteAllText(proc, cards);
            var why = RaylibAudioDevice.NoSoundCardReason(proc, dev);
            if (reason is null) Assert.Null(why);
            else Assert.Contains(reason, why);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

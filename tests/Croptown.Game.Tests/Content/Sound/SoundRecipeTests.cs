using Croptown.Game.Content.Sound;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.Content.Sound;

public class SoundRecipeTests
{
    [Fact]
    public void The_sound_list_has_one_clip_per_name_in_the_order_of_the_names()
    {
        var clips = SoundRecipes.SoundList();
        var names = Enum.GetValues<SoundId>();
        Assert.Equal(names.Length, clips.Length);
        Assert.True(clips.Length >= 12);
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(i, (int)names[i]);
            Assert.Equal(names[i].ToString().ToLowerInvariant(), clips[i].Name);
        }
    }
}

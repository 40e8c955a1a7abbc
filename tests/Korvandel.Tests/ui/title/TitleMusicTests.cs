using Korvandel.Tests.presentation;

namespace Korvandel.Tests.ui.title;

public sealed class TitleMusicTests
{
    // A battle left while its music faded out, or in the silence between tracks, left the volume at 0.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTitleSetsTheMusicVolumeBackWhenItStarts(bool midFade)
    {
        using var title = new TitleFixture(beforeLoad: () =>
        {
            Audio.Backend = new RecordingAudio();
            var audio = AudioManager.GetInstance();
            audio.SetMusicVolume(0f);
            if (midFade)
                audio.FadeMusicTo(0f, 5f);
        });
        title.Step(30);

        var music = AudioManager.GetInstance();
        Assert.True(music.GetMusicVolume() > 0f);
        Assert.Equal(music.maxMusicVolume * AudioManager.VolumeScale_Music, music.GetMusicVolume(), 3);
    }
}

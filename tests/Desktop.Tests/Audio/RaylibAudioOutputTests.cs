using Pavo.Desktop.Audio;

namespace Pavo.Desktop.Tests.Audio;

public class RaylibAudioOutputTests
{
    [Theory]
    // Raylib 5.5 mixes its pan value into the left channel: 1 is full left, 0 full right.
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Stereo_pan_is_turned_into_Raylibs_range(float engine, float raylib)
    {
        Assert.Equal(raylib, RaylibAudioOutput.ToRaylibPan(engine), 0.0001f);
    }
}

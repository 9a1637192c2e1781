using DispatchDesk.Platform.Audio;
using DispatchDesk.Platform.Core;
using Xunit;

namespace DispatchDesk.Platform.Tests.Audio;

/// <summary>The player's volumes scale what each source is set to, per channel and over all, and never stand in for it.</summary>
public class ChannelVolumeTests
{
    // A source's own volume (the levels the game sets: full music, the office noise, the ducked ambience), its
    // channel, and the player's master and channel volumes.
    public static TheoryData<float, SoundChannel, float, float> Table()
    {
        var table = new TheoryData<float, SoundChannel, float, float>();
        foreach (float level in new[] { 1f, 0.35f, 0.1f })
            foreach (var channel in new[] { SoundChannel.Music, SoundChannel.Effects })
                foreach (float master in new[] { 1f, 0.5f, 0f })
                    foreach (float own in new[] { 1f, 0.25f, 0f })
                        table.Add(level, channel, master, own);
        return table;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void A_source_is_heard_at_its_level_times_its_channel_and_the_master(float level, SoundChannel channel, float master, float channelVolume)
    {
        AudioSource music = null!, effect = null!;
        using var world = new AudioWorld(() =>
        {
            music = new SceneObject("Music").AddComponent<AudioSource>();
            music.Channel = SoundChannel.Music;
            effect = new SceneObject("Effect").AddComponent<AudioSource>();
            (channel == SoundChannel.Music ? music : effect).Clip = Clips.Constant("Tone", 0.5f, 1000);
        });
        var playing = channel == SoundChannel.Music ? music : effect;
        playing.Volume = level;
        world.Mixer.MasterVolume = master;
        world.Mixer.SetChannelVolume(channel, channelVolume);
        // The other channel's volume must not reach this source.
        world.Mixer.SetChannelVolume(channel == SoundChannel.Music ? SoundChannel.Effects : SoundChannel.Music, 0.9f);

        Assert.Equal(0.5f * level * master * channelVolume, world.Render(4)[3], 5);
        Assert.Equal(level, playing.Volume);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_outside_the_range_is_held_to_it(float asked, float held)
    {
        using var world = new AudioWorld(() => { });
        world.Mixer.MasterVolume = asked;
        world.Mixer.SetChannelVolume(SoundChannel.Music, asked);
        Assert.Equal(held, world.Mixer.MasterVolume);
        Assert.Equal(held, world.Mixer.ChannelVolume(SoundChannel.Music));
    }
}

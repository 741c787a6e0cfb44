/*
 * Covers the conversion between decibels and linear gain, and the mixer whose faders are set in
 * decibels. The conversion cases pin the formula together with its limits at both ends. The mixer
 * tests start from AudioMixer.CreateDefault, set faders through their exposed names, and read back
 * either the stored value or a group's EffectiveGain.
 */
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

public class DecibelAndMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. At -80 the formula would give 0.0001, but the result
    /// must be 0, a difference five decimals still show. NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)] // faders stop at +20
    [InlineData(-79.9f, 0.00010116f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_to_gain_with_minus_80_as_true_silence(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(db), 5);
    }

    /// <summary>
    /// Zero, negative and NaN gains have no usable logarithm and land on the -80 floor instead of
    /// minus infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Gain_to_decibels_never_goes_below_minus_80(float gain, float db)
    {
        Assert.Equal(db, Decibels.FromLinear(gain), 3);
    }

    /// <summary>
    /// The gains lie between the limits of 0.0001 and 10; outside them clamping would make the
    /// round trip lossy.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Gain_survives_a_round_trip_through_decibels(float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(Decibels.FromLinear(gain)), 4);
    }

    [Fact]
    public void Exposed_parameters_read_back_clamped_and_unknown_names_are_refused()
    {
        var mixer = AudioMixer.CreateDefault();

        Assert.True(mixer.SetFloat("MusicVolume", -12.5f));
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(-12.5f, music);

        // An out-of-range value is accepted and clamped, so SetFloat returns true; false is kept
        // for unknown names.
        Assert.True(mixer.SetFloat("SoundVolume", -300f));
        mixer.GetFloat("SoundVolume", out var sound);
        Assert.Equal(Decibels.Silence, sound);

        Assert.True(mixer.SetFloat("SoundVolume", float.NaN));
        mixer.GetFloat("SoundVolume", out sound);
        Assert.Equal(Decibels.Silence, sound);

        Assert.False(mixer.SetFloat("NoSuchVolume", -3f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out var none));
        Assert.Equal(0f, none);
        Assert.False(mixer.GetFloat("musicvolume", out _)); // names are exact
    }

    [Fact]
    public void A_group_gain_is_the_product_of_its_faders_up_to_master()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("MasterVolume", -6.0206f);
        mixer.SetFloat("SoundVolume", -6.0206f);

        // Master and sound faders at half each give 0.5 × 0.5. Music does not pass through the
        // sound fader and keeps the master's 0.5.
        Assert.Equal(0.25f, mixer.FindGroup(AudioMixer.UIGroup)!.EffectiveGain, 4);
        Assert.Equal(0.25f, mixer.FindGroup(AudioMixer.EffectsGroup)!.EffectiveGain, 4);
        Assert.Equal(0.5f, mixer.FindGroup(AudioMixer.MusicGroup)!.EffectiveGain, 4);

        // Building the mixer wrongly throws: a name already taken, an unknown parent, or a
        // parameter for an unknown group.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Voices", "Nowhere"));
        Assert.Throws<ArgumentException>(() => mixer.Expose("VoiceVolume", "Nowhere"));
    }
}

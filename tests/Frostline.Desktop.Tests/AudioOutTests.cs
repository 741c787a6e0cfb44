using System.Buffers.Binary;
using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.Desktop.Tests;

/// <summary>--audio-out as the window's loop drives it: the file follows the game's own clock, paused or not.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostline-audio-out-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the pause menu: game time stands, the music and the clock go on
    public void A_second_of_frames_writes_a_second_of_the_mix_whatever_the_time_scale(float timeScale)
    {
        var path = Path.Combine(folder, "run.wav");
        var world = new World { RethrowErrors = true };
        world.Time.TimeScale = timeScale;
        var tone = new SceneObject("Tone").AddComponent<AudioSource>();
        tone.Clip = new AudioClip("quarter", 1000, 1, Enumerable.Repeat(0.25f, 4000).ToArray());
        tone.Loop = true;
        tone.IgnoreListenerPause = true;
        tone.Play();
        var audio = RaylibAudioOutput.Open(path);
        Assert.IsType<WavRecorder>(audio);
        world.GetSystem<AudioSystem>().SetOutput(audio);

        for (var i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
            RaylibAudioOutput.AfterFrame(audio, world);
        }
        world.GetSystem<AudioSystem>().SetOutput(null);

        Assert.StartsWith("1.0 s recorded", RaylibAudioOutput.Describe(audio));
        var bytes = File.ReadAllBytes(path);
        Assert.InRange(bytes.Length, 44 + (RaylibAudioOutput.Rate - 1) * 4, 44 + (RaylibAudioOutput.Rate + 1) * 4);
        Assert.Equal(bytes.Length - 44, (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        // The tone is there from the second frame on (the first publishes it).
        Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * RaylibAudioOutput.Rate / 2)), (short)8190, (short)8194);
    }
}

using System.Diagnostics;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Audio;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Levels;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// The sound device's side of the research station with a fight going on: its beds (wind, the
/// huts' hums, the hangar's creaks), the music, and 32 more positioned loops round the listener
/// (creatures, steps, doors), walls muffling some, the room reverb running. The figure is the
/// mixing time for one second of 48 kHz stereo, in 1024-frame buffers as the device asks.
/// </summary>
public sealed class AudioMixBenchmark : IBenchmark
{
    public string Name => "audio_mix_ms_per_second";
    public string Unit => "ms";
    public double Budget => 25;

    private const int Rate = 48000;
    private const int Buffer = 1024;

    public double Run()
    {
        // The beds' loops first, so every bed plays from the first frame.
        foreach (var bed in new[] { GameSounds.ColdWind, GameSounds.LampHum, GameSounds.MetalCreak, GameSounds.CaveDrips }) _ = bed.clip;
        var world = new World();
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation));
        var system = world.GetSystem<AudioSystem>();
        system.Mixer = GameAudio.CreateMixer();
        var ears = new SceneObject("Ears");
        ears.Transform.Position = new Vector3(0, 1.6f, 0);
        ears.AddComponent<AudioListener>();

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = GameSounds.LevelTrack(LevelType.ResearchStation).clip;
        music.Loop = true;
        music.OutputGroup = GameAudio.MusicGroup;
        music.Play();

        var clips = new[] { GameSounds.DoorOpen, GameSounds.StepsSnow[0], GameSounds.StepsMetal[1], GameSounds.Heartbeat, GameSounds.LampHum, GameSounds.ScareSting }
            .Select(s => s.clip!).ToArray();
        var rng = new Random(12);
        for (var i = 0; i < 32; i++)
        {
            var obj = new SceneObject("Voice" + i);
            var a = rng.NextSingle() * MathF.Tau;
            obj.Transform.Position = ears.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (2f + rng.NextSingle() * 25f);
            var s = obj.AddComponent<AudioSource>();
            s.Clip = clips[i % clips.Length];
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MaxDistance = 40f;
            s.Pitch = 0.9f + rng.NextSingle() * 0.2f;
            s.OutputGroup = GameAudio.EffectsGroup;
            s.Play();
        }
        world.Run(5, 0.02f);
        var voices = system.VoiceCount;
        var muffled = world.Scenes.ActiveScene.AllObjects().Select(o => o.GetComponent<AudioSource>()).Count(s => s is { Occlusion: > 0.5f });

        var buffer = new float[Buffer * 2];
        // Warm-up: past the runtime's re-compilations of the mixing loop.
        for (var i = 0; i < 300; i++) system.Mix(buffer, Rate);
        // Five runs of ten seconds; the median, since the machine is shared.
        const double seconds = 10;
        var blocks = (int)(seconds * Rate / Buffer);
        var stepping = new Stopwatch();
        var perFrame = 0.02 * Rate / Buffer;
        var owed = 0.0;
        var runs = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            var mixing = new Stopwatch();
            for (var b = 0; b < blocks; b++)
            {
                mixing.Start();
                system.Mix(buffer, Rate);
                mixing.Stop();
                // The game's frames run alongside: the listener turns, the sources are republished.
                owed += 1;
                if (owed >= perFrame)
                {
                    owed -= perFrame;
                    ears.Transform.Rotation = MathUtil.Euler(0, b * 0.5f, 0);
                    stepping.Start();
                    world.Step(0.02f);
                    stepping.Stop();
                }
            }
            runs.Add(mixing.Elapsed.TotalMilliseconds / seconds);
        }
        runs.Sort();
        Console.WriteLine(FormattableString.Invariant(
            $"bench: audio mix of the research station, {voices} voices ({muffled} behind walls), zone {system.CurrentZone?.Preset.Name ?? "none"}; runs {string.Join(", ", runs.Select(r => r.ToString("0.0")))} ms per second; game frames {stepping.Elapsed.TotalMilliseconds / (5 * seconds / 0.02):0.000} ms each"));
        if (world.Errors.Count > 0) throw new InvalidOperationException("the level raised errors: " + world.Errors[0]);
        return runs[runs.Count / 2];
    }
}

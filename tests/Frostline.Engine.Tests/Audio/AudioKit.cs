using System.Numerics;
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

/// <summary>A world with a listener at the origin looking down +Z, and clips whose level is easy to read back.</summary>
internal sealed class AudioKit
{
    /// <summary>Clips and the mix run at the same low rate, so one output frame is one clip frame.</summary>
    public const int Rate = 1000;

    public AudioKit(bool withListener = true)
    {
        World = new World { RethrowErrors = true };
        System = World.GetSystem<AudioSystem>();
        if (withListener) Listener = new SceneObject("Ears").AddComponent<AudioListener>();
    }

    public World World { get; }
    public AudioSystem System { get; }
    public AudioListener? Listener { get; }

    /// <summary>A mono clip holding one value throughout.</summary>
    public static AudioClip Level(float value, float seconds, string name = "level") =>
        new(name, Rate, 1, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>Sample i holds i / 10000: the mix shows where the cursor is.</summary>
    public static AudioClip Ramp(int frames) =>
        new("ramp", Rate, 1, Enumerable.Range(0, frames).Select(i => i / 10000f).ToArray());

    public AudioSource Source(AudioClip clip, Vector3? at = null, string name = "Source", Action<AudioSource>? setup = null)
    {
        var obj = new SceneObject(name);
        if (at.HasValue) obj.Transform.Position = at.Value;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        setup?.Invoke(s);
        return s;
    }

    /// <summary>Mixes one buffer and returns it (left, right interleaved).</summary>
    public float[] Mix(int frames = 64)
    {
        var buffer = new float[frames * 2];
        System.Mix(buffer, Rate);
        return buffer;
    }

    /// <summary>Left and right level of the last frame of a fresh buffer, after gain ramps settle.</summary>
    public (float left, float right) Levels()
    {
        Mix(16);
        var b = Mix(16);
        return (b[^2], b[^1]);
    }
}

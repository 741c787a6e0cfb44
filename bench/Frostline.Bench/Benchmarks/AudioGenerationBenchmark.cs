using Frostline.Content.Audio;

namespace Frostline.Bench.Benchmarks;

/// <summary>Making every sound and track of the game from nothing, one after another on one thread.</summary>
public sealed class AudioFullSetBenchmark : IBenchmark
{
    public string Name => "audio_full_set";
    public string Unit => "ms";
    public double Budget => 2000;

    public double Run() => Program.MedianMilliseconds(() => new SoundCatalogue().MakeAll(parallel: false), warmup: 1, runs: 5);
}

/// <summary>The same with the clips made side by side, as a loader warming them would.</summary>
public sealed class AudioFullSetParallelBenchmark : IBenchmark
{
    public string Name => "audio_full_set_parallel";
    public string Unit => "ms";
    public double Budget => 500;

    public double Run() => Program.MedianMilliseconds(() => new SoundCatalogue().MakeAll(parallel: true), warmup: 1, runs: 5);
}

/// <summary>The longest single wait the game sees: the menu theme, made when the splash screen starts the music.</summary>
public sealed class AudioMenuThemeBenchmark : IBenchmark
{
    public string Name => "audio_menu_theme";
    public string Unit => "ms";
    public double Budget => 250;

    public double Run() => Program.MedianMilliseconds(() => _ = new SoundCatalogue().MenuTheme.clip, warmup: 1, runs: 7);
}

/// <summary>Memory held by every clip once all have played.</summary>
public sealed class AudioFullSetMemoryBenchmark : IBenchmark
{
    public string Name => "audio_full_set_memory";
    public string Unit => "MB";
    public double Budget => 128;

    public double Run()
    {
        var catalogue = new SoundCatalogue();
        catalogue.MakeAll();
        var samples = catalogue.AllSounds.Sum(s => (long)s.clip!.Samples.Length) + catalogue.AllMusic.Sum(m => (long)m.clip!.Samples.Length);
        return samples * sizeof(float) / (1024.0 * 1024.0);
    }
}

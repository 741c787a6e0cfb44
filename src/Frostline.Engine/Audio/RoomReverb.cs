namespace Frostline.Engine.Audio;

/// <summary>
/// The effects send's reverb: per ear a pre-delay, four damped feedback combs in parallel and two
/// all-passes in series (the ears' delays differ a little, which spreads the tail). The combs'
/// lengths stay fixed, so a change of space never clicks: only their feedback, damping and the
/// wet level glide to the new preset. Allocates only when the rate changes.
/// </summary>
internal sealed class RoomReverb
{
    // Delays in samples at 44.1 kHz; mutually prime so the echoes don't pile up.
    private static readonly int[] CombTuning = { 1116, 1277, 1422, 1557 };
    private static readonly int[] AllPassTuning = { 556, 341 };
    private const int Spread = 23;
    private const float AllPassGain = 0.5f;
    private const float MaxPreDelay = 0.1f;
    private const float GlideSeconds = 0.25f;

    private int rate;
    private bool idle;
    private readonly Ear left = new(), right = new();
    private float decay = 0.5f, damping = 0.5f, wet, preDelay;
    private float targetDecay = 0.5f, targetDamping = 0.5f, targetWet, targetPreDelay;

    /// <summary>What the reverb glides to; none fades the wet level out and lets the tail ring down.</summary>
    public void Target(ReverbPreset? preset)
    {
        if (preset == null)
        {
            targetWet = 0;
            return;
        }
        targetDecay = Math.Clamp(preset.DecaySeconds, 0.05f, 20f);
        targetDamping = Math.Clamp(preset.Damping, 0f, 0.95f);
        targetWet = Math.Clamp(preset.Wet, 0f, 2f);
        targetPreDelay = Math.Clamp(preset.PreDelaySeconds, 0f, MaxPreDelay);
    }

    /// <summary>
    /// Adds the reverb of <paramref name="send"/> (mono, one value per frame) into the interleaved
    /// stereo <paramref name="output"/>; <paramref name="send"/> is consumed.
    /// </summary>
    public void Process(Span<float> send, Span<float> output, int sampleRate)
    {
        if (sampleRate != rate) Prepare(sampleRate);
        if (wet == 0 && targetWet == 0)
        {
            // Silent and staying so: nothing to ring, nothing to pay for.
            if (!idle)
            {
                left.Clear();
                right.Clear();
                idle = true;
            }
            return;
        }
        idle = false;
        var frames = send.Length;
        // Glide once per block: blocks are a few milliseconds long.
        var k = 1f - MathF.Exp(-frames / (GlideSeconds * rate));
        decay += (targetDecay - decay) * k;
        damping += (targetDamping - damping) * k;
        var wetFrom = wet;
        wet += (targetWet - wet) * k;
        if (MathF.Abs(targetWet - wet) < 1e-4f) wet = targetWet;
        preDelay += (targetPreDelay - preDelay) * k;
        left.Tune(decay, damping, rate);
        right.Tune(decay, damping, rate);
        var delay = Math.Clamp((int)(preDelay * rate), 0, left.PreDelayLength - 1);
        var dw = (wet - wetFrom) / Math.Max(1, frames);
        var w = wetFrom;
        for (var f = 0; f < frames; f++)
        {
            w += dw;
            var x = send[f];
            output[2 * f] += left.Next(x, delay) * w;
            output[2 * f + 1] += right.Next(x, delay) * w;
        }
    }

    private void Prepare(int sampleRate)
    {
        rate = sampleRate;
        var scale = sampleRate / 44100f;
        left.Allocate(scale, 0, sampleRate);
        right.Allocate(scale, Spread, sampleRate);
    }

    private sealed class Ear
    {
        private float[][] combs = Array.Empty<float[]>();
        private int[] combAt = Array.Empty<int>();
        private float[] combStore = Array.Empty<float>();
        private float[] feedback = Array.Empty<float>();
        private float[] inputGain = Array.Empty<float>();
        private float[][] allPasses = Array.Empty<float[]>();
        private int[] allPassAt = Array.Empty<int>();
        private float[] pre = Array.Empty<float>();
        private int preAt;
        private float damp;

        public int PreDelayLength => pre.Length;

        public void Allocate(float scale, int spread, int sampleRate)
        {
            combs = CombTuning.Select(n => new float[Math.Max(1, (int)((n + spread) * scale))]).ToArray();
            combAt = new int[combs.Length];
            combStore = new float[combs.Length];
            feedback = new float[combs.Length];
            inputGain = new float[combs.Length];
            allPasses = AllPassTuning.Select(n => new float[Math.Max(1, (int)((n + spread) * scale))]).ToArray();
            allPassAt = new int[allPasses.Length];
            pre = new float[Math.Max(2, (int)(MaxPreDelay * sampleRate) + 1)];
            preAt = 0;
        }

        public void Tune(float decaySeconds, float damping, int sampleRate)
        {
            damp = damping;
            for (var i = 0; i < combs.Length; i++)
            {
                // Each pass round a comb loses 60 dB over the decay time.
                var g = MathF.Pow(10f, -3f * combs[i].Length / (decaySeconds * sampleRate));
                feedback[i] = g;
                // Longer tails store more energy; scaling the input keeps their loudness alike.
                inputGain[i] = MathF.Sqrt(1f - g * g) * 0.5f;
            }
        }

        public float Next(float x, int delay)
        {
            pre[preAt] = x;
            var read = preAt - delay;
            if (read < 0) read += pre.Length;
            var input = pre[read];
            if (++preAt == pre.Length) preAt = 0;

            var sum = 0f;
            for (var i = 0; i < combs.Length; i++)
            {
                var buffer = combs[i];
                var at = combAt[i];
                var y = buffer[at];
                combStore[i] = y * (1f - damp) + combStore[i] * damp;
                buffer[at] = input * inputGain[i] + combStore[i] * feedback[i];
                if (++at == buffer.Length) at = 0;
                combAt[i] = at;
                sum += y;
            }
            for (var i = 0; i < allPasses.Length; i++)
            {
                var buffer = allPasses[i];
                var at = allPassAt[i];
                var stored = buffer[at];
                var y = stored - sum;
                buffer[at] = sum + stored * AllPassGain;
                if (++at == buffer.Length) at = 0;
                allPassAt[i] = at;
                sum = y;
            }
            // Denormals crawl on some CPUs once a tail dies away.
            return MathF.Abs(sum) < 1e-20f ? 0f : sum;
        }

        public void Clear()
        {
            foreach (var c in combs) Array.Clear(c);
            foreach (var a in allPasses) Array.Clear(a);
            Array.Clear(combStore);
            Array.Clear(pre);
        }
    }
}

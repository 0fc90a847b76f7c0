namespace Fledgling.Tools.SoundGen;

/// <summary>A tiny synthesiser: oscillators, noise, envelopes and a one-pole filter over float buffers.</summary>
public sealed class Synth(int sampleRate, int seed)
{
    private readonly Random random = new(seed);

    public int SampleRate { get; } = sampleRate;

    public float[] Buffer(float seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    /// <summary>Adds a tone whose frequency glides from f0 to f1 (Hz); shape: sine, square, saw or triangle.</summary>
    public void Tone(float[] buffer, float start, float seconds, float f0, float f1, float gain, string shape = "sine", float attack = 0.005f, float decay = 8f, bool fadeOut = true)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 + (f1 - f0) * (i / (float)count);
            phase += f / SampleRate;
            double p = phase - Math.Floor(phase);
            float wave = shape switch
            {
                "square" => p < 0.5 ? 1f : -1f,
                "saw" => (float)(2 * p - 1),
                "triangle" => (float)(4 * Math.Abs(p - 0.5) - 1),
                _ => (float)Math.Sin(2 * Math.PI * p),
            };
            buffer[first + i] += wave * gain * Envelope(t, seconds, attack, decay, fadeOut);
        }
    }

    /// <summary>Adds noise through a low-pass filter with the given cutoff (Hz).</summary>
    public void Noise(float[] buffer, float start, float seconds, float cutoff, float gain, float attack = 0.002f, float decay = 10f, bool fadeOut = true)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), buffer.Length - first);
        float alpha = LowPassFactor(cutoff);
        float state = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            state += alpha * ((float)(random.NextDouble() * 2 - 1) - state);
            buffer[first + i] += state * gain * Envelope(t, seconds, attack, decay, fadeOut);
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max > 0f)
        {
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        }
        return buffer;
    }

    /// <summary>Fades both ends over a few milliseconds so one-shots start and stop without clicks.</summary>
    public float[] Declick(float[] buffer, float seconds = 0.004f)
    {
        int n = Math.Min((int)(seconds * SampleRate), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
        return buffer;
    }

    private float LowPassFactor(float cutoff) => (float)(1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate));

    /// <summary>Linear attack, then exponential decay at <paramref name="decay"/> per second (0 = sustain), then a 10 ms release.</summary>
    private static float Envelope(float t, float length, float attack, float decay, bool fadeOut)
    {
        float a = attack > 0f ? Math.Min(t / attack, 1f) : 1f;
        float d = decay > 0f ? (float)Math.Exp(-decay * t) : 1f;
        float release = fadeOut ? Math.Min((length - t) / 0.01f, 1f) : 1f;
        return a * d * Math.Max(release, 0f);
    }
}

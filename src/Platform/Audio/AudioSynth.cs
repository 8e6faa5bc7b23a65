namespace QuietHalls.Platform;

public enum SynthesisKind
{
    /// <summary>A sine at the frequency.</summary>
    Tone,
    /// <summary>A square wave at the frequency (alarms, beeps).</summary>
    Square,
    /// <summary>A burst of white noise that dies away.</summary>
    NoiseBurst,
    /// <summary>A footfall: a soft thump with filtered noise; the frequency is the floor's brightness
    /// (low for carpet, high for tiles).</summary>
    Footstep,
    /// <summary>One heartbeat, "lub-dub", lasting the clip; loop it for a pulse.</summary>
    Heartbeat,
}

public static class AudioSynth
{
    /// <summary>Synthesises a mono clip. The same arguments always give the same samples.</summary>
    public static AudioClip Synthesize(string name, SynthesisKind kind, float seconds, float frequency = 440f, float volume = 0.8f, int sampleRate = 22050, int seed = 1)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) { Log.Warning($"Synthesised sound {name}: length {seconds} s; made silent"); return AudioClip.Silent(name); }
        if (!float.IsFinite(frequency) || frequency <= 0f) frequency = 440f;
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0.8f;
        sampleRate = Math.Clamp(sampleRate, 8000, 96000);
        var n = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var data = new float[n];
        var rng = (uint)(seed * 747796405 + 2891336453);
        float Noise()
        {
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            return rng / (float)uint.MaxValue * 2f - 1f;
        }
        var dt = 1f / sampleRate;
        // Short fades at both ends: a clip that starts or stops at full level clicks.
        var fade = Math.Min(n / 4, (int)(0.005f * sampleRate));
        float low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            float s;
            switch (kind)
            {
                case SynthesisKind.Tone: s = MathF.Sin(MathF.Tau * frequency * t); break;
                case SynthesisKind.Square: s = MathF.Sin(MathF.Tau * frequency * t) >= 0f ? 0.6f : -0.6f; break;
                case SynthesisKind.NoiseBurst: s = Noise() * MathF.Exp(-t * 6f / seconds); break;
                case SynthesisKind.Footstep:
                {
                    var a = Math.Clamp(dt * MathF.Tau * frequency, 0f, 1f);
                    low += a * (Noise() - low);
                    var thump = MathF.Sin(MathF.Tau * 80f * t) * MathF.Exp(-t * 40f);
                    s = (0.8f * low * 3f + 0.6f * thump) * MathF.Exp(-t * 25f) * MathF.Min(1f, t * 500f);
                    break;
                }
                case SynthesisKind.Heartbeat:
                {
                    var beat = Beat(t, 0f, 1f) + Beat(t, MathF.Min(0.28f, seconds * 0.3f), 0.7f);
                    s = beat * MathF.Sin(MathF.Tau * 50f * t + 2f * MathF.Sin(MathF.Tau * 4f * t));
                    break;
                }
                default: s = 0f; break;
            }
            var env = 1f;
            if (i < fade) env = (float)i / fade;
            else if (i >= n - fade) env = (float)(n - 1 - i) / fade;
            data[i] = Math.Clamp(s * volume * env, -1f, 1f);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    private static float Beat(float t, float at, float strength)
    {
        var u = t - at;
        if (u < 0f) return 0f;
        return strength * MathF.Min(1f, u * 200f) * MathF.Exp(-u * 18f);
    }
}

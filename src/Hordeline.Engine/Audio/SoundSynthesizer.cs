/*
 * Renders each variant of a recipe by summing its layers into one float buffer, then scales the
 * loudest sample to the recipe's peak. Synthesize runs FindProblem first, and the rendering below
 * leans on those checks to keep its divisions and powers defined. One RandomSource per variant
 * supplies the spread factors and then the layers' noise in list order, so an extra draw or a
 * reordered layer can change every later random sample.
 */
namespace Hordeline.Engine.Audio;

/// <summary>Turns sound recipes into clips. The same recipe and seed always give the same samples.</summary>
public static class SoundSynthesizer
{
    /// <summary>The clips of a recipe: one, or its variants named "name#0", "name#1", ...</summary>
    public static AudioClip[] Synthesize(SoundRecipe recipe, int sampleRate, string where = "recipe")
    {
        if (FindProblem(recipe, sampleRate) is { } problem) throw new InvalidDataException($"{where}: {problem}");
        var clips = new AudioClip[recipe.variants];
        for (var v = 0; v < recipe.variants; v++)
        {
            // Variants stop at 32, far below 7919, so two different seed and variant pairs never
            // share a generator seed: seed 1 starts at 7919, seed 2 at 15838.
            var rng = new RandomSource((ulong)(uint)recipe.seed * 7919UL + (ulong)v);
            // The first variant is the recipe as written; the others spread around it.
            float Spread(float x) => v == 0 || x <= 0f ? 1f : rng.Range(1f - x, 1f + x);
            // A zero spread draws nothing, so turning one on also shifts the noise that Render
            // draws afterwards.
            var pitch = Spread(recipe.pitchSpread);
            var cutoff = Spread(recipe.cutoffSpread);
            var length = Spread(recipe.lengthSpread);
            var samples = Render(recipe, sampleRate, pitch, cutoff, length, rng);
            var name = recipe.variants == 1 ? recipe.name : $"{recipe.name}#{v}";
            var peak = 0f;
            foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The negated comparison also refuses a NaN peak, which MathF.Max carries through.
            if (!(peak > 1e-5f)) throw new InvalidDataException($"{where}: sound '{name}' comes out silent; check its layers' gains and envelopes");
            // A mix peaking at 2 with a recipe peak of 0.8 is multiplied by 0.4, so layer gains
            // set the balance between layers, not the final loudness.
            var k = recipe.peak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= k;
            clips[v] = new AudioClip(name, samples, sampleRate);
        }
        return clips;
    }

    /// <summary>What makes a recipe unplayable, as "sound 'name': what", or null when it can be made.</summary>
    public static string? FindProblem(SoundRecipe r, int sampleRate)
    {
        string At(string what) => $"sound '{r.name}': {what}";
        if (string.IsNullOrWhiteSpace(r.name)) return "a sound has no name";
        if (sampleRate is < 8000 or > 96000) return $"sample rate {sampleRate} must be 8000-96000";
        if (r.variants is < 1 or > 32) return At($"variants {r.variants} must be 1-32");
        if (r.duration is <= 0f or > 30f) return At($"duration {r.duration} must be above 0 and at most 30 s");
        if (r.peak is <= 0f or > 1f) return At($"peak {r.peak} must be above 0 and at most 1");
        if (r.loop && (r.loopFade <= 0f || r.loopFade > r.duration / 2)) return At($"loopFade {r.loopFade} must be above 0 and at most half the duration");
        if (r.layers is null || r.layers.Count == 0) return At("has no layers");
        for (var i = 0; i < r.layers.Count; i++)
        {
            var l = r.layers[i];
            string L(string what) => At($"layer {i}: {what}");
            if (l is null) return L("is empty");
            if (l.frequency <= 0f || l.frequencyEnd < 0f) return L("frequencies must be positive");
            if (l.filter != FilterKind.None && (l.cutoff <= 0f || l.cutoffEnd < 0f)) return L("filter cutoffs must be positive");
            // Checked even without a filter, because RenderLayer computes 1 / resonance for every
            // layer.
            if (l.resonance <= 0f) return L("resonance must be positive");
            if (l.attack < 0f || l.hold < 0f || l.decay < 0f || l.release < 0f || l.delay < 0f || l.duration < 0f)
                return L("times must not be negative");
            if (l.sustain is < 0f or > 1f) return L($"sustain {l.sustain} must be 0-1");
            if (l.curve <= 0f) return L("curve must be positive");
            // Unscaled values suffice here: a variant multiplies delay and duration by the same
            // length factor.
            if (l.delay >= r.duration) return L($"delay {l.delay} starts after the sound ends ({r.duration} s)");
        }
        return null;
    }

    /// <summary>
    /// Mixes all layers; a loop is rendered longer by its fade, which the length factor does not
    /// scale. With 2 s, a 0.5 s fade and 8000 Hz, total is 20000, n 16000 and f 4000.
    /// </summary>
    private static float[] Render(SoundRecipe r, int rate, float pitch, float cutoffScale, float lengthScale, RandomSource rng)
    {
        var duration = r.duration * lengthScale;
        var fade = r.loop ? r.loopFade : 0f;
        var total = (int)MathF.Ceiling((duration + fade) * rate);
        var mix = new float[total];
        foreach (var layer in r.layers)
            RenderLayer(layer, mix, rate, duration + fade, pitch, cutoffScale, lengthScale, rng);
        if (!r.loop) return mix;

        // Fold the overrun into the start: the loop's end then flows into its beginning.
        var n = (int)(duration * rate);
        var f = total - n;
        var outp = new float[n];
        Array.Copy(mix, outp, n);
        // The bound on n matters when a shortened variant has less body than fade.
        for (var i = 0; i < f && i < n; i++)
        {
            // Output starts almost wholly as mix[n], the sample that follows the loop's last one.
            // The squared weights add up to 1, which holds the power of unrelated noise steady
            // across the fade.
            var t = (i + 0.5f) / f;
            outp[i] = mix[i] * MathF.Sqrt(t) + mix[n + i] * MathF.Sqrt(1f - t);
        }
        return outp;
    }

    private static void RenderLayer(SoundLayer l, float[] mix, int rate, float soundLength, float pitch, float cutoffScale, float lengthScale, RandomSource rng)
    {
        var start = (int)(l.delay * lengthScale * rate);
        // A layer without its own duration also fills the loop's overrun, giving the crossfade
        // material to use.
        var length = l.duration > 0f ? l.duration * lengthScale : soundLength - l.delay * lengthScale;
        var count = Math.Min(mix.Length - start, (int)(length * rate));
        if (count <= 0) return;

        var f0 = l.frequency * pitch;
        // An end of 0 falls back to the start value, making the sweep ratio 1 and the pitch
        // constant.
        var f1 = (l.frequencyEnd > 0f ? l.frequencyEnd : l.frequency) * pitch;
        var c0 = l.cutoff * cutoffScale;
        var c1 = (l.cutoffEnd > 0f ? l.cutoffEnd : l.cutoff) * cutoffScale;
        // Kept below half the sample rate, where the tangent used for g would blow up.
        var nyquist = rate * 0.45f;
        var phase = 0.0;
        var dt = 1f / rate;
        // Pink noise (Kellet's economy filter) and brown noise (leaky integrator) state.
        float p0 = 0, p1 = 0, p2 = 0, brown = 0;
        // State-variable filter state and coefficients, refreshed every 16 samples as the cutoff sweeps.
        float ic1 = 0, ic2 = 0, g = 0, k = 1f / l.resonance, a1 = 0, a2 = 0, a3 = 0;
        var crackleChance = l.density / rate;

        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            var u = (float)i / count;
            float s;
            switch (l.source)
            {
                case LayerSource.White:
                    s = Noise(rng);
                    break;
                case LayerSource.Pink:
                    var w = Noise(rng);
                    p0 = 0.99765f * p0 + w * 0.0990460f;
                    p1 = 0.96300f * p1 + w * 0.2965164f;
                    p2 = 0.57000f * p2 + w * 1.0526913f;
                    s = (p0 + p1 + p2 + w * 0.1848f) * 0.25f;
                    break;
                case LayerSource.Brown:
                    // The 0.998 leak keeps the running sum from drifting without bound.
                    brown = (brown + Noise(rng) * 0.02f) * 0.998f;
                    s = brown * 3.5f;
                    break;
                case LayerSource.Crackle:
                    s = rng.value < crackleChance ? Noise(rng) : 0f;
                    break;
                default:
                    // Equal steps of u give equal pitch ratios: 880 to 220 Hz passes 440 halfway.
                    var f = f0 * MathF.Pow(f1 / f0, u);
                    if (l.vibratoDepth > 0f) f *= 1f + l.vibratoDepth * MathF.Sin(2f * MathF.PI * l.vibratoRate * t);
                    // Accumulating phase keeps the wave continuous while f changes; computing it
                    // as f * t would make it jump.
                    phase += f * dt;
                    phase -= Math.Floor(phase);
                    s = Wave(l.source, (float)phase);
                    break;
            }

            if (l.filter != FilterKind.None)
            {
                // True at index 0 as well, so the zeroed coefficients are never used.
                if ((i & 15) == 0)
                {
                    var fc = MathF.Min(nyquist, c0 * MathF.Pow(c1 / c0, u));
                    g = MathF.Tan(MathF.PI * fc / rate);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                var v3 = s - ic2;
                var v1 = a1 * ic1 + a2 * v3;
                var v2 = ic2 + a2 * ic1 + a3 * v3;
                // Both states change only after v1 and v2 are computed from the old ones. The
                // bandpass output is scaled by k so that resonance does not raise its peak gain.
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                s = l.filter switch
                {
                    FilterKind.Lowpass => v2,
                    FilterKind.Highpass => s - k * v1 - v2,
                    _ => v1 * k,
                };
            }

            // Passes the length after clipping to the buffer, so the release still finishes at the
            // layer's real end.
            var env = Envelope(l, t, count * dt, lengthScale);
            if (l.tremoloDepth > 0f) env *= 1f - l.tremoloDepth * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * l.tremoloRate * t));
            s *= env * l.gain;
            // Dividing by the second tanh maps an input of 1 to 1 at any drive; with drive 1, 0.5
            // becomes about 0.79.
            if (l.drive > 0f) s = MathF.Tanh(s * (1f + l.drive)) / MathF.Tanh(1f + l.drive);
            mix[start + i] += s;
        }
    }

    private static float Envelope(SoundLayer l, float t, float length, float scale)
    {
        var attack = l.attack * scale;
        var hold = l.hold * scale;
        var decay = l.decay * scale;
        float level;
        // A zero attack skips this branch, and so its division, since t starts at 0.
        if (t < attack) level = t / attack;
        else if (t < attack + hold) level = 1f;
        else if (decay > 0f && t < attack + hold + decay)
        {
            var x = (t - attack - hold) / decay;
            // With sustain 0.2 and curve 2, halfway through the decay gives 0.2 + 0.8 * 0.25 =
            // 0.4.
            level = l.sustain + (1f - l.sustain) * MathF.Pow(1f - x, l.curve);
        }
        else level = l.sustain;
        var release = l.release * scale;
        // Multiplies whatever stage is running, so a release may overlap the decay or even the
        // attack.
        if (release > 0f && t > length - release) level *= MathF.Max(0f, (length - t) / release);
        return level;
    }

    /// <summary>
    /// Keeps 24 bits, which a float holds exactly, giving values from -1 to just under 1.
    /// </summary>
    private static float Noise(RandomSource rng) => (rng.NextUInt() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>
    /// Expects a phase wrapped to one cycle; the last arm is the triangle, -1 at 0 and 1 at 0.5.
    /// </summary>
    private static float Wave(LayerSource source, float phase) => source switch
    {
        LayerSource.Sine => MathF.Sin(2f * MathF.PI * phase),
        LayerSource.Square => phase < 0.5f ? 1f : -1f,
        LayerSource.Saw => 2f * phase - 1f,
        _ => 1f - 4f * MathF.Abs(phase - 0.5f),
    };
}

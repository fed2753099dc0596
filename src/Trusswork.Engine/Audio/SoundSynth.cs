namespace Trusswork.Engine.Audio;

/// <summary>A chord of a music loop: MIDI note numbers for the melody voice and one bass note.</summary>
public sealed record LoopChord(int Bass, params int[] Notes);

/// <summary>
/// Makes sound clips in code: clicks, cracks, clangs, chimes, arpeggios, buzzes and seamless music loops.
/// Every clip starts from silence, ends in silence (loops: continue into their own start), has no DC offset
/// and peaks at -3 dBFS. The same arguments always give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level after normalising: -3 dBFS.</summary>
    public const float PeakLevel = 0.7079f;

    /// <summary>The frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    // ---------------------------------------------------------------- effects

    /// <summary>A short knock of a hard body: a resonant body note with a breath of noise on the strike.</summary>
    public static AudioClip Click(string name, double frequency, double decay = 0.025, double brightness = 0.5, int seed = 1)
    {
        var buf = Buffer(0.09 + decay * 4);
        var rng = new Random(seed);
        Partial(buf, 0, frequency, 1.0, decay, 0.0006);
        Partial(buf, 0, frequency * 2.57, 0.5 * brightness, decay * 0.6, 0.0004);
        Partial(buf, 0, frequency * 4.1, 0.25 * brightness, decay * 0.35, 0.0003);
        Noise(buf, 0, 0.006, 0.35 + 0.3 * brightness, Filter.BandPass(frequency * 2, 0.8), 0.0003, 0.0015, rng);
        return Finish(name, buf);
    }

    /// <summary>A wooden beam giving way: a crack of bright noise with splinters and a low thump under it.</summary>
    public static AudioClip WoodCrack(string name, int seed, double crackHz = 2200, double thumpHz = 95)
    {
        var buf = Buffer(0.55);
        var rng = new Random(seed);
        Noise(buf, 0, 0.18, 1.0, Filter.BandPass(crackHz, 0.9), 0.0008, 0.028, rng);
        Noise(buf, 0, 0.3, 0.2, Filter.BandPass(crackHz * 1.8, 0.8), 0.002, 0.045, rng);
        // The knock of the wood's body under the crack.
        Partial(buf, 0, thumpHz * 4.4, 0.45, 0.04, 0.001);
        var splinters = 4 + rng.Next(4);
        for (var i = 0; i < splinters; i++)
        {
            var at = 0.015 + rng.NextDouble() * 0.17;
            Noise(buf, Sample(at), 0.03, 0.25 + rng.NextDouble() * 0.45,
                Filter.BandPass(crackHz * (0.6 + rng.NextDouble()), 1.5), 0.0004, 0.005, rng);
        }
        Glide(buf, 0, 0.4, thumpHz * 1.6, thumpHz * 0.6, 0.9, [1.0, 0.25], 0.002, 0.09);
        return Finish(name, buf);
    }

    /// <summary>Iron struck hard: inharmonic partials ringing out at their own rates, with beating and a strike.</summary>
    public static AudioClip MetalClang(string name, double fundamental, int seed)
    {
        var buf = Buffer(1.5);
        var rng = new Random(seed);
        double[] ratios = [1.0, 2.32, 4.25, 6.63, 9.38, 12.1];
        double[] amps = [1.0, 0.75, 0.55, 0.4, 0.28, 0.18];
        double[] decays = [0.55, 0.4, 0.26, 0.17, 0.11, 0.07];
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = fundamental * ratios[i] * (1 + (rng.NextDouble() - 0.5) * 0.02);
            Partial(buf, 0, f, amps[i], decays[i], 0.0005);
            // A slightly detuned twin makes the slow shimmer of a real bar.
            Partial(buf, 0, f * 1.0035, amps[i] * 0.45, decays[i] * 0.9, 0.0005);
        }
        Noise(buf, 0, 0.05, 0.7, Filter.HighPass(2500, 0.7), 0.0003, 0.006, rng);
        Glide(buf, 0, 0.25, 140, 70, 0.5, [1.0], 0.001, 0.05);
        return Finish(name, buf);
    }

    /// <summary>Air rushing up in pitch, then a two-note chime on top.</summary>
    public static AudioClip RisingChime(string name, double fromHz, double toHz, int[] chimeNotes, int seed = 3)
    {
        var buf = Buffer(1.1);
        var rng = new Random(seed);
        SweptNoise(buf, 0, 0.45, fromHz, toHz, 0.8, rng);
        for (var i = 0; i < chimeNotes.Length; i++)
            Bell(buf, Sample(0.32 + i * 0.09), Hz(chimeNotes[i]), 0.6, 0.35);
        return Finish(name, buf);
    }

    /// <summary>Notes struck one after another on a mallet voice, the last left to ring.</summary>
    public static AudioClip Arpeggio(string name, int[] notes, double spacing = 0.09, double ring = 0.45)
    {
        var buf = Buffer(spacing * notes.Length + ring * 5);
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Mallet(buf, Sample(i * spacing), Hz(notes[i]), last ? 1.0 : 0.8, last ? ring * 1.6 : ring);
            Bell(buf, Sample(i * spacing), Hz(notes[i] + 12), 0.18, ring * 0.5);
        }
        return Finish(name, buf);
    }

    /// <summary>Two quick bright pings, the second higher: a coin.</summary>
    public static AudioClip Ping(string name, int firstNote, int secondNote, double gap = 0.075)
    {
        var buf = Buffer(gap + 0.5);
        Bell(buf, 0, Hz(firstNote), 0.7, 0.06);
        Bell(buf, Sample(gap), Hz(secondNote), 1.0, 0.13);
        return Finish(name, buf);
    }

    /// <summary>Soft low buzzes with rounded edges: a refusal that does not hurt the ears.</summary>
    public static AudioClip Buzz(string name, double frequency, int count = 2, double on = 0.11, double gap = 0.07)
    {
        var buf = Buffer(count * (on + gap) + 0.1);
        for (var i = 0; i < count; i++)
        {
            var start = Sample(i * (on + gap));
            // A few harmonics falling fast: a warm buzz that small speakers still carry, not a harsh square.
            Tone(buf, start, on, frequency, [1.0, 0.35, 0.25, 0.12, 0.07, 0.035], 0.8, 0.01, 0.03);
            Tone(buf, start, on, frequency * 1.006, [0.5], 0.8, 0.01, 0.03);
        }
        return Finish(name, buf);
    }

    /// <summary>A tone gliding from one pitch to another with a soft whoosh under it.</summary>
    public static AudioClip Slide(string name, double fromHz, double toHz, double duration = 0.14, int seed = 5)
    {
        var buf = Buffer(duration + 0.12);
        var rng = new Random(seed);
        Glide(buf, 0, duration + 0.1, fromHz, toHz, 0.8, [1.0, 0.3, 0.1], 0.008, duration * 0.5);
        SweptNoise(buf, 0, duration, fromHz * 2, toHz * 3, 0.25, rng);
        return Finish(name, buf);
    }

    /// <summary>
    /// A melody on a brass-like voice (harmonics falling as 1/n, given as <paramref name="harmonics"/>),
    /// the last note held with a gentle vibrato.
    /// </summary>
    public static AudioClip Melody(string name, int[] notes, double[] durations, int harmonics = 7, double vibrato = 0.006)
    {
        if (notes.Length != durations.Length)
            throw new ArgumentException("Every note needs a duration.", nameof(durations));
        var buf = Buffer(durations.Sum() + 0.25);
        var amps = Enumerable.Range(1, harmonics).Select(n => 1.0 / n).ToArray();
        var t = 0.0;
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            Tone(buf, Sample(t), durations[i], Hz(notes[i]), amps, last ? 1.0 : 0.8, 0.02, last ? 0.18 : 0.05,
                last ? vibrato : 0);
            t += durations[i];
        }
        return Finish(name, buf);
    }

    /// <summary>A soft crunch: muffled grainy noise and a small knock.</summary>
    public static AudioClip Crunch(string name, int seed)
    {
        var buf = Buffer(0.32);
        var rng = new Random(seed);
        for (var t = 0.0; t < 0.2; t += 0.006 + rng.NextDouble() * 0.012)
        {
            var fade = 1 - t / 0.2;
            Noise(buf, Sample(t), 0.03, (0.3 + rng.NextDouble() * 0.7) * fade,
                Filter.BandPass(700 + rng.NextDouble() * 900, 1.2), 0.0008, 0.006, rng, Filter.LowPass(1800, 0.7));
        }
        Glide(buf, 0, 0.2, 160, 90, 0.6, [1.0, 0.2], 0.002, 0.04);
        return Finish(name, buf);
    }

    // ---------------------------------------------------------------- music

    /// <summary>
    /// A music loop: each chord lasts one bar of four beats; the mallet voice plays the chord's notes as
    /// eighth notes in the given order pattern (indices into the chord, -1 for a rest) and the bass plays the
    /// root on beats 1 and 3 under a soft pad. Tails ring over the loop point into the start, and the loop is
    /// turned to begin on a quiet zero crossing, so it repeats without a seam.
    /// </summary>
    public static AudioClip MusicLoop(string name, double bpm, LoopChord[] chords, int[] pattern, int seed = 7)
    {
        if (bpm <= 0 || chords.Length == 0 || pattern.Length == 0 || chords.Any(c => c.Notes.Length == 0))
            throw new ArgumentException($"Music loop '{name}' needs a tempo, chords with notes and a pattern.");
        var beat = 60.0 / bpm;
        var length = Sample(chords.Length * 4 * beat);
        var buf = new float[length];
        var rng = new Random(seed);
        var eighth = beat / 2;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;
            for (var step = 0; step < 8; step++)
            {
                var idx = pattern[(bar * 8 + step) % pattern.Length];
                if (idx < 0)
                    continue;
                var note = chord.Notes[idx % chord.Notes.Length];
                // A little life in the touch: accents on the beat, the rest slightly softer and uneven.
                var accent = step % 2 == 0 ? 0.8 : 0.55;
                var amp = accent * (0.9 + rng.NextDouble() * 0.2);
                Mallet(buf, Sample(barStart + step * eighth), Hz(note), amp, 0.42, wrap: true);
            }
            foreach (var b in new[] { 0, 2 })
                Bass(buf, Sample(barStart + b * beat), Hz(chord.Bass), b == 0 ? 0.75 : 0.55, wrap: true);
            foreach (var n in chord.Notes.Take(3))
                Pad(buf, Sample(barStart), Hz(n - 12), 0.09, 4 * beat, wrap: true);
        }
        var samples = RotateToQuietCrossing(buf, Sample(0.05));
        RemoveMean(samples);
        Normalise(samples);
        return new AudioClip(name, samples, SampleRate);
    }

    // ---------------------------------------------------------------- voices

    /// <summary>A marimba-like bar: the fundamental with its high, fast-dying overtones.</summary>
    private static void Mallet(float[] buf, int start, double f, double amp, double decay, bool wrap = false)
    {
        Partial(buf, start, f, amp, decay, 0.0015, wrap);
        Partial(buf, start, f * 3.93, amp * 0.22, decay * 0.22, 0.001, wrap);
        Partial(buf, start, f * 9.2, amp * 0.06, decay * 0.08, 0.0005, wrap);
    }

    /// <summary>A small bell: a clear note with a few inharmonic overtones.</summary>
    private static void Bell(float[] buf, int start, double f, double amp, double decay)
    {
        Partial(buf, start, f, amp, decay, 0.0008);
        Partial(buf, start, f * 2.76, amp * 0.3, decay * 0.45, 0.0005);
        Partial(buf, start, f * 5.4, amp * 0.12, decay * 0.25, 0.0003);
    }

    private static void Bass(float[] buf, int start, double f, double amp, bool wrap)
    {
        Partial(buf, start, f, amp, 0.55, 0.012, wrap);
        Partial(buf, start, f * 2, amp * 0.3, 0.25, 0.01, wrap);
        Partial(buf, start, f * 3, amp * 0.08, 0.12, 0.008, wrap);
    }

    /// <summary>A soft swell under the chord: rises over a fraction of the bar, then fades.</summary>
    private static void Pad(float[] buf, int start, double f, double amp, double length, bool wrap)
    {
        Swell(buf, start, f, amp, length * 0.35, length * 0.1, wrap);
        Swell(buf, start, f * 2.003, amp * 0.3, length * 0.35, length * 0.1, wrap);
    }

    /// <summary>
    /// Adds a sine under the envelope e^(-t/slow) - e^(-t/fast), scaled to peak at <paramref name="amp"/>:
    /// a swell with no edge at either end.
    /// </summary>
    private static void Swell(float[] buf, int start, double f, double amp, double slow, double fast, bool wrap)
    {
        if (f >= SampleRate / 2.0)
            return;
        var tp = slow * fast / (slow - fast) * Math.Log(slow / fast);
        var scale = amp / (Math.Exp(-tp / slow) - Math.Exp(-tp / fast));
        var d1 = Math.Exp(-1.0 / (slow * SampleRate));
        var d2 = Math.Exp(-1.0 / (fast * SampleRate));
        var n = (int)Math.Min(Math.Log(1e-3) / Math.Log(d1), wrap ? buf.Length : buf.Length - start);
        var w = 2 * Math.PI * f / SampleRate;
        var c = 2 * Math.Cos(w);
        double prev = -Math.Sin(w), cur = 0, e1 = 1, e2 = 1;
        var len = buf.Length;
        for (var i = 0; i < n; i++)
        {
            var k = start + i;
            if (k >= len)
                k -= len;
            buf[k] += (float)(scale * (e1 - e2) * cur);
            var next = c * cur - prev;
            prev = cur;
            cur = next;
            e1 *= d1;
            e2 *= d2;
        }
    }

    // ---------------------------------------------------------------- building blocks

    private static float[] Buffer(double seconds) => new float[Sample(seconds)];

    private static int Sample(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Adds a sine that starts at zero phase and dies away exponentially with time constant
    /// <paramref name="decay"/>, after a linear attack. A damped two-pole recursion makes it cheap.
    /// With <paramref name="wrap"/> the part past the end continues from the start of the buffer.
    /// </summary>
    private static void Partial(float[] buf, int start, double f, double amp, double decay, double attack, bool wrap = false)
    {
        if (f <= 0 || f >= SampleRate / 2.0 || amp == 0)
            return;
        var w = 2 * Math.PI * f / SampleRate;
        var r = Math.Exp(-1.0 / (decay * SampleRate));
        // Down to -60 dB (the step left there is far below hearing), or the buffer's end.
        var n = (int)Math.Min(Math.Log(1e-3) / Math.Log(r), wrap ? buf.Length : buf.Length - start);
        var a1 = 2 * r * Math.Cos(w);
        var a2 = r * r;
        // y[n] = r^n sin(wn): y[0] = 0, y[1] = r sin w, then the recursion.
        double prev = 0, cur = r * Math.Sin(w);
        var attackN = Math.Max(1, (int)(attack * SampleRate));
        var len = buf.Length;
        for (var i = 1; i < n; i++)
        {
            var env = i < attackN ? (double)i / attackN : 1.0;
            var k = start + i;
            if (k >= len)
                k -= len;
            buf[k] += (float)(amp * env * cur);
            var next = a1 * cur - a2 * prev;
            prev = cur;
            cur = next;
        }
    }

    /// <summary>A tone of fixed length: harmonic amplitudes, attack and release, optional vibrato depth (fraction).</summary>
    private static void Tone(float[] buf, int start, double duration, double f, double[] harmonics, double amp,
        double attack, double release, double vibrato = 0)
    {
        var n = Math.Min(Sample(duration + release), buf.Length - start);
        var onN = Sample(duration);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var env = Math.Min(1.0, t / attack);
            if (i > onN)
                env *= Math.Max(0, 1 - (double)(i - onN) / Sample(release));
            // Vibrato fades in so the note starts on pitch.
            var fi = f * (1 + vibrato * Math.Min(1, t / 0.25) * Math.Sin(2 * Math.PI * 5.5 * t));
            phase += 2 * Math.PI * fi / SampleRate;
            var s = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
            {
                if (harmonics[h] != 0 && f * (h + 1) < SampleRate / 2.0)
                    s += harmonics[h] * Math.Sin(phase * (h + 1));
            }
            buf[start + i] += (float)(amp * env * s);
        }
    }

    /// <summary>A tone whose pitch slides exponentially from one frequency to another while it decays.</summary>
    private static void Glide(float[] buf, int start, double duration, double fromHz, double toHz, double amp,
        double[] harmonics, double attack, double decay)
    {
        var n = Math.Min(Sample(duration), buf.Length - start);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var f = fromHz * Math.Pow(toHz / fromHz, Math.Min(1, t / duration));
            phase += 2 * Math.PI * f / SampleRate;
            var env = Math.Min(1.0, t / attack) * Math.Exp(-t / decay);
            var s = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
                s += harmonics[h] * Math.Sin(phase * (h + 1));
            buf[start + i] += (float)(amp * env * s);
        }
    }

    /// <summary>Filtered noise with a linear attack and an exponential decay.</summary>
    private static void Noise(float[] buf, int start, double duration, double amp, Filter filter, double attack,
        double decay, Random rng, Filter? then = null)
    {
        var n = Math.Min(Sample(duration), buf.Length - start);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var env = Math.Min(1.0, t / attack) * Math.Exp(-t / decay);
            var x = filter.Process(rng.NextDouble() * 2 - 1);
            if (then != null)
                x = then.Process(x);
            buf[start + i] += (float)(amp * env * x);
        }
    }

    /// <summary>Noise through a band-pass that sweeps up, swelling and fading: a whoosh.</summary>
    private static void SweptNoise(float[] buf, int start, double duration, double fromHz, double toHz, double amp, Random rng)
    {
        var n = Math.Min(Sample(duration), buf.Length - start);
        var filter = Filter.BandPass(fromHz, 2.5);
        for (var i = 0; i < n; i++)
        {
            var u = (double)i / n;
            if (i % 32 == 0)
                filter.SetBandPass(fromHz * Math.Pow(toHz / fromHz, u), 2.5);
            var env = Math.Sin(Math.PI * Math.Pow(u, 0.7));
            buf[start + i] += (float)(amp * env * filter.Process(rng.NextDouble() * 2 - 1) * 3.5);
        }
    }

    /// <summary>Blocks DC, fades the last few milliseconds to silence and sets the peak.</summary>
    private static AudioClip Finish(string name, float[] buf)
    {
        // One-pole DC blocker; the clips start from silence, so it starts settled.
        double x1 = 0, y1 = 0;
        const double R = 0.9985;
        for (var i = 0; i < buf.Length; i++)
        {
            var y = buf[i] - x1 + R * y1;
            x1 = buf[i];
            y1 = y;
            buf[i] = (float)y;
        }
        var fade = Math.Min(buf.Length / 4, Sample(0.008));
        for (var i = 0; i < fade; i++)
            buf[buf.Length - 1 - i] *= (float)i / fade;
        Normalise(buf);
        return new AudioClip(name, buf, SampleRate);
    }

    private static void RemoveMean(float[] buf)
    {
        var mean = 0.0;
        foreach (var s in buf)
            mean += s;
        mean /= Math.Max(1, buf.Length);
        for (var i = 0; i < buf.Length; i++)
            buf[i] -= (float)mean;
    }

    private static void Normalise(float[] buf)
    {
        var peak = 0f;
        foreach (var s in buf)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak < 1e-9f)
            return;
        var g = PeakLevel / peak;
        for (var i = 0; i < buf.Length; i++)
            buf[i] *= g;
    }

    /// <summary>
    /// Turns a looping buffer so it begins just after the quietest zero crossing within <paramref name="window"/>
    /// samples of its start: the first and last samples are then both close to zero.
    /// </summary>
    private static float[] RotateToQuietCrossing(float[] buf, int window)
    {
        var n = buf.Length;
        var mean = buf.Average();
        var best = 0;
        var bestScore = double.MaxValue;
        for (var i = 0; i < Math.Min(window, n); i++)
        {
            var prev = buf[(i - 1 + n) % n] - mean;
            var cur = buf[i] - mean;
            if ((prev < 0) == (cur < 0))
                continue;
            var score = Math.Max(Math.Abs(prev), Math.Abs(cur));
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        var rotated = new float[n];
        Array.Copy(buf, best, rotated, 0, n - best);
        Array.Copy(buf, 0, rotated, n - best, best);
        return rotated;
    }

    /// <summary>A biquad (the usual audio cookbook forms) with its running state.</summary>
    private sealed class Filter
    {
        private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Filter BandPass(double hz, double q)
        {
            var f = new Filter();
            f.SetBandPass(hz, q);
            return f;
        }

        public static Filter LowPass(double hz, double q)
        {
            var f = new Filter();
            var (cos, alpha) = Prepare(hz, q);
            var a0 = 1 + alpha;
            f.b0 = (1 - cos) / 2 / a0;
            f.b1 = (1 - cos) / a0;
            f.b2 = f.b0;
            f.a1 = -2 * cos / a0;
            f.a2 = (1 - alpha) / a0;
            return f;
        }

        public static Filter HighPass(double hz, double q)
        {
            var f = new Filter();
            var (cos, alpha) = Prepare(hz, q);
            var a0 = 1 + alpha;
            f.b0 = (1 + cos) / 2 / a0;
            f.b1 = -(1 + cos) / a0;
            f.b2 = f.b0;
            f.a1 = -2 * cos / a0;
            f.a2 = (1 - alpha) / a0;
            return f;
        }

        public void SetBandPass(double hz, double q)
        {
            var (cos, alpha) = Prepare(hz, q);
            var a0 = 1 + alpha;
            b0 = alpha / a0;
            b1 = 0;
            b2 = -alpha / a0;
            a1 = -2 * cos / a0;
            a2 = (1 - alpha) / a0;
        }

        private static (double Cos, double Alpha) Prepare(double hz, double q)
        {
            var w = 2 * Math.PI * Math.Min(hz, SampleRate * 0.45) / SampleRate;
            return (Math.Cos(w), Math.Sin(w) / (2 * q));
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}

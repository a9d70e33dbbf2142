/*
 * Computes each sound as float samples and writes it as a WAV file named after its id. Build runs
 * the ids in parallel, taking one-shot effects from Effect and the loop from Music. Effects add
 * their voices into a buffer that simply ends, whereas music voices all go through AddCircular,
 * which wraps them around the loop. Both finish in Normalise, so the amplitudes given to voices
 * set only the balance within one sound, not its final loudness.
 */
namespace LevelMaker.Extras;

/// <summary>
/// The game's sounds, synthesised: short effects at 44.1 kHz and a spooky-but-friendly A-minor music loop at
/// 22.05 kHz. The loop is rendered circularly (tails and echoes wrap to the start), so its end runs into its
/// start without a click.
/// </summary>
public static class SoundSynth
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;
    public const double Bpm = 90;
    public const int Bars = 24;

    /// <summary>
    /// Each id is both a case in Effect and a file name, so a new one needs a case there or Build
    /// throws.
    /// </summary>
    public static readonly string[] EffectIds =
        ["click", "region-colored", "level-completed", "hint-used", "paint", "group-finished", "picture-finished"];

    /// <summary>
    /// 24 bars of 4 beats at 90 beats a minute make 64 seconds.
    /// </summary>
    public static double MusicSeconds => Bars * 4 * 60.0 / Bpm;

    public static void Build(string contentDir)
    {
        var dir = Path.Combine(contentDir, "sounds");
        // Safe to run side by side because each id fills its own buffer and writes its own file.
        Parallel.ForEach(EffectIds.Append("music"), id =>
        {
            var (samples, rate) = id == "music" ? (Music(), MusicRate) : (Effect(id), EffectRate);
            Png.WriteIfChanged(Path.Combine(dir, id + ".wav"), Wav.Encode(samples, rate));
        });
    }

    public static float[] Effect(string id)
    {
        const int sr = EffectRate;
        float[] buffer;
        switch (id)
        {
            case "click":
                buffer = new float[(int)(0.07 * sr)];
                for (int i = 0; i < buffer.Length; i++)
                {
                    double t = i / (double)sr;
                    // Since f itself falls with t, the pitch heard is the slope of f * t, 1900 -
                    // 14000 t: it drops from 1900 to about 920 Hz over the 0.07 s.
                    double f = 1900 - 7000 * t;
                    buffer[i] = (float)(0.5 * Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 80) * Attack(t, 0.001));
                }
                break;
            case "region-colored":
                buffer = new float[(int)(0.32 * sr)];
                for (int i = 0; i < buffer.Length; i++)
                {
                    double t = i / (double)sr;
                    // The phase is the integral of a rising frequency, 520 + 1800 t, so the pitch
                    // glides from 520 to about 1096 Hz at 0.32 s.
                    double phase = 2 * Math.PI * (520 * t + 900 * t * t);
                    buffer[i] = (float)(0.45 * Math.Sin(phase) * Math.Exp(-t * 14) * Attack(t, 0.004));
                }
                AddBell(buffer, sr, 0.03, Freq(88), 0.18, 0.25);
                break;
            case "paint":
                buffer = new float[(int)(0.38 * sr)];
                {
                    // A fixed seed makes the noise the same on each run, so an unchanged sound is
                    // not rewritten.
                    var noise = new Noise(7);
                    double low = 0, lower = 0;
                    for (int i = 0; i < buffer.Length; i++)
                    {
                        double t = i / (double)sr, T = buffer.Length / (double)sr;
                        double n = noise.Next();
                        // Two chained low-pass filters: the first dulls the hiss, the second
                        // follows only the slow rumble, and their difference leaves the band
                        // between. The sine envelope is zero at the start and swells to the
                        // middle.
                        low += 0.25 * (n - low);
                        lower += 0.03 * (low - lower);
                        buffer[i] = (float)(1.6 * (low - lower) * Math.Pow(Math.Sin(Math.PI * t / T), 1.5));
                    }
                }
                break;
            case "hint-used":
                buffer = new float[(int)(0.9 * sr)];
                // Here k is the note's place in the list and m its MIDI number, so the notes enter
                // 0.08 s apart: 76 at 0, 80 at 0.08, 83 at 0.16, 88 at 0.24.
                foreach (var (k, m) in new[] { 76, 80, 83, 88 }.Select((m, k) => (k, m)))
                    AddBell(buffer, sr, k * 0.08, Freq(m), 0.22, 0.5);
                AddBell(buffer, sr, 0.34, Freq(95), 0.08, 0.45);
                break;
            case "group-finished":
                buffer = new float[(int)(1.1 * sr)];
                foreach (var (k, m) in new[] { 72, 76, 79, 84 }.Select((m, k) => (k, m)))
                    AddBell(buffer, sr, k * 0.05, Freq(m), 0.2, 0.9);
                break;
            case "picture-finished":
                buffer = new float[(int)(2.2 * sr)];
                foreach (var (k, m) in new[] { 69, 72, 76, 81 }.Select((m, k) => (k, m)))
                    AddBell(buffer, sr, k * 0.11, Freq(m), 0.2, 0.6);
                // After the staggered run, these notes all strike together at 0.5 s and ring
                // longer as a closing chord.
                foreach (var m in new[] { 69, 73, 76, 81, 85 })
                    AddBell(buffer, sr, 0.5, Freq(m), 0.14, 1.6);
                break;
            case "level-completed":
                buffer = new float[(int)(2.0 * sr)];
                foreach (var (k, m) in new[] { 67, 71, 74, 79, 83 }.Select((m, k) => (k, m)))
                    AddBell(buffer, sr, k * 0.09, Freq(m), 0.2, 0.6);
                foreach (var m in new[] { 67, 71, 74, 79 })
                    AddBell(buffer, sr, 0.5, Freq(m), 0.15, 1.4);
                break;
            default:
                throw new ArgumentException($"Unknown sound '{id}'");
        }
        // A short fade so no effect ends on a step.
        int fade = Math.Min(buffer.Length, sr / 100);
        // Works back from the end over 10 ms (441 samples); i = 0 sets the very last sample to
        // zero.
        for (int i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
        Normalise(buffer, 0.8f);
        return buffer;
    }

    /// <summary>The music loop: pad, bass, a plucked arpeggio and, on later rounds, a theremin-like tune.</summary>
    public static float[] Music()
    {
        const int sr = MusicRate;
        double beat = 60.0 / Bpm, bar = 4 * beat;
        // 64 s at 22050 Hz gives 1,411,200 samples; wrapped positions are taken modulo this
        // length.
        int length = (int)Math.Round(MusicSeconds * sr);
        var loop = new float[length];

        // Chords as (bass, pad tones); the eight-bar round is played three times.
        (int Bass, int[] Pad)[] round =
        [
            (45, [57, 60, 64]), (41, [53, 57, 60]), (48, [55, 60, 64]), (40, [52, 56, 59]),
            (45, [57, 60, 64]), (38, [57, 62, 65]), (40, [52, 56, 59]), (45, [57, 60, 64]),
        ];
        int[] arpPattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int b = 0; b < Bars; b++)
        {
            var (bass, pad) = round[b % round.Length];
            double t0 = b * bar;
            // Starting 0.2 s early and lasting 0.6 s longer than the bar makes neighbouring chords
            // overlap by 0.6 s. In bar 0 the start is negative, so the fade-in lands at the end of
            // the loop.
            foreach (var m in pad)
                AddPad(loop, sr, t0 - 0.2, bar + 0.6, Freq(m), 0.045);
            AddPluck(loop, sr, t0, Freq(bass), 0.2, 1.4, 2.4);
            AddPluck(loop, sr, t0 + 2 * beat, Freq(bass), 0.16, 1.4, 2.4);
            // The chord an octave up plus its lowest note two octaves up; arpPattern indexes these
            // four. Pad 57, 60, 64 becomes 69, 72, 76, 81, played up and down in half-beat steps.
            int[] arp = [pad[0] + 12, pad[1] + 12, pad[2] + 12, pad[0] + 24];
            for (int k = 0; k < 8; k++)
                AddPluck(loop, sr, t0 + k * beat / 2, Freq(arp[arpPattern[k]]), b < 8 ? 0.07 : 0.09, 1.1, 4.5);
        }
        (int Bar, double Beat, int Midi, double Beats)[] tune =
        [
            (0, 0, 76, 2), (0, 2, 74, 2), (1, 0, 72, 4), (2, 0, 71, 2), (2, 2, 72, 2), (3, 0, 71, 2), (3, 2, 68, 2),
            (4, 0, 69, 2), (4, 2, 72, 2), (5, 0, 74, 2), (5, 2, 77, 2), (6, 0, 76, 4), (7, 0, 69, 4),
        ];
        // The tune is silent for the first eight-bar round, enters at bar 8, and returns at bar 16
        // an octave higher and softer.
        foreach (var start in new[] { 8, 16 })
            foreach (var n in tune)
                AddTheremin(loop, sr, (start + n.Bar) * bar + n.Beat * beat, n.Beats * beat, Freq(n.Midi + (start == 16 ? 12 : 0)), start == 16 ? 0.05 : 0.07);

        // A soft echo, applied around the loop until it has settled, so it wraps as seamlessly as the notes.
        var wet = (float[])loop.Clone();
        // Three quarters of a beat is 0.5 s, or 11025 samples.
        int delay = (int)Math.Round(beat * 0.75 * sr);
        // Reading wet, not loop, makes echoes of echoes, each 0.3 as loud. On the first pass the
        // opening half second reads the loop's end before its echoes are in; later passes redo it
        // with them.
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < length; i++)
                wet[i] = loop[i] + 0.3f * wet[(i - delay + length) % length];
        Normalise(wet, 0.7f);
        return wet;
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double it, so 81 is 880 and 57 is 220.
    /// </summary>
    static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    static double Attack(double t, double seconds) => t >= seconds ? 1 : t / seconds;

    /// <summary>
    /// Adds a voice to the loop, passing it the time since the note began. Samples are requested
    /// once each and in order, which AddTheremin relies on.
    /// </summary>
    static void AddCircular(float[] loop, int sr, double start, double duration, Func<double, double> voice)
    {
        int first = (int)Math.Round(start * sr), count = (int)(duration * sr);
        for (int i = 0; i < count; i++)
        {
            // The remainder of a negative number is negative in C#, so the length is added before
            // a second modulo: a start at -0.2 s is index -4410, which becomes 1,406,790.
            int index = ((first + i) % loop.Length + loop.Length) % loop.Length;
            loop[index] += (float)voice(i / (double)sr);
        }
    }

    /// <summary>
    /// Rings until the buffer ends, without wrapping, and fades over the last 20 ms. Overtones at
    /// 2.76 and 5.4 times the pitch are not whole multiples, which sounds metallic, and they die
    /// sooner than the base tone. Here decay is a time in seconds, so larger rings longer.
    /// </summary>
    static void AddBell(float[] buffer, int sr, double start, double f, double amp, double decay)
    {
        int first = (int)(start * sr);
        for (int i = first; i < buffer.Length; i++)
        {
            double t = (i - first) / (double)sr;
            double env = Attack(t, 0.003);
            double v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / decay)
                + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t / (decay * 0.45))
                + 0.15 * Math.Sin(2 * Math.PI * f * 5.4 * t) * Math.Exp(-t / (decay * 0.25));
            double tail = Math.Min(1, (buffer.Length - i) / (0.02 * sr));
            buffer[i] += (float)(amp * env * v * tail);
        }
    }

    /// <summary>
    /// Here decay is a rate per second, the reverse of AddBell: larger dies sooner. The last 50 ms
    /// ramp to zero so that cutting the note at its duration makes no click.
    /// </summary>
    static void AddPluck(float[] loop, int sr, double start, double f, double amp, double duration, double decay) =>
        AddCircular(loop, sr, start, duration, t =>
        {
            double env = Attack(t, 0.005) * Math.Exp(-t * decay) * Math.Min(1, (duration - t) / 0.05);
            return amp * env * (Math.Sin(2 * Math.PI * f * t) + 0.4 * Math.Sin(4 * Math.PI * f * t) + 0.15 * Math.Sin(6 * Math.PI * f * t));
        });

    /// <summary>
    /// Each of five harmonics is doubled by a copy 0.4% sharper, and the pair drifts in and out of
    /// step: at 220 Hz the base tones beat about 0.9 times a second.
    /// </summary>
    static void AddPad(float[] loop, int sr, double start, double duration, double f, double amp) =>
        AddCircular(loop, sr, start, duration, t =>
        {
            double env = Math.Min(1, t / 0.5) * Math.Min(1, (duration - t) / 0.7);
            double v = 0;
            for (int h = 1; h <= 5; h++)
                v += (Math.Sin(2 * Math.PI * f * h * t) + Math.Sin(2 * Math.PI * f * 1.004 * h * t + h)) / (h * h);
            return amp * env * v;
        });

    static void AddTheremin(float[] loop, int sr, double start, double duration, double f, double amp)
    {
        double phase = 0;
        // The extra 0.3 s lets a note fade out under the next one.
        AddCircular(loop, sr, start, duration + 0.3, t =>
        {
            double vibrato = 1 + 0.007 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3);
            // The phase is summed sample by sample because vibrato keeps changing the frequency;
            // computing it as frequency times t would make the pitch swing ever wider as t grows.
            phase += 2 * Math.PI * f * vibrato / sr;
            double env = Math.Min(1, t / 0.15) * Math.Min(1, (duration + 0.3 - t) / 0.35);
            return amp * env * (Math.Sin(phase) + 0.12 * Math.Sin(2 * phase));
        });
    }

    static void Normalise(float[] buffer, float peak)
    {
        float max = 0;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        // A silent buffer stays as it is, which avoids dividing by zero.
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Deterministic white noise in -1..1.</summary>
    struct Noise(uint seed)
    {
        /// <summary>
        /// Next changes this field, so a copy of the struct would carry on separately from the same
        /// point.
        /// </summary>
        uint state = seed;

        public double Next()
        {
            state = state * 1664525u + 1013904223u;
            // Drops the low 8 bits, the least random in this kind of generator; the remaining 24
            // bits divided by 2^23 span 0 to just under 2, then shift to -1..1.
            return (state >> 8) / (double)(1 << 23) - 1.0;
        }
    }
}

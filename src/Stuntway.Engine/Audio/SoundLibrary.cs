using Stuntway.Engine.Core;

namespace Stuntway.Engine.Audio;

/// <summary>
/// The game's sounds, made in code on first use and then kept: engine on and off throttle, brake
/// noise, car alarm, level-crossing bell, train, explosion, button click and a few music loops.
/// Looping clips hold a whole number of their cycles so the seam does not click.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 22050;
    [ProcessWide("synthesized clips, the same for every game")]
    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    /// <summary>A music track: its tempo, the key's root, major or minor, and the chords of its four bars.</summary>
    public sealed record Track(string Name, bool Menu, float Bpm, float RootHz, bool Minor, int[] Chords, uint Seed);

    /// <summary>Three calm menu tracks and three driving level tracks, each in its own tempo and key.</summary>
    [ProcessWide("the track list, fixed")]
    public static readonly IReadOnlyList<Track> Tracks =
    [
        new("Menu1", true, 84, 261.63f, false, [0, 5, 3, 4], 31),   // C major
        new("Menu2", true, 92, 220.00f, true, [0, 5, 2, 6], 32),    // A minor
        new("Menu3", true, 76, 174.61f, false, [0, 3, 5, 4], 33),   // F major
        new("Level1", false, 128, 196.00f, false, [0, 4, 5, 3], 41), // G major
        new("Level2", false, 140, 146.83f, true, [0, 5, 6, 4], 42),  // D minor
        new("Level3", false, 116, 164.81f, true, [0, 3, 6, 4], 43),  // E minor
    ];

    [ProcessWide("the sounds the game can make, fixed")]
    static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        ["EngineOn"] = MakeEngineOn,
        ["EngineOff"] = MakeEngineOff,
        ["Brake"] = MakeBrake,
        ["CarAlarm"] = MakeAlarm,
        ["CrossingBell"] = MakeBell,
        ["Train"] = MakeTrain,
        ["Explosion"] = MakeExplosion,
        ["Click"] = MakeClick,
        ["Music1"] = () => MakeMusic("Music1", 0),
        ["Music2"] = () => MakeMusic("Music2", 1),
        ["Music3"] = () => MakeMusic("Music3", 2),
        ["Menu1"] = () => MakeTrack(Tracks[0]),
        ["Menu2"] = () => MakeTrack(Tracks[1]),
        ["Menu3"] = () => MakeTrack(Tracks[2]),
        ["Level1"] = () => MakeTrack(Tracks[3]),
        ["Level2"] = () => MakeTrack(Tracks[4]),
        ["Level3"] = () => MakeTrack(Tracks[5]),
    };

    public static IReadOnlyList<AudioClip> MenuTracks => [Get("Menu1")!, Get("Menu2")!, Get("Menu3")!];
    public static IReadOnlyList<AudioClip> LevelTracks => [Get("Level1")!, Get("Level2")!, Get("Level3")!];

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>
    /// The null-forgiving mark here and below relies on the key being present in Makers; rename
    /// both together.
    /// </summary>
    public static AudioClip EngineOn => Get("EngineOn")!;
    public static AudioClip EngineOff => Get("EngineOff")!;
    public static AudioClip Brake => Get("Brake")!;
    public static AudioClip CarAlarm => Get("CarAlarm")!;
    public static AudioClip CrossingBell => Get("CrossingBell")!;
    public static AudioClip Train => Get("Train")!;
    public static AudioClip Explosion => Get("Explosion")!;
    public static AudioClip Click => Get("Click")!;
    /// <summary>
    /// Builds a new list on each read, though the clips in it are the cached ones. The first read
    /// may have to synthesize all three loops.
    /// </summary>
    public static IReadOnlyList<AudioClip> MusicLoops => [Get("Music1")!, Get("Music2")!, Get("Music3")!];

    /// <summary>A clip by name, or null for a name the library does not make.</summary>
    public static AudioClip? Get(string name)
    {
        // Held during synthesis too, so two threads asking for the same new clip get one instance,
        // while requests for other clips wait. If a maker throws, nothing is stored and the next
        // call tries again.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out AudioClip? clip)) return clip;
            if (!Makers.TryGetValue(name, out Func<AudioClip>? make)) return null;
            clip = make();
            Cache[name] = clip;
            return clip;
        }
    }

    // ---- building blocks ----

    sealed class Noise(uint seed)
    {
        /// <summary>
        /// Zero is replaced because the xor-shift steps in Next would leave a zero state at zero
        /// forever.
        /// </summary>
        uint _s = seed == 0 ? 1 : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // The top 24 bits fit a float exactly; dividing by 2^23 and subtracting 1 gives a
            // range from −1 to just below 1.
            return (_s >> 8) / 8388608f - 1f;
        }
    }

    /// <summary>A frequency nudged so a whole number of cycles fits the loop.</summary>
    static float LoopFrequency(float hz, float seconds) => MathF.Max(1, MathF.Round(hz * seconds)) / seconds;

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    static void Normalize(float[] s, float peak)
    {
        // The tiny floor avoids dividing by zero for a silent buffer, which then stays silent.
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    // Smooths the last few milliseconds into the first ones so noise in a loop has no seam.
    static void CrossfadeLoop(float[] s, int fade)
    {
        // The quarter cap keeps the blended head clear of the tail it reads. Under four samples
        // the fade becomes 0 and the loop, with its division, is skipped.
        fade = Math.Min(fade, s.Length / 4);
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            int tail = s.Length - fade + i;
            s[i] = s[i] * t + s[tail] * (1 - t);
        }
    }

    static float Tau => MathF.Tau;

    // ---- the sounds ----

    static AudioClip Engine(string name, float baseHz, int harmonics, float roughness, uint seed)
    {
        const float length = 1f;
        float[] s = Buffer(length);
        // The throb below runs at f / 2, so f must be even for it to complete whole cycles in the
        // one-second loop: 48 gives 24, but 47 would give 23.5.
        float f = LoopFrequency(baseHz, length);
        var noise = new Noise(seed);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int h = 1; h <= harmonics; h++) v += MathF.Sin(Tau * f * h * t + h * 0.7f) / h;
            // Firing pulses: a throb at half the base frequency.
            v *= 0.75f + 0.25f * MathF.Sin(Tau * f * 0.5f * t);
            // One-pole low-pass: each sample moves 8% of the way to the new noise value, leaving a
            // dull rumble.
            lp += (noise.Next() - lp) * 0.08f;
            s[i] = v + lp * roughness;
        }
        Normalize(s, 0.9f);
        return new AudioClip(name, s, SampleRate);
    }

    static AudioClip MakeEngineOn() => Engine("EngineOn", 48f, 8, 1.2f, 11);
    static AudioClip MakeEngineOff() => Engine("EngineOff", 40f, 4, 2.0f, 23);

    static AudioClip MakeBrake()
    {
        const float length = 1f;
        float[] s = Buffer(length);
        var noise = new Noise(5);
        float prev = 0, hp = 0;
        float squeal = LoopFrequency(2300, length), wobble = LoopFrequency(6, length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            // One-pole high-pass: it responds to the change in noise, so the low part drops out
            // and hiss remains.
            hp = 0.85f * (hp + n - prev);
            prev = n;
            s[i] = hp * 0.6f + 0.35f * MathF.Sin(Tau * squeal * t + 3f * MathF.Sin(Tau * wobble * t));
        }
        // Blending comes before scaling because it can alter the loudest sample, and Normalize
        // must measure the final ones.
        CrossfadeLoop(s, 400);
        Normalize(s, 0.8f);
        return new AudioClip("Brake", s, SampleRate);
    }

    static AudioClip MakeAlarm()
    {
        const float length = 1.6f;
        float[] s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Tones alternate in 0.4 s slots: t = 0.9 falls in slot 2, which is even, so 780 Hz.
            bool high = (int)(t / 0.4f) % 2 == 1;
            float hz = high ? 1100f : 780f;
            float v = MathF.Sign(MathF.Sin(Tau * hz * t)) * 0.5f + MathF.Sin(Tau * hz * 2 * t) * 0.2f;
            float within = t % 0.4f;
            // Fades each slot in and out over 5 ms, so the pitch changes while the level is near
            // zero.
            v *= Math.Min(1f, within / 0.005f) * Math.Min(1f, (0.4f - within) / 0.005f);
            s[i] = v;
        }
        Normalize(s, 0.7f);
        return new AudioClip("CarAlarm", s, SampleRate);
    }

    static AudioClip MakeBell()
    {
        const float length = 1f;
        float[] s = Buffer(length);
        float[] partials = [1f, 2.76f, 5.4f, 8.93f];
        float[] weights = [1f, 0.5f, 0.25f, 0.12f];
        for (int strike = 0; strike < 2; strike++)
        {
            int start = strike * s.Length / 2;
            for (int i = 0; i < s.Length; i++)
            {
                // For the second strike start is 11025, so sample 0 gets k = 11025, half a second
                // into that ring.
                int k = (i - start + s.Length) % s.Length; // the ring of the second strike wraps over the seam
                float t = k / (float)SampleRate;
                float v = 0;
                // Higher partials die faster, at rates 4, 7, 10 and 13 per second. After a full
                // second the lowest is down to about 0.018.
                for (int p = 0; p < partials.Length; p++)
                    v += weights[p] * MathF.Sin(Tau * 880f * partials[p] * t) * MathF.Exp(-t * (4f + p * 3f));
                s[i] += v;
            }
        }
        Normalize(s, 0.8f);
        return new AudioClip("CrossingBell", s, SampleRate);
    }

    static AudioClip MakeTrain()
    {
        const float length = 2f;
        float[] s = Buffer(length);
        var noise = new Noise(77);
        float lp = 0, lp2 = 0;
        float hum = LoopFrequency(36, length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Two low-passes in series leave only deep rumble, which is weak, hence the gain of 3
            // below.
            lp += (noise.Next() - lp) * 0.03f;
            lp2 += (lp - lp2) * 0.1f;
            float v = lp2 * 3f + 0.25f * MathF.Sin(Tau * hum * t);
            // Wheel clacks: two quick knocks every second, as bogies cross a rail joint.
            foreach (float at in (ReadOnlySpan<float>)[0.1f, 0.25f, 1.1f, 1.25f])
            {
                float d = t - at;
                // The knock has decayed to about 0.008 when the 80 ms window cuts it off.
                if (d >= 0 && d < 0.08f) v += MathF.Sin(Tau * 140f * d) * MathF.Exp(-d * 60f) * 0.8f;
            }
            s[i] = v;
        }
        CrossfadeLoop(s, 600);
        Normalize(s, 0.85f);
        return new AudioClip("Train", s, SampleRate);
    }

    static AudioClip MakeExplosion()
    {
        const float length = 2.2f;
        float[] s = Buffer(length);
        var noise = new Noise(99);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The filter coefficient falls from 0.52 towards 0.02, so the blast starts bright and
            // grows muffled.
            float cutoff = 0.5f * MathF.Exp(-t * 2.5f) + 0.02f;
            lp += (noise.Next() - lp) * cutoff;
            // With t multiplied in twice, the heard pitch is 60 − 50t Hz. It reaches zero at 1.2
            // s, when the envelope is about 0.027.
            float boom = MathF.Sin(Tau * (60f - 25f * t) * t) * MathF.Exp(-t * 3f);
            float attack = Math.Min(1f, t / 0.004f);
            s[i] = attack * (lp * 2.5f * MathF.Exp(-t * 1.8f) + boom * 0.9f);
        }
        Normalize(s, 0.95f);
        return new AudioClip("Explosion", s, SampleRate);
    }

    static AudioClip MakeClick()
    {
        float[] s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(Tau * 1800f * t) * MathF.Exp(-t * 150f) + MathF.Sin(Tau * 900f * t) * MathF.Exp(-t * 90f) * 0.5f;
        }
        Normalize(s, 0.7f);
        return new AudioClip("Click", s, SampleRate);
    }

    // Four bars of chords with bass, arpeggio and a light beat; each loop has its own key and tempo.
    static AudioClip MakeMusic(string name, int style)
    {
        // Entries are zero-based scale degrees. A new style needs an entry here, in roots and in
        // bpms, since style indexes all three.
        int[][] progressions =
        [
            [0, 5, 3, 4],   // I vi IV V
            [0, 3, 5, 4],   // I IV vi V
            [5, 3, 0, 4],   // vi IV I V
        ];
        float[] roots = [220f, 196f, 246.94f];
        float[] bpms = [112f, 96f, 124f];
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        float beat = 60f / bpms[style];
        float bar = beat * 4;
        float length = bar * 4;
        float[] s = Buffer(length);
        var noise = new Noise((uint)(1234 + style));
        int[] prog = progressions[style];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The cap keeps rounding near the end of the buffer from selecting a fifth bar.
            int b = Math.Min(3, (int)(t / bar));
            int degree = prog[b];
            // Steps past the seventh degree wrap into the next octave: degree 5 with step 4 is 9,
            // giving scale[2] + 12 = 16 semitones above the root.
            float Note(int step) =>
                roots[style] * MathF.Pow(2f, (scale[(degree + step) % 7] + 12 * ((degree + step) / 7)) / 12f);
            float inBar = t - b * bar;
            // Bass on each beat.
            float inBeat = inBar % beat;
            float bass = Triangle(Note(0) / 2f * t) * MathF.Exp(-inBeat * 3f) * 0.5f;
            // Arpeggio in eighths over the chord.
            float eighth = beat / 2;
            // A bar has eight eighths, so the four-note pattern plays twice; odd steps are the
            // off-beats used by the hat.
            int step = (int)(inBar / eighth) % 4;
            float inEighth = inBar % eighth;
            int[] arp = [0, 2, 4, 2];
            float lead = Square(Note(arp[step]) * 2f * t) * MathF.Exp(-inEighth * 6f) * 0.12f;
            // Soft pad of the triad.
            float pad = (MathF.Sin(Tau * Note(0) * t) + MathF.Sin(Tau * Note(2) * t) + MathF.Sin(Tau * Note(4) * t)) * 0.08f;
            // Kick on beats one and three, a hat on the off-beats.
            int beatIndex = (int)(inBar / beat);
            // The pitch term drops quickly from 130 towards 50 as the beat proceeds, giving the
            // thump.
            float kick = beatIndex % 2 == 0 ? MathF.Sin(Tau * (50f + 80f * MathF.Exp(-inBeat * 30f)) * inBeat) * MathF.Exp(-inBeat * 12f) * 0.6f : 0;
            float hat = inEighth < 0.03f && step % 2 == 1 ? noise.Next() * MathF.Exp(-inEighth * 150f) * 0.15f : 0;
            s[i] = bass + lead + pad + kick + hat;
        }
        Normalize(s, 0.7f);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>
    /// Four bars of a track, twice. Every voice is a note with its own attack and release, so all of them are
    /// silent at a bar line and the end of the clip meets its start without a click.
    /// </summary>
    static AudioClip MakeTrack(Track k)
    {
        int[] major = [0, 2, 4, 5, 7, 9, 11], minor = [0, 2, 3, 5, 7, 8, 10];
        int[] scale = k.Minor ? minor : major;
        int beatSamples = (int)MathF.Round(60f / k.Bpm * SampleRate);
        int barSamples = beatSamples * 4, bars = 8;
        var s = new float[barSamples * bars];
        var noise = new Noise(k.Seed);
        float beat = beatSamples / (float)SampleRate;
        bool calm = k.Menu;
        for (int i = 0; i < s.Length; i++)
        {
            int bar = i / barSamples, inBarS = i % barSamples;
            int degree = k.Chords[bar % 4];
            float Note(int step) => k.RootHz * MathF.Pow(2f, (scale[(degree + step) % 7] + 12 * ((degree + step) / 7)) / 12f);
            float inBar = inBarS / (float)SampleRate;
            int beatIndex = inBarS / beatSamples;
            float inBeat = (inBarS % beatSamples) / (float)SampleRate;
            // A note's own clock, so its phase starts at zero with the note.
            float Env(float at, float length, float attack, float decay) =>
                at < 0 || at > length ? 0 : MathF.Min(1, at / attack) * MathF.Exp(-at * decay) * MathF.Min(1, (length - at) / 0.01f);

            float barLen = barSamples / (float)SampleRate;
            float pad = (MathF.Sin(Tau * Note(0) * inBar) + MathF.Sin(Tau * Note(2) * inBar) + MathF.Sin(Tau * Note(4) * inBar))
                * Env(inBar, barLen, calm ? 0.35f : 0.05f, calm ? 0.25f : 0.9f) * (calm ? 0.14f : 0.07f);
            float bass = Triangle(Note(0) / 2f * inBeat) * Env(inBeat, beat, 0.005f, calm ? 2f : 5f) * (calm ? 0.3f : 0.5f);
            // Half notes for the calm tracks, eighths for the level tracks.
            float stepLen = calm ? beat * 2 : beat / 2;
            int stepIndex = (int)(inBar / stepLen);
            float inStep = inBar - stepIndex * stepLen;
            int[] arp = calm ? [0, 4, 2, 4, 0, 2, 4, 2] : [0, 2, 4, 7, 4, 2, 0, 4];
            float leadHz = Note(arp[stepIndex % arp.Length]) * (calm ? 1f : 2f);
            float leadWave = calm ? MathF.Sin(Tau * leadHz * inStep) : Square(leadHz * inStep) * 0.6f + MathF.Sin(Tau * leadHz * inStep) * 0.4f;
            float lead = leadWave * Env(inStep, stepLen, 0.004f, calm ? 2.5f : 7f) * (calm ? 0.16f : 0.11f);
            float drums = 0;
            if (!calm || beatIndex == 0)
            {
                float kick = MathF.Sin(Tau * (48f + 90f * MathF.Exp(-inBeat * 30f)) * inBeat) * Env(inBeat, beat, 0.001f, 14f) * (calm ? 0.25f : 0.6f);
                drums += beatIndex % 2 == 0 || !calm ? kick : 0;
            }
            if (!calm)
            {
                float half = beat / 2, inHalf = inBeat % half;
                if ((int)(inBeat / half) == 1) drums += noise.Next() * Env(inHalf, half, 0.001f, 90f) * 0.12f;
                if (beatIndex % 2 == 1) drums += noise.Next() * Env(inBeat, beat, 0.001f, 25f) * 0.2f; // snare on two and four
            }
            s[i] = pad + bass + lead + drums;
        }
        Normalize(s, calm ? 0.55f : 0.7f);
        return new AudioClip(k.Name, s, SampleRate);
    }

    static float Triangle(float phase)
    {
        // Phase counts cycles, not radians. Keeping the fraction gives 1 at 0, 0 at 0.25 and −1 at
        // 0.5.
        float p = phase - MathF.Floor(phase);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
}

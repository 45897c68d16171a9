using MakiKitchen.Sound.Synth;

namespace MakiKitchen.Sound.Music;

/// <summary>
/// The cheerful kitchen tune: 16 bars of D major at 120 bpm (32 s). A pentatonic toy lead over a
/// bouncing bass, plucked off-beat chords and light drums, with a glockenspiel joining for the second
/// half. Notes ringing past the last bar are folded back onto the first, and the room is rendered in its
/// steady state, so the loop point is inaudible.
/// </summary>
internal static class BackgroundTune
{
    public const float Bpm = 120f;
    public const int Bars = 16;
    private const float Eighth = 60f / Bpm / 2f;
    private const float Swing = 0.03f;
    private const int Key = 2; // written in C, played in D
    private const int Variants = 6; // takes of each drum hit, picked at random so repeats do not sound stamped

    private static readonly string[] Chords = ["C", "Am", "F", "G", "C", "Am", "Dm", "G", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    private static readonly string[] Melody =
    [
        "G4/1 C5/1 E5/2 D5/1 C5/1 D5/2",
        "E5/2 G5/1 E5/1 D5/2 C5/2",
        "A4/1 C5/1 D5/2 C5/1 A4/1 C5/2",
        "D5/3 E5/1 D5/2 r/2",
        "G4/1 C5/1 E5/2 D5/1 C5/1 G5/2",
        "A5/2 G5/1 E5/1 G5/2 E5/1 D5/1",
        "D5/2 E5/1 D5/1 C5/2 A4/2",
        "D5/1 E5/1 D5/1 C5/1 D5/4",
        "A5/2 G5/1 A5/1 C6/2 A5/2",
        "G5/2 E5/1 G5/1 D5/2 r/2",
        "E5/1 G5/1 E5/1 D5/1 E5/2 G5/2",
        "A5/3 G5/1 E5/2 r/2",
        "C5/1 D5/1 E5/1 G5/1 A5/2 G5/2",
        "G5/1 A5/1 G5/1 E5/1 D5/4",
        "E5/2 D5/1 C5/1 D5/1 E5/1 G5/2",
        "A5/1 G5/1 E5/1 D5/1 D5/2 r/2",
    ];

    /// <summary>Bass steps per eighth: R root, O octave, 5 fifth, 3 third, 6 sixth, '.' rest.</summary>
    private const string BassVerse = "R.O.5.OR";
    private const string BassChorus = "R.OR5.O5";
    private const string BassTurn = "R.O.5O5.";

    public static float Length => Bars * 8 * Eighth;

    public static float[] Render(ClipContext c)
    {
        var mix = new Mix(c.SampleCount, Dsp.Samples(2f));
        var rng = c.Rng();

        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * 8 * Eighth;
            bool chorus = bar >= 8;
            var chord = Score.ChordOf(Chords[bar], Key);

            foreach (var note in Score.Bar(Melody[bar], Key))
            {
                float at = barStart + Time(note.Eighth);
                float gate = note.Length * Eighth * 0.8f;
                float freq = Dsp.Midi(note.Midi);
                mix.Add(at, 0.3f, 0.22f, $"lead {note.Midi} {note.Length}", b => Band.Lead(b, freq, gate));
                if (chorus) mix.Add(at, 0.09f, 0.4f, $"bell {note.Midi}", b => Band.Bell(b, freq * 2f));
            }

            string bass = bar == Bars - 1 ? BassTurn : chorus ? BassChorus : BassVerse;
            int root = 38 + ((chord.Root - 38) % 12 + 12) % 12; // D2 up to C#3
            for (int e = 0; e < 8; e++)
            {
                int? step = bass[e] switch
                {
                    'R' => 0,
                    'O' => 12,
                    '5' => 7,
                    '3' => chord.Third,
                    '6' => 9,
                    _ => null,
                };
                if (step is not int s) continue;
                float freq = Dsp.Midi(root + s);
                mix.Add(barStart + Time(e), e % 2 == 0 ? 0.5f : 0.4f, 0, $"bass {root + s}", b => Band.Bass(b, freq, 0.15f));
            }

            int[] voicing = Score.Voicing(chord, 55 + Key);
            for (int e = 1; e < 8; e += 2)
            {
                float level = e == 5 ? 0.17f : e == 1 ? 0.15f : 0.12f;
                foreach (int n in voicing)
                {
                    float freq = Dsp.Midi(n);
                    ulong seed = Rng.SeedFrom("pluck", n * 8 + e);
                    mix.Add(barStart + Time(e) + 0.004f * (n - voicing[0]) / 4f, level, 0.35f, $"pluck {n} {e}",
                        b => Band.ChordNote(b, freq, 0.14f, seed));
                }
            }

            Drums(mix, barStart, bar, chorus, ref rng);
        }
        return mix.Finish();
    }

    private static void Drums(Mix mix, float barStart, int bar, bool chorus, ref Rng rng)
    {
        bool lastBar = bar == Bars - 1;
        mix.Add(barStart, 0.55f, 0, "kick", Band.Kick);
        mix.Add(barStart + Time(4), 0.5f, 0, "kick", Band.Kick);
        if (chorus && bar % 2 == 1) mix.Add(barStart + Time(7), 0.35f, 0, "kick", Band.Kick);

        int clap = rng.Int(Variants);
        mix.Add(barStart + Time(2), 0.22f, 0.3f, $"clap {clap}", b => Band.Clap(b, Rng.SeedFrom("clap", clap)));
        if (!lastBar)
        {
            int clap2 = rng.Int(Variants);
            mix.Add(barStart + Time(6), 0.24f, 0.3f, $"clap {clap2}", b => Band.Clap(b, Rng.SeedFrom("clap", clap2)));
        }
        else
        {
            (int eighth, float freq)[] fill = [(4, 220f), (5, 180f), (6, 150f)];
            foreach (var (e, f) in fill) mix.Add(barStart + Time(e), 0.3f, 0.2f, $"tom {f}", b => Band.Tom(b, f));
        }

        for (int e = 0; e < 8; e++)
        {
            int hat = rng.Int(Variants);
            bool open = e == 7 && bar % 4 == 3 && !lastBar;
            float level = (e % 2 == 1 ? 0.085f : 0.05f) * (chorus ? 1.15f : 1f);
            mix.Add(barStart + Time(e), level, 0.1f, $"hat {hat} {open}",
                b => Band.Hat(b, Rng.SeedFrom("hat", hat), open ? 0.06f : 0.018f));
        }
        if (chorus)
        {
            for (int s = 0; s < 16; s++)
            {
                int shaker = rng.Int(Variants);
                mix.Add(barStart + s * Eighth / 2f, s % 2 == 1 ? 0.045f : 0.03f, 0, $"shaker {shaker}",
                    b => Band.Shaker(b, Rng.SeedFrom("shaker", shaker)));
            }
        }
    }

    /// <summary>When an eighth falls, with the off-beats pushed late for a light shuffle.</summary>
    private static float Time(int eighth) => eighth * Eighth + (eighth % 2 == 1 ? Swing : 0);

    /// <summary>
    /// Dry mix plus a send to the room. A note is rendered once per distinct sound (the same drum hit, the
    /// same melody note) and reused, as a drum machine replays its samples. The score is written down
    /// first and played at <see cref="Finish"/>, so a sound is let go once past its last hit and its
    /// buffer serves a later one. What rings past the loop's end is kept apart and folded back onto its
    /// start, as <see cref="Loops.Wrap"/> folds a longer render.
    /// </summary>
    private sealed class Mix(int loop, int overhang)
    {
        private const int Block = 16384;

        private readonly record struct Hit(float At, float Gain, float Send, string Sound, Func<float[], int> Note)
        {
            public int Offset => Dsp.Samples(At);
        }

        private readonly List<Hit> _hits = [];

        public void Add(float at, float gain, float send, string sound, Func<float[], int> note) =>
            _hits.Add(new Hit(at, gain, send, sound, note));

        /// <summary>
        /// The room first: its send is mixed whole (the room is rendered in its steady state, which reads
        /// the loop's end before its start), and rendered in place. Then the dry mix is added onto it a
        /// block at a time, so the whole tune never needs more than the one buffer of its length.
        /// </summary>
        public float[] Finish()
        {
            var notes = new NoteStore(Dsp.Samples(1.5f));
            int longest = notes.Longest;

            float[] room = new float[loop], roomTail = new float[overhang];
            var sends = new Dictionary<string, int>();
            foreach (var hit in _hits)
                if (hit.Send > 0) sends[hit.Sound] = sends.GetValueOrDefault(hit.Sound) + 1;
            foreach (var hit in _hits)
            {
                if (hit.Send <= 0) continue;
                var samples = notes.Get(hit.Sound, hit.Note);
                int offset = hit.Offset;
                Dsp.MixInto(room, samples, offset, hit.Gain * hit.Send);
                if (offset + samples.Length > loop) Dsp.MixInto(roomTail, samples, offset - loop, hit.Gain * hit.Send);
                if (--sends[hit.Sound] == 0) notes.Release(hit.Sound);
            }
            Dsp.MixInto(room, roomTail, 0);
            new Reverb(0.6f, 0.45f).RenderInPlace(room, loop: true);

            var lastStart = new Dictionary<string, int>();
            foreach (var hit in _hits) lastStart[hit.Sound] = Math.Max(lastStart.GetValueOrDefault(hit.Sound), hit.Offset);
            var dryTail = new float[overhang];
            foreach (var hit in _hits)
                if (hit.Offset + longest > loop)
                    Dsp.MixInto(dryTail, notes.Get(hit.Sound, hit.Note), hit.Offset - loop, hit.Gain);

            var block = new float[Block];
            for (int start = 0; start < loop; start += Block)
            {
                int end = Math.Min(loop, start + Block);
                Array.Clear(block);
                foreach (var hit in _hits)
                {
                    int offset = hit.Offset;
                    // A sound let go of before this block has rung out at all its hits.
                    if (offset >= end || offset + longest <= start || (offset < start && !notes.Holds(hit.Sound))) continue;
                    Dsp.MixInto(block, notes.Get(hit.Sound, hit.Note), offset - start, hit.Gain);
                }
                for (int i = start; i < Math.Min(end, overhang); i++) block[i - start] += dryTail[i];
                for (int i = start; i < end; i++) room[i] += block[i - start];
                notes.ReleaseEnded(sound => lastStart[sound], end);
            }
            return room;
        }
    }

    /// <summary>
    /// The rendered notes in play. A note is rendered into a scratch buffer (the instruments write into
    /// silence) and kept in the smallest free buffer that holds it, or a new one of its length.
    /// </summary>
    private sealed class NoteStore(int longest)
    {
        private readonly float[] _scratch = new float[longest];

        /// <summary>The most samples a note may have.</summary>
        public int Longest => longest;
        private readonly Dictionary<string, (float[] Buffer, int Length)> _kept = new();
        private readonly List<float[]> _free = [];

        public ReadOnlySpan<float> Get(string sound, Func<float[], int> note)
        {
            if (!_kept.TryGetValue(sound, out var kept))
            {
                int used = note(_scratch);
                var buffer = Take(used) ?? new float[used];
                _scratch.AsSpan(0, used).CopyTo(buffer);
                _scratch.AsSpan(0, used).Clear();
                _kept[sound] = kept = (buffer, used);
            }
            return kept.Buffer.AsSpan(0, kept.Length);
        }

        public bool Holds(string sound) => _kept.ContainsKey(sound);

        public void Release(string sound)
        {
            if (_kept.Remove(sound, out var kept)) _free.Add(kept.Buffer);
        }

        /// <summary>Lets go of the sounds whose last hit, starting where <paramref name="lastStart"/> says, ends by <paramref name="end"/>.</summary>
        public void ReleaseEnded(Func<string, int> lastStart, int end)
        {
            foreach (var (sound, kept) in _kept)
                if (lastStart(sound) + kept.Length <= end)
                    Release(sound);
        }

        private float[]? Take(int length)
        {
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length))
                    best = i;
            if (best < 0) return null;
            var buffer = _free[best];
            _free.RemoveAt(best);
            return buffer;
        }
    }
}

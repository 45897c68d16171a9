namespace MakiKitchen.Sound.Music;

/// <summary>Note and chord spelling for writing tunes as text: "G4/1 C5/1 E5/2 r/2" (lengths in eighths).</summary>
internal static class Score
{
    public readonly record struct Note(int Eighth, int Midi, int Length);

    public readonly record struct Chord(int Root, bool Minor)
    {
        public int[] PitchClasses => [Root % 12, (Root + (Minor ? 3 : 4)) % 12, (Root + 7) % 12];
        public int Third => Minor ? 3 : 4;
    }

    /// <summary>Parses one bar of melody; the lengths must add up to eight eighths.</summary>
    public static List<Note> Bar(string text, int transpose)
    {
        var notes = new List<Note>();
        int pos = 0;
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split('/');
            int length = int.Parse(parts[1]);
            if (parts[0] != "r") notes.Add(new Note(pos, Midi(parts[0]) + transpose, length));
            pos += length;
        }
        if (pos != 8) throw new FormatException($"Bar \"{text}\" lasts {pos} eighths, not 8.");
        return notes;
    }

    /// <summary>"C4" = 60, "F#3" = 54, "Bb4" = 70.</summary>
    public static int Midi(string name)
    {
        int semitone = "C D EF G A B".IndexOf(char.ToUpperInvariant(name[0]));
        if (semitone < 0) throw new FormatException($"Not a note name: {name}");
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        return 12 * (int.Parse(name[i..]) + 1) + semitone;
    }

    /// <summary>"Am" = A minor, "F" = F major; roots in the octave above middle C.</summary>
    public static Chord ChordOf(string symbol, int transpose)
    {
        bool minor = symbol.EndsWith('m');
        int root = Midi(symbol.TrimEnd('m') + "4") + transpose;
        return new Chord(root, minor);
    }

    /// <summary>Close voicing: each chord tone in the octave from <paramref name="low"/>.</summary>
    public static int[] Voicing(Chord chord, int low) =>
        chord.PitchClasses.Select(pc => low + ((pc - low) % 12 + 12) % 12).OrderBy(n => n).ToArray();
}

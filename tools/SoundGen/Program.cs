/*
 * Builds each sound effect in code and saves it under the root folder. Each block creates a Synth
 * with its own seed, asks it for a buffer of the sound's length in seconds and lays noise and
 * tones over each other in it. Save then normalises the samples, writes the WAV and counts it for
 * the closing message. The one-shot sounds pass through Declick first, while the two loops skip
 * it.
 */
using Fledgling.Tools.SoundGen;

// Writes the demo's sound effects and music as small mono WAV files (22050 Hz, 16 bit) into a content folder:
//   dotnet run --project tools/SoundGen -- content/sounds
// Every sound is synthesised from a fixed seed, so the files are the same on every run.
const int Rate = 22050;
// The default is relative to the working directory, so without an argument the program has to be
// started from the folder that contains content.
string root = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
int written = 0;

// The peak sets the level of each file, from 0.5 for quiet sounds such as the click to 0.9 for the
// shot, with 0.8 when none is given.
void Save(string name, float[] samples, float peak = 0.8f)
{
    WavWriter.Write(Path.Combine(root, name), Synth.Normalize(samples, peak), Rate);
    written++;
}

// A generator per sound means that no sound depends on the ones before it. Seeds 1 to 15, 20 to
// 22, 30 to 32 and 40 are taken, so a new sound should use another one.
Synth S(int seed) => new(Rate, seed);

// Weapons.
{
    var s = S(1); var b = s.Buffer(0.32f);
    s.Noise(b, 0, 0.32f, 6000, 1.0f, 0.0005f, 18);
    s.Tone(b, 0, 0.2f, 140, 45, 0.9f, "sine", 0.001f, 14);
    Save("weapons/fire.wav", s.Declick(b), 0.9f);
}
{
    var s = S(2); var b = s.Buffer(0.7f);
    // Two clicks, at 0.02 s and 0.45 s, each made of a noise burst and a square tone that start
    // together.
    s.Noise(b, 0.02f, 0.06f, 9000, 0.8f, 0.0005f, 60);
    s.Tone(b, 0.02f, 0.06f, 1800, 1500, 0.3f, "square", 0.0005f, 70);
    s.Noise(b, 0.45f, 0.08f, 7000, 1.0f, 0.0005f, 50);
    s.Tone(b, 0.45f, 0.08f, 1200, 900, 0.4f, "square", 0.0005f, 60);
    Save("weapons/reload.wav", s.Declick(b));
}
{
    var s = S(3); var b = s.Buffer(0.18f);
    s.Noise(b, 0, 0.18f, 2500, 0.5f, 0.06f, 6);
    s.Tone(b, 0.1f, 0.05f, 2200, 2000, 0.25f, "triangle", 0.001f, 60);
    Save("weapons/aim.wav", s.Declick(b), 0.6f);
}
{
    var s = S(4); var b = s.Buffer(0.16f);
    s.Noise(b, 0, 0.16f, 1800, 0.5f, 0.01f, 14);
    s.Tone(b, 0, 0.16f, 900, 500, 0.2f, "triangle", 0.002f, 20);
    Save("weapons/aim-cancel.wav", s.Declick(b), 0.5f);
}
{
    // the knife's swing: a short rising whoosh of filtered noise
    var s = S(40); var b = s.Buffer(0.25f);
    s.Noise(b, 0, 0.25f, 3500, 0.8f, 0.08f, 10);
    s.Tone(b, 0.04f, 0.15f, 300, 700, 0.15f, "triangle", 0.03f, 12);
    Save("weapons/swing.wav", s.Declick(b), 0.6f);
}

// The player's body.
{
    var s = S(5); var b = s.Buffer(0.22f);
    // The pitch rises from 180 to 320 for the jump; the landing below does the opposite and falls
    // from 90 to 40.
    s.Tone(b, 0, 0.22f, 180, 320, 0.7f, "triangle", 0.01f, 9);
    s.Noise(b, 0, 0.08f, 1500, 0.4f, 0.001f, 40);
    Save("player/jump.wav", s.Declick(b), 0.7f);
}
{
    var s = S(6); var b = s.Buffer(0.25f);
    s.Tone(b, 0, 0.25f, 90, 40, 1.0f, "sine", 0.001f, 16);
    s.Noise(b, 0, 0.12f, 900, 0.6f, 0.001f, 30);
    Save("player/land.wav", s.Declick(b), 0.85f);
}
{
    var s = S(7); var b = s.Buffer(0.55f);
    s.Noise(b, 0, 0.55f, 1200, 1.0f, 0.05f, 3);
    Save("player/slide.wav", s.Declick(b), 0.6f);
}
{
    var s = S(8); var b = s.Buffer(0.3f);
    s.Tone(b, 0, 0.3f, 420, 160, 0.6f, "square", 0.002f, 8);
    s.Noise(b, 0, 0.1f, 3000, 0.5f, 0.001f, 30);
    Save("player/damage.wav", s.Declick(b), 0.7f);
}
{
    var s = S(9); var b = s.Buffer(1.1f);
    // The square below stays exactly one octave under this saw all the way down: 165 is half of
    // 330, and 35 is half of 70.
    s.Tone(b, 0, 1.1f, 330, 70, 0.6f, "saw", 0.01f, 2.5f);
    s.Tone(b, 0, 1.1f, 165, 35, 0.5f, "square", 0.01f, 2.5f);
    Save("player/death.wav", s.Declick(b), 0.7f);
}
// Three variants of one step. Noise values 500, 650 and 800 and start pitches 70, 78 and 86 give
// walk-1 to walk-3.
for (int i = 0; i < 3; i++)
{
    var s = S(20 + i); var b = s.Buffer(0.14f);
    s.Noise(b, 0, 0.14f, 500 + 150 * i, 1.0f, 0.002f, 32);
    s.Tone(b, 0, 0.08f, 70 + 8 * i, 50, 0.5f, "sine", 0.001f, 40);
    Save($"player/walk-{i + 1}.wav", s.Declick(b), 0.5f);
}
// Built like the walking steps but shorter, brighter and louder: the noise values are 1100, 1350
// and 1600, and the peak is 0.65 instead of 0.5.
for (int i = 0; i < 3; i++)
{
    var s = S(30 + i); var b = s.Buffer(0.12f);
    s.Noise(b, 0, 0.12f, 1100 + 250 * i, 1.0f, 0.001f, 38);
    s.Tone(b, 0, 0.07f, 85 + 10 * i, 55, 0.6f, "sine", 0.001f, 45);
    Save($"player/run-{i + 1}.wav", s.Declick(b), 0.65f);
}
{
    // Sustained from the first to the last sample, so it loops without a gap.
    var s = S(10); var b = s.Buffer(1.0f);
    // Both layers fill the whole buffer with fadeOut off, and the buffer is saved without Declick,
    // because any fade at the ends would be heard as a dip on each repeat.
    s.Noise(b, 0, 1.0f, 700, 1.0f, 0, 0, fadeOut: false);
    s.Noise(b, 0, 1.0f, 2500, 0.35f, 0, 0, fadeOut: false);
    Save("player/thrust-loop.wav", b, 0.5f);
}

// Story and menus.
{
    var s = S(11); var b = s.Buffer(1.3f);
    for (int k = 0; k < 26; k++)
    {
        float t = k * 0.05f;
        // A wobble of up to 250 around 700, plus a ramp that climbs 60 per step to 360 at k = 6
        // and then drops 12 per step, down to 132 at k = 25. Both branches meet at 360, so the
        // pitch does not jump there.
        float f = 700 + 250 * MathF.Sin(k * 0.9f) + (k < 6 ? k * 60 : 360 - (k - 6) * 12);
        // Each tone lasts 0.06 s but the next starts after 0.05 s, so they overlap and the scream
        // has no gaps.
        s.Tone(b, t, 0.06f, f, f * 1.03f, 0.5f, "saw", 0.002f, 0, fadeOut: false);
    }
    s.Noise(b, 0, 1.3f, 4000, 0.25f, 0.05f, 1.5f);
    Save("story/scream.wav", s.Declick(b, 0.02f), 0.7f);
}
{
    var s = S(12); var b = s.Buffer(0.9f);
    // Twelve short pulses make the creak, which ends at 0.6 s. The thud follows at 0.68 s and its
    // 0.22 s run exactly to the end of the buffer.
    for (int k = 0; k < 12; k++) s.Tone(b, k * 0.05f, 0.05f, 110 + 15 * MathF.Sin(k), 105, 0.35f, "saw", 0.003f, 20);
    s.Tone(b, 0.68f, 0.22f, 70, 38, 1.0f, "sine", 0.001f, 18);
    s.Noise(b, 0.68f, 0.12f, 800, 0.6f, 0.001f, 30);
    Save("story/door.wav", s.Declick(b), 0.8f);
}
{
    var s = S(13); var b = s.Buffer(0.04f);
    s.Tone(b, 0, 0.04f, 2400, 1800, 0.6f, "triangle", 0.0005f, 90);
    s.Noise(b, 0, 0.01f, 8000, 0.3f, 0.0002f, 200);
    // The whole click lasts 0.04 s, so Declick gets a much smaller value than the scream's 0.02.
    Save("ui/click.wav", s.Declick(b, 0.001f), 0.5f);
}
{
    // the Course's finish: a rising major arpeggio ending on a held chord with a little sparkle on top
    var s = S(15); var b = s.Buffer(1.4f);
    float[] notes = [523.25f, 659.25f, 783.99f];
    // The notes start at 0, 0.11 and 0.22 s, each overlapping the next by 0.05 s. The chord comes
    // in on the next beat, 0.33 s, and ends at 1.38 s, just inside the buffer.
    for (int k = 0; k < 3; k++) s.Tone(b, k * 0.11f, 0.16f, notes[k], notes[k], 0.5f, "triangle", 0.004f, 10);
    s.Tone(b, 0.33f, 1.05f, 1046.5f, 1046.5f, 0.5f, "triangle", 0.006f, 3.2f);
    s.Tone(b, 0.33f, 1.05f, 783.99f, 783.99f, 0.3f, "sine", 0.006f, 3f);
    s.Tone(b, 0.33f, 1.05f, 523.25f, 523.25f, 0.3f, "sine", 0.006f, 2.8f);
    s.Noise(b, 0.33f, 0.3f, 9000, 0.12f, 0.002f, 12);
    Save("ui/finish.wav", s.Declick(b), 0.75f);
}
{
    // Four bars of an arpeggio (A minor, F, C, G), one second each: 4 seconds, loops on the bar.
    var s = S(14); var b = s.Buffer(4f);
    float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]];
    for (int bar = 0; bar < 4; bar++)
    {
        float barStart = bar * 1f;
        float[] chord = chords[bar];
        // The bass holds the chord's first note an octave lower for the whole bar, such as 110
        // under the A minor bar.
        s.Tone(b, barStart, 1f, chord[0] / 2, chord[0] / 2, 0.35f, "triangle", 0.02f, 2f);
        for (int step = 0; step < 8; step++)
        {
            // Steps 0 to 3 take chord notes 0, 1, 2, 0, and steps 4 to 7 take 1, 2, 0, 1 an octave
            // higher. The first bar therefore runs 220, 261.63, 329.63, 220, 523.26, 659.26, 440,
            // 523.26.
            float f = chord[step % 3] * (step >= 4 ? 2f : 1f);
            // Eight steps of 0.125 s fill the bar. Each note lasts 0.12 s, so the last one ends at
            // 3.995 s and nothing is cut off where the loop restarts.
            s.Tone(b, barStart + step * 0.125f, 0.12f, f, f, 0.22f, "sine", 0.005f, 12);
        }
    }
    Save("music/music-loop.wav", b, 0.6f);
}

Console.WriteLine($"soundgen: wrote {written} files to {Path.GetFullPath(root)}");

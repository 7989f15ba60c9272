using TamsorGames.Platform.Audio;

namespace TamsorGames;

/// <summary>The game's effects, synthesised when a sound device is opened: nothing is read from a file. Each
/// recipe mixes a few tones and noises and is finished at its own peak, so every effect keeps its place in
/// the mix (the clicks quiet, the hits and verdicts loudest) and none clips.</summary>
public static class SoundBank
{
    public static IReadOnlyList<SoundClip> Synthesise() => Enum.GetValues<GameSound>().Select(Make).ToList();

    public static SoundClip Make(GameSound sound)
    {
        string name = sound.ToString();
        switch (sound)
        {
            case GameSound.Click:
            {
                var b = Synth.Buffer(0.05f);
                Synth.AddTone(b, 0, 0.05f, 1900, 1500, 1f, decayPerSecond: 90);
                Synth.AddNoise(b, 0, 0.02f, 0.4f, 0.6f, seed: 1, decayPerSecond: 200);
                return Synth.Finish(name, b, 0.3f);
            }
            case GameSound.Drop:
            {
                // A falling whistle over a soft rush of air.
                var b = Synth.Buffer(0.4f);
                Synth.AddTone(b, 0, 0.4f, 620, 170, 1f, Waveform.Triangle, attackSeconds: 0.01f, decayPerSecond: 6);
                Synth.AddNoise(b, 0, 0.35f, 0.35f, 0.05f, seed: 2, attackSeconds: 0.05f, decayPerSecond: 8);
                return Synth.Finish(name, b, 0.55f);
            }
            case GameSound.EnemyHit:
            {
                // A thump: a low punch that drops in pitch, with a crack of noise on top.
                var b = Synth.Buffer(0.22f);
                Synth.AddTone(b, 0, 0.22f, 180, 60, 1f, attackSeconds: 0.002f, decayPerSecond: 22);
                Synth.AddNoise(b, 0, 0.08f, 0.8f, 0.35f, seed: 3, decayPerSecond: 45);
                return Synth.Finish(name, b, 0.8f);
            }
            case GameSound.InnocentHit:
            {
                // An "uh-oh": two falling, buzzy notes.
                var b = Synth.Buffer(0.5f);
                Synth.AddTone(b, 0, 0.2f, 466, 440, 1f, Waveform.Square, attackSeconds: 0.01f, decayPerSecond: 4);
                Synth.AddTone(b, 0.2f, 0.3f, 370, 311, 1f, Waveform.Square, attackSeconds: 0.01f, decayPerSecond: 5);
                return Synth.Finish(name, b, 0.5f);
            }
            case GameSound.Win:
            {
                // A rising major arpeggio with a bell's overtone, the last note held.
                var b = Synth.Buffer(1.0f);
                float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
                for (int i = 0; i < notes.Length; i++)
                {
                    float at = i * 0.12f, length = i == notes.Length - 1 ? 0.62f : 0.3f;
                    Synth.AddTone(b, at, length, notes[i], notes[i], 1f, decayPerSecond: 5);
                    Synth.AddTone(b, at, length, notes[i] * 2, notes[i] * 2, 0.3f, decayPerSecond: 9);
                }
                return Synth.Finish(name, b, 0.7f);
            }
            case GameSound.Lose:
            {
                // Three falling steps and a long sagging note.
                var b = Synth.Buffer(1.0f);
                float[] notes = { 392f, 370f, 349.23f };
                for (int i = 0; i < notes.Length; i++)
                    Synth.AddTone(b, i * 0.16f, 0.18f, notes[i], notes[i], 1f, Waveform.Triangle, attackSeconds: 0.01f, decayPerSecond: 3);
                Synth.AddTone(b, 0.48f, 0.52f, 330f, 294f, 1f, Waveform.Triangle, attackSeconds: 0.01f, decayPerSecond: 3);
                return Synth.Finish(name, b, 0.6f);
            }
            case GameSound.RopeSwipe:
            {
                // A short whoosh: brightening noise with a faint rising tone.
                var b = Synth.Buffer(0.22f);
                Synth.AddNoise(b, 0, 0.11f, 0.6f, 0.08f, seed: 4, attackSeconds: 0.06f);
                Synth.AddNoise(b, 0.09f, 0.13f, 0.8f, 0.25f, seed: 5, decayPerSecond: 25);
                Synth.AddTone(b, 0, 0.22f, 300, 700, 0.15f, attackSeconds: 0.08f, decayPerSecond: 10);
                return Synth.Finish(name, b, 0.35f);
            }
            case GameSound.RopeRelease:
            {
                // A plucked string let go: a bright twang that bends up and rings out.
                var b = Synth.Buffer(0.45f);
                Synth.AddTone(b, 0, 0.45f, 220, 330, 1f, Waveform.Triangle, attackSeconds: 0.002f, decayPerSecond: 8);
                Synth.AddTone(b, 0, 0.3f, 660, 990, 0.4f, attackSeconds: 0.002f, decayPerSecond: 14);
                return Synth.Finish(name, b, 0.6f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(sound), sound, "no recipe for this sound");
        }
    }
}

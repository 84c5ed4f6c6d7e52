using Vorn.Engine.Audio;

namespace Vorn.Game.Content.Sounds;

/// <summary>
/// The sounds that tell a player what the fight is doing: a brute winding up a blow, an enemy
/// that has spotted the player, heavy steps coming closer, a boss's roar at a new phase, bullets
/// glancing off armour, an ammunition crate taken and an empty gun.
/// </summary>
public static class FightSounds
{
    /// <summary>A rising servo whine under a growl: a blow is coming (about half a second).</summary>
    public static AudioClip WindUp => GameSounds.Get("WindUp", MakeWindUp);

    /// <summary>A short two-tone bark: an enemy has seen the player.</summary>
    public static AudioClip Alert => GameSounds.Get("Alert", MakeAlert);

    /// <summary>A brute's or a boss's heavy step.</summary>
    public static AudioClip HeavyStep => GameSounds.Get("EnemyStep", () => MakeStomp(60, 31));

    /// <summary>A boss's roar when it enters a new phase.</summary>
    public static AudioClip Roar => GameSounds.Get("Roar", MakeRoar);

    /// <summary>A bullet glancing off armour.</summary>
    public static AudioClip Ricochet => GameSounds.Get("Ricochet", MakeRicochet);

    /// <summary>Bullets taken from a crate.</summary>
    public static AudioClip AmmoPickup => GameSounds.Get("AmmoPickup", MakePickup);

    /// <summary>The dry click of a gun with no bullets.</summary>
    public static AudioClip EmptyGun => GameSounds.Get("EmptyGun", MakeEmpty);

    private static float[] MakeWindUp()
    {
        var b = Synth.Buffer(0.6);
        Synth.Note(b, 0, 0.55, 220, Waveform.Saw, 0.35f, attack: 0.04, freqEnd: 520, sustain: 0.9);
        Synth.Note(b, 0, 0.55, 70, Waveform.Square, 0.45f, attack: 0.03, freqEnd: 95, vibrato: 0.08);
        Synth.Noise(b, 0, 0.5, 0.25f, 0.3, 1200, 2600, seed: 51);
        Synth.LowPass(b, 4000);
        return Synth.Normalize(b, 0.75f);
    }

    private static float[] MakeAlert()
    {
        var b = Synth.Buffer(0.4);
        Synth.Note(b, 0, 0.14, 330, Waveform.Square, 0.4f, attack: 0.003, decay: 0.1);
        Synth.Note(b, 0.15, 0.22, 247, Waveform.Square, 0.4f, attack: 0.003, decay: 0.15);
        Synth.Note(b, 0, 0.37, 82, Waveform.Saw, 0.3f, attack: 0.01, decay: 0.2, vibrato: 0.05);
        Synth.LowPass(b, 3000);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] MakeStomp(double pitch, uint seed)
    {
        var b = Synth.Buffer(0.35);
        Synth.Note(b, 0, 0.3, pitch * 1.5, Waveform.Sine, 1f, attack: 0.003, decay: 0.08, freqEnd: pitch);
        Synth.Noise(b, 0, 0.2, 0.5f, 0.05, 900, 200, seed: seed);
        Synth.Note(b, 0.005, 0.04, pitch * 14, Waveform.Triangle, 0.15f, attack: 0.001, decay: 0.01);
        return Synth.Normalize(b, 0.8f);
    }

    private static float[] MakeRoar()
    {
        var b = Synth.Buffer(1.4);
        Synth.Note(b, 0, 1.3, 95, Waveform.Saw, 0.5f, attack: 0.08, decay: 0.9, freqEnd: 60, vibrato: 0.06);
        Synth.Note(b, 0, 1.3, 143, Waveform.Square, 0.3f, attack: 0.1, decay: 0.8, freqEnd: 88, vibrato: 0.09);
        Synth.Noise(b, 0, 1.2, 0.6f, 0.7, 1800, 500, seed: 61);
        Synth.LowPass(b, 3500);
        return Synth.Normalize(b, 0.9f);
    }

    private static float[] MakeRicochet()
    {
        var b = Synth.Buffer(0.3);
        Synth.Note(b, 0, 0.28, 2900, Waveform.Sine, 0.5f, attack: 0.001, decay: 0.09, freqEnd: 1700);
        Synth.Note(b, 0, 0.08, 820, Waveform.Triangle, 0.4f, attack: 0.001, decay: 0.02);
        Synth.Noise(b, 0, 0.05, 0.6f, 0.01, 9000, 4000, seed: 71);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] MakePickup()
    {
        var b = Synth.Buffer(0.35);
        Synth.Noise(b, 0, 0.06, 0.7f, 0.015, 5000, 2000, seed: 81);
        Synth.Note(b, 0.0, 0.06, 1250, Waveform.Triangle, 0.35f, attack: 0.001, decay: 0.02);
        Synth.Noise(b, 0.12, 0.06, 0.8f, 0.015, 4500, 1800, seed: 82);
        Synth.Note(b, 0.12, 0.2, 660, Waveform.Square, 0.25f, attack: 0.002, decay: 0.06);
        Synth.Note(b, 0.18, 0.16, 990, Waveform.Square, 0.2f, attack: 0.002, decay: 0.05);
        Synth.LowPass(b, 7000);
        return Synth.Normalize(b, 0.7f);
    }

    private static float[] MakeEmpty()
    {
        var b = Synth.Buffer(0.08);
        Synth.Noise(b, 0, 0.03, 0.7f, 0.005, 6000, 3000, seed: 91);
        Synth.Note(b, 0, 0.05, 1900, Waveform.Triangle, 0.3f, attack: 0.0005, decay: 0.006);
        return Synth.Normalize(b, 0.45f);
    }
}

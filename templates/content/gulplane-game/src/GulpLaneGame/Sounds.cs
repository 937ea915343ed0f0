using Platform;

namespace GulpLaneGame;

/// <summary>The game's sounds, made by code when the game starts (nothing is loaded from files).</summary>
public static class Sounds
{
    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip Click { get; } = Synth.ToClip("click",
        Synth.Shape(Synth.Tone(Waveform.Sine, 1320f, 0.05f, 0.6f), new Envelope(0.002f, 0.02f, 0.4f, 0.02f)));

    /// <summary>A rising blip for a good pour.</summary>
    public static AudioClip Pour { get; } = Synth.ToClip("pour",
        Synth.Shape(Synth.Sweep(Waveform.Triangle, 520f, 1040f, 0.14f, 0.5f), Envelope.Pluck));

    public static void Play(AudioClip clip) => AudioSource.PlayClipAtPoint(clip, System.Numerics.Vector3.Zero);
}

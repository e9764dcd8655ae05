using Morrowfenwick.Engine.Audio;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The game's sound effects, made from sine waves and noise. Everything is computed from fixed numbers,
/// so the same build always gives the same samples.
/// </summary>
internal static class SoundSynth
{
    private const int SampleRate = 44_100;

    public static IReadOnlyCollection<string> Names { get; } = ["click", "hit"];

    public static AudioClip Make(string synth, string name) => synth switch
    {
        "click" => Click(name),
        "hit" => Hit(name),
        _ => throw new RecipeException($"There is no synthesized sound '{synth}'; known are: {string.Join(", ", Names)}."),
    };

    /// <summary>A short bright tick for buttons: a 2.2 kHz tone with a noisy attack, gone in 40 ms.</summary>
    private static AudioClip Click(string name) => Render(name, 0.04, (t, noise) =>
    {
        var envelope = Math.Exp(-t * 120.0);
        return envelope * ((0.7 * Math.Sin(2 * Math.PI * 2200 * t)) + (0.3 * noise * Math.Exp(-t * 400.0)));
    });

    /// <summary>A blow: a thump falling from 180 to 60 Hz under a burst of filtered noise, 180 ms.</summary>
    private static AudioClip Hit(string name)
    {
        var filtered = 0.0;
        return Render(name, 0.18, (t, noise) =>
        {
            filtered += 0.25 * (noise - filtered);
            var pitch = 60.0 + (120.0 * Math.Exp(-t * 25.0));
            var thump = Math.Sin(2 * Math.PI * pitch * t) * Math.Exp(-t * 18.0);
            return (0.75 * thump) + (0.5 * filtered * Math.Exp(-t * 30.0));
        });
    }

    private static AudioClip Render(string name, double seconds, Func<double, double, double> wave)
    {
        var samples = new short[(int)(seconds * SampleRate)];
        var state = 0x2545F491u;
        for (var i = 0; i < samples.Length; i++)
        {
            // A fixed xorshift keeps the noise the same on every machine.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var noise = (state / (double)uint.MaxValue * 2.0) - 1.0;
            var fadeOut = Math.Min(1.0, (samples.Length - i) / 64.0);
            var value = Math.Clamp(wave((double)i / SampleRate, noise) * fadeOut, -1.0, 1.0);
            samples[i] = (short)Math.Round(value * 30_000);
        }

        return new AudioClip(name, SampleRate, 1, samples);
    }
}

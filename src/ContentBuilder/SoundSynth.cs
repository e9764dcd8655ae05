using Morrowfenwick.Engine.Audio;

namespace Morrowfenwick.ContentBuilder;

/// <summary>
/// The game's sound effects, made from sine waves and noise. Everything is computed from fixed numbers,
/// so the same build always gives the same samples.
/// </summary>
internal static class SoundSynth
{
    private const int SampleRate = 44_100;

    public static IReadOnlyCollection<string> Names { get; } =
        ["click", "hit", "spawn", "whoosh", "slash", "spark", "shockwave", "splash", "volley", "burst", "fogwave"];

    public static AudioClip Make(string synth, string name) => synth switch
    {
        "click" => Click(name),
        "hit" => Hit(name),
        "spawn" => Spawn(name),
        "whoosh" => Whoosh(name),
        "slash" => Slash(name),
        "spark" => Spark(name),
        "shockwave" => Shockwave(name),
        "splash" => Splash(name),
        "volley" => Volley(name),
        "burst" => Burst(name),
        "fogwave" => FogWave(name),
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

    /// <summary>A combatant lands: a soft low thud under a rising shimmer of two tones, 350 ms.</summary>
    private static AudioClip Spawn(string name) => Render(name, 0.35, (t, noise) =>
    {
        var thud = Math.Sin(2 * Math.PI * (70 + (40 * Math.Exp(-t * 20))) * t) * Math.Exp(-t * 14);
        var shimmer = (Math.Sin(2 * Math.PI * (660 + (440 * t)) * t) + (0.6 * Math.Sin(2 * Math.PI * (990 + (660 * t)) * t))) * Math.Exp(-t * 9) * Math.Min(1.0, t * 40);
        return (0.7 * thud) + (0.22 * shimmer) + (0.05 * noise * Math.Exp(-t * 30));
    });

    /// <summary>A shot through the air: noise swept through a band that rises and falls, 260 ms.</summary>
    private static AudioClip Whoosh(string name) => Swept(name, 0.26, 0.04, 0.35, 0.7);

    /// <summary>A blade: a bright swept hiss with a ringing edge, 220 ms.</summary>
    private static AudioClip Slash(string name)
    {
        var hiss = 0.0;
        return Render(name, 0.22, (t, noise) =>
        {
            hiss += (0.55 + (0.4 * Math.Sin(Math.PI * t / 0.22))) * (noise - hiss);
            var ring = Math.Sin(2 * Math.PI * 2900 * t) * Math.Exp(-t * 30);
            var body = Math.Sin(Math.PI * Math.Min(1.0, t / 0.22));
            return (0.6 * (noise - hiss) * body) + (0.18 * ring);
        });
    }

    /// <summary>A hit's spark: a crackle of short noise bursts over a high ping, 160 ms.</summary>
    private static AudioClip Spark(string name) => Render(name, 0.16, (t, noise) =>
    {
        var crackle = noise * (Math.Sin(2 * Math.PI * 55 * t) > 0.3 ? 1.0 : 0.25) * Math.Exp(-t * 22);
        var ping = Math.Sin(2 * Math.PI * 1800 * t) * Math.Exp(-t * 35);
        return (0.55 * crackle) + (0.3 * ping);
    });

    /// <summary>A slam: a deep boom falling from 90 to 35 Hz and a rumble of low noise, 700 ms.</summary>
    private static AudioClip Shockwave(string name)
    {
        var rumble = 0.0;
        return Render(name, 0.7, (t, noise) =>
        {
            rumble += 0.05 * (noise - rumble);
            var boom = Math.Sin(2 * Math.PI * (35 + (55 * Math.Exp(-t * 6))) * t) * Math.Exp(-t * 4.5);
            return (0.8 * boom) + (1.6 * rumble * Math.Exp(-t * 3));
        });
    }

    /// <summary>A wet splat: a quick low blip and bubbling noise, 300 ms.</summary>
    private static AudioClip Splash(string name)
    {
        var wet = 0.0;
        return Render(name, 0.3, (t, noise) =>
        {
            wet += 0.3 * (noise - wet);
            var blip = Math.Sin(2 * Math.PI * (300 - (200 * t / 0.3)) * t) * Math.Exp(-t * 18);
            var bubbles = Math.Sin(2 * Math.PI * (500 + (300 * Math.Sin(2 * Math.PI * 23 * t))) * t) * Math.Exp(-t * 12);
            return (0.45 * blip) + (0.5 * wet * Math.Exp(-t * 10)) + (0.15 * bubbles);
        });
    }

    /// <summary>A volley: several whooshes one after another, each a little lower, 600 ms.</summary>
    private static AudioClip Volley(string name)
    {
        var band = 0.0;
        return Render(name, 0.6, (t, noise) =>
        {
            var total = 0.0;
            for (var i = 0; i < 5; i++)
            {
                var start = i * 0.08;
                if (t < start || t > start + 0.2)
                {
                    continue;
                }

                total += Math.Sin(Math.PI * (t - start) / 0.2) * (1.0 - (i * 0.12));
            }

            band += (0.2 + (0.3 * total)) * (noise - band);
            return 0.7 * band * total;
        });
    }

    /// <summary>An orb bursting: a bright chord that blooms and rings out with a breath of noise, 450 ms.</summary>
    private static AudioClip Burst(string name) => Render(name, 0.45, (t, noise) =>
    {
        var chord = Math.Sin(2 * Math.PI * 523 * t) + (0.7 * Math.Sin(2 * Math.PI * 784 * t)) + (0.5 * Math.Sin(2 * Math.PI * 1046 * t));
        return (0.25 * chord * Math.Exp(-t * 7) * Math.Min(1.0, t * 60)) + (0.2 * noise * Math.Exp(-t * 25));
    });

    /// <summary>A wave of fog: a long low swell of filtered noise with a hollow hum, 1.1 s.</summary>
    private static AudioClip FogWave(string name)
    {
        var low = 0.0;
        return Render(name, 1.1, (t, noise) =>
        {
            low += 0.03 * (noise - low);
            var swell = Math.Sin(Math.PI * Math.Min(1.0, t / 1.1));
            var hum = Math.Sin(2 * Math.PI * 110 * t) + (0.5 * Math.Sin(2 * Math.PI * 165 * t));
            return swell * ((2.2 * low) + (0.12 * hum));
        });
    }

    /// <summary>Noise through a band whose width follows a hump: a rush that comes and goes.</summary>
    private static AudioClip Swept(string name, double seconds, double narrow, double wide, double gain)
    {
        var band = 0.0;
        return Render(name, seconds, (t, noise) =>
        {
            var hump = Math.Sin(Math.PI * t / seconds);
            band += (narrow + ((wide - narrow) * hump)) * (noise - band);
            return gain * band * hump * 1.6;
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

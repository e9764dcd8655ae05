namespace VarnClient.Logic;

/// <summary>
/// The random numbers of a logic layer, from one seeded source: every draw of a battle comes from here, so the same
/// seed, design data and replies give the same battle.
/// </summary>
public sealed class LogicUtil
{
    // Floats are drawn as one of 2^24 + 1 evenly spaced values, so that both ends of the range can come up.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public LogicUtil(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when both are equal.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="max"/> is below <paramref name="min"/>.</exception>
    public int Random(int min, int max) => min == max ? min : _random.Next(min, max);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public float Random(float min, float max) => min + ((max - min) * (_random.Next(0, FloatSteps + 1) / (float)FloatSteps));
}

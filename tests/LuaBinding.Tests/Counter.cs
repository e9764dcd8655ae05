/*
 * Gives scripts constructors, properties, and instance and static methods to call through the
 * binding.
 */
namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>A small host class published to scripts by the tests.</summary>
public class Counter
{
    public Counter()
    {
    }

    public Counter(string name, int start)
    {
        Name = name;
        Value = start;
    }

    /// <summary>
    /// Static, so the value is shared by all counters and outlives each test until set again.
    /// </summary>
    public static int Created { get; set; }

    public string Name { get; set; } = "counter";

    public int Value { get; set; }

    public bool Destroyed { get; set; }

    public Mood Mood { get; set; }

    public void Add(int amount) => Value += amount;

    public static int Twice(int value) => value * 2;
}

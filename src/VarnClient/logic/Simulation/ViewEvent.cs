using System.Globalization;

namespace VarnClient.Logic.Simulation;

/// <summary>One line of a battle trace: what the view heard or answered, and when.</summary>
/// <param name="Time">Seconds of game time since the view began.</param>
/// <param name="Name">The bus event, such as "NpcSpawn" or "NpcSpawnOK".</param>
/// <param name="Text">Its arguments, as text.</param>
public sealed record ViewEvent(double Time, string Name, string Text)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Time,9:F3}  {Name} {Text}");
}

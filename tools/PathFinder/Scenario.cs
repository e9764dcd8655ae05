using Morrowfenwick.Engine.Tiles;

namespace Morrowfenwick.Tools.PathFinder;

/// <summary>One search of a scenario file: its place in the file (from 0), the start and the goal.</summary>
public sealed record Scenario(int Index, Cell Start, Cell Goal);

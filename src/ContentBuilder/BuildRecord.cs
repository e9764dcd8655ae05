namespace Morrowfenwick.ContentBuilder;

/// <summary>What the last build knew of one output: the hash of its inputs and of the bytes it wrote.</summary>
internal sealed record BuildRecord(string Inputs, string Output);

namespace Morrowfenwick.Engine.Clips;

/// <summary>A named run of a clip's frames: <see cref="FrameCount"/> frames from <see cref="StartFrame"/>.</summary>
public sealed record ClipSequence(string Name, int StartFrame, int FrameCount);

using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>One quad of a <see cref="UiMesh"/>: placement in reference units from the pivot (y up), counter-clockwise turn, texture shares (v up), colour.</summary>
public readonly record struct UiMeshQuad(Vector2 Center, Vector2 HalfSize, float TurnRadians, Vector4 Uv, Color Color);

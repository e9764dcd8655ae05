using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests.Routines;

/// <summary>A component with no behaviour of its own, to run routines on.</summary>
internal sealed class RoutineHost : Component
{
}

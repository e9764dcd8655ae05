/*
 * Selects the test RoutineScheduler.IsReady applies before a routine resumes.
 */
namespace Morrowfenwick.Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    Frames,
    EndOfFrame,
    Operation,
    Routine,
}

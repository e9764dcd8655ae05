namespace Morrowfenwick.Engine.Scene;

/// <summary>Which per-frame hooks a component type overrides, so the loop visits only those that do work.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
}

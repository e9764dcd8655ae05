/*
 * Names two values with a gap: Angry is 3, not 1.
 */
namespace Morrowfenwick.LuaBinding.Tests;

public enum Mood
{
    Calm = 0,
    Angry = 3,
}

/*
 * Bridges script calls to Messenger by turning a run-time argument count into one of its fixed
 * generic signatures. Adding and removing read the event type, the function and an optional count
 * from positions 1 to 3, and the count picks the Callback type the function is read as.
 * Broadcasting takes its count from the values that follow the event type. The class keeps no
 * state of its own; registrations go to Messenger.
 */
using Morrowfenwick.LuaBinding;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// The bus as the scripts use it. A script listener takes 0 to 4 untyped arguments (the count is given when
/// it is added, 0 unless said), and a script broadcast sends its extra arguments untyped, so scripts hear
/// each other; the host's typed events keep their own signatures.
/// </summary>
internal static class ScriptListeners
{
    /// <summary>
    /// Raising this needs a new case in all three switches: with 5, Add and Remove would read a
    /// five-argument listener as a four-argument callback through their default branch.
    /// </summary>
    private const int MaxArguments = 4;

    public static int Add(LuaCallContext call)
    {
        var (eventType, count) = (call.Get<string>(1), ArgumentCount(call));
        switch (count)
        {
            case 0:
                Messenger.AddListener(eventType, call.Get<Callback>(2));
                break;
            case 1:
                Messenger.AddListener(eventType, call.Get<Callback<object?>>(2));
                break;
            case 2:
                Messenger.AddListener(eventType, call.Get<Callback<object?, object?>>(2));
                break;
            case 3:
                Messenger.AddListener(eventType, call.Get<Callback<object?, object?, object?>>(2));
                break;
            // Only 4 gets here, since ArgumentCount has already thrown for anything outside 0 to
            // 4.
            default:
                Messenger.AddListener(eventType, call.Get<Callback<object?, object?, object?, object?>>(2));
                break;
        }

        return 0;
    }

    /// <summary>
    /// The count must be given again as it was on adding: a function added with 2 but removed
    /// without a count is read here as a plain Callback, a different delegate type.
    /// </summary>
    public static int Remove(LuaCallContext call)
    {
        var (eventType, count) = (call.Get<string>(1), ArgumentCount(call));
        switch (count)
        {
            case 0:
                Messenger.RemoveListener(eventType, call.Get<Callback>(2));
                break;
            case 1:
                Messenger.RemoveListener(eventType, call.Get<Callback<object?>>(2));
                break;
            case 2:
                Messenger.RemoveListener(eventType, call.Get<Callback<object?, object?>>(2));
                break;
            case 3:
                Messenger.RemoveListener(eventType, call.Get<Callback<object?, object?, object?>>(2));
                break;
            default:
                Messenger.RemoveListener(eventType, call.Get<Callback<object?, object?, object?, object?>>(2));
                break;
        }

        return 0;
    }

    /// <summary>Broadcasts with the arguments after the event type; tables and functions among them are let go after.</summary>
    public static int Broadcast(LuaCallContext call)
    {
        var eventType = call.Get<string>(1);
        var args = ScriptArguments.Rest(call, 2);
        try
        {
            switch (args.Length)
            {
                case 0:
                    Messenger.Broadcast(eventType);
                    break;
                case 1:
                    // The elements are statically object?, so the generic call is inferred as
                    // object? whatever the value's run-time type, matching the callbacks Add
                    // registers.
                    Messenger.Broadcast(eventType, args[0]);
                    break;
                case 2:
                    Messenger.Broadcast(eventType, args[0], args[1]);
                    break;
                case 3:
                    Messenger.Broadcast(eventType, args[0], args[1], args[2]);
                    break;
                case MaxArguments:
                    Messenger.Broadcast(eventType, args[0], args[1], args[2], args[3]);
                    break;
                default:
                    // Position 6 is the first argument too many: the event type is 1 and the four
                    // allowed values are 2 to 5.
                    throw new LuaArgumentException(MaxArguments + 2, $"a broadcast carries at most {MaxArguments} arguments");
            }
        }
        finally
        {
            // Runs also when a listener throws or the count is refused, so the references read
            // from the call are released on every path out of the switch.
            LuaResults.Release(args);
        }

        return 0;
    }

    private static int ArgumentCount(LuaCallContext call)
    {
        // An absent third argument counts as 0, which selects the callback without parameters.
        var count = call.Get(3, 0);
        return count is >= 0 and <= MaxArguments
            ? count
            : throw new LuaArgumentException(3, $"0 to {MaxArguments} listener arguments expected, got {count}");
    }
}

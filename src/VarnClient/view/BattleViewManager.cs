using VarnClient.Define;
using VarnClient.Logic;
using VarnClient.Utility;

namespace VarnClient.Manager;

/// <summary>
/// The battle's presentation: it creates the battle logic and ticks it with "LogicUpdate" every frame, plays what the
/// logic announces on the combatants' views or hands it to the scripts, and answers each request with its event id
/// once it has finished on screen.
/// </summary>
/// <remarks>
/// A request it cannot play (a payload of another type, an NPC id without a role view) is dropped without an answer:
/// the logic keeps waiting for it, as it would for a view still busy.
/// </remarks>
public sealed partial class BattleViewManager : BaseManager
{
#pragma warning disable IDE1006 // the documented field name
    /// <summary>The battle logic, made by <see cref="Initialize"/>; it outlives this manager's disposal, and goes with the session.</summary>
    public LogicManager? logicMgr { get; private set; }
#pragma warning restore IDE1006

    private bool _listening;
    private BattleEventHandlers? _handlers;

    /// <summary>
    /// Creates the battle logic with the camera's half width, starts the tick and listens to the battle events; once per
    /// session: entering the game again keeps the logic and the subscriptions it has.
    /// </summary>
    public override void Initialize()
    {
        if (logicMgr is not null)
        {
            return;
        }

        var logic = new LogicManager([Util.CameraHalfWidth()]);
        logicMgr = logic;
        logic.Initialize();
        isOnUpdate = true;
        Listen();
        _listening = true;
    }

    /// <summary>The battle logic's clock: one "LogicUpdate" a frame with the frame's time.</summary>
    public override void OnUpdate(float deltaTime) => Messenger.Broadcast(EventNames.EvLogicUpdate, deltaTime);

    /// <summary>Stops the tick and every subscription <see cref="Initialize"/> made, if it ran; the logic itself stays.</summary>
    public override void OnDispose()
    {
        isOnUpdate = false;
        if (_listening)
        {
            _listening = false;
            StopListening();
        }
    }
}

namespace Morrowfenwick.Benchmarks;

/// <summary>The anchor of the logic tick: a combatant that only checks, behind one virtual call, whether it holds the token.</summary>
public class BareCombatant
{
    private readonly long _id;
    private readonly long _token;
    private float _elapsed;

    public BareCombatant(long id, long token)
    {
        _id = id;
        _token = token;
    }

    public int Turns { get; private set; }

    public virtual void Tick(float deltaTime)
    {
        _elapsed += deltaTime;
        if (_id == _token && _elapsed >= 0f)
        {
            Turns++;
        }
    }
}

namespace Morrowfenwick.Benchmarks;

/// <summary>The anchor's stand-in for a component: the same work behind one virtual call, no engine.</summary>
public class BareSpinner
{
    public float Angle { get; set; }

    public virtual void Tick(float delta) => Angle += 90f * delta;
}

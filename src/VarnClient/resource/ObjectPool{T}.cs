using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.ObjectPool;

/// <summary>
/// Plain objects of one type, parked on a stack between uses. The pool makes none itself: the owner releases
/// elements into it first. Any thread may take and give back; the callbacks run under the pool's lock.
/// </summary>
public sealed class ObjectPool<T>
    where T : class
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    /// <summary>A count the owner may keep of every element it made.</summary>
    public int countAll;

    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;
    private readonly Lock objLock = new();
#pragma warning restore IDE1006, CA1051

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>The elements parked now.</summary>
    public int countInactive
    {
        get
        {
            lock (objLock)
            {
                return m_Stack.Count;
            }
        }
    }

    public int countActive => countAll - countInactive;

    /// <summary>The last element given back; an empty pool is the caller's error, as the pool makes no elements.</summary>
    public T Get()
    {
        lock (objLock)
        {
            if (!m_Stack.TryPop(out var element))
            {
                throw new InvalidOperationException($"The pool of {typeof(T).Name} is empty: it makes no elements, release some into it first.");
            }

            m_ActionOnGet?.Invoke(element);
            return element;
        }
    }

    /// <summary>Parks an element; giving back the element parked last is reported, and it is parked all the same.</summary>
    public void Release(T element)
    {
        ArgumentNullException.ThrowIfNull(element);
        lock (objLock)
        {
            if (m_Stack.TryPeek(out var top) && ReferenceEquals(top, element))
            {
                Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            }

            m_ActionOnRelease?.Invoke(element);
            m_Stack.Push(element);
        }
    }
}

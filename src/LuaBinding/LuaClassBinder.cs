/*
 * Collects the delegates that publish one host class and wraps each in a function that reads its
 * receiver and arguments from a call context, runs the delegate and returns how many results it
 * pushed. The wrappers land in a member table by kind and script name, together with the result
 * and argument counts that are fixed. Constructors are kept apart from that table, keyed by
 * argument count, until they are combined into a single function that picks one per call.
 * Configuration calls return the binder so they can be chained, and only inheriting depends on
 * another class having been bound to the same state first.
 */
namespace Morrowfenwick.LuaBinding;

/// <summary>
/// The explicit list of what scripts see of <typeparamref name="T"/>: operations, properties (read-only
/// unless given a setter), constructors (published as <c>New</c>) and the class's notion of a
/// destroyed object. Every member is a hand-written delegate; nothing is looked up by reflection.
/// </summary>
public sealed class LuaClassBinder<T>
    where T : class
{
    /// <summary>
    /// Keyed by argument count, so there is one typed constructor per count: registering one that
    /// takes an int and then one that takes a string leaves only the second.
    /// </summary>
    private readonly Dictionary<int, LuaHostFunction> _constructors = [];
    private LuaHostFunction? _customConstructor;

    internal LuaClassBinder(LuaState owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public string Name { get; }

    internal LuaState Owner { get; }

    internal LuaClassMembers Members { get; } = new();

    /// <summary>
    /// Takes object rather than T so that a derived class can adopt the delegate unchanged; null
    /// means no class-specific check.
    /// </summary>
    internal Func<object, bool>? IsAlive { get; private set; }

    /// <summary>Takes over the members (and liveness) published for a base class bound earlier on this state.</summary>
    public LuaClassBinder<T> Extends<TBase>()
        where TBase : class
    {
        // Inherited bodies ask for their receiver as TBase, so a T receiver passes that check only
        // if T is assignable to TBase.
        if (!typeof(TBase).IsAssignableFrom(typeof(T)))
        {
            throw new ArgumentException($"{typeof(T).Name} does not derive from {typeof(TBase).Name}.");
        }

        var inherited = Owner.MembersOf(typeof(TBase))
            ?? throw new InvalidOperationException($"Bind {typeof(TBase).Name} before the classes that extend it.");
        // Copies what the base holds at this moment, so members added to it later do not arrive
        // here. Names this binder already has are kept, and names registered after this call
        // replace the inherited ones. Constructors are not taken over.
        Members.Inherit(inherited.Members);
        // A check set earlier with Alive wins over the inherited one; calling Alive afterwards
        // replaces whichever is there.
        IsAlive ??= inherited.IsAlive;
        return this;
    }

    /// <summary>Objects for which <paramref name="isAlive"/> is false compare equal to <c>null</c> and nil in scripts.</summary>
    public LuaClassBinder<T> Alive(Func<T, bool> isAlive)
    {
        ArgumentNullException.ThrowIfNull(isAlive);
        IsAlive = target => isAlive((T)target);
        return this;
    }

    public LuaClassBinder<T> Constructor(Func<T> create) =>
        AddConstructor(0, call => call.Return(create()));

    public LuaClassBinder<T> Constructor<T1>(Func<T1, T> create) =>
        AddConstructor(1, call => call.Return(create(call.Get<T1>(1))));

    public LuaClassBinder<T> Constructor<T1, T2>(Func<T1, T2, T> create) =>
        AddConstructor(2, call => call.Return(create(call.Get<T1>(1), call.Get<T2>(2))));

    public LuaClassBinder<T> Constructor<T1, T2, T3>(Func<T1, T2, T3, T> create) =>
        AddConstructor(3, call => call.Return(create(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3))));

    /// <summary>A constructor that reads its own arguments; it takes precedence over the typed ones.</summary>
    public LuaClassBinder<T> RawConstructor(Func<LuaCallContext, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _customConstructor = call => call.Return(create(call));
        return this;
    }

    /// <summary>
    /// These values say how many results a wrapper leaves on the script stack, and they must agree
    /// with the number its body returns.
    /// </summary>
    private const int NoResults = 0;
    private const int OneResult = 1;
    /// <summary>
    /// With null, the member table records neither a result count nor an argument count. It is a
    /// static field because C# has no constants of a nullable value type.
    /// </summary>
    private static readonly int? AnyResults = null;

    /// <summary>
    /// The number after the result count is the fixed argument count with the receiver included, so
    /// an action with no arguments of its own has 1 and one with three has 4.
    /// </summary>
    public LuaClassBinder<T> Method(string name, Action<T> body) =>
        Instance(name, NoResults, 1, call =>
        {
            body(call.Self<T>());
            return 0;
        });

    public LuaClassBinder<T> Method<T1>(string name, Action<T, T1> body) =>
        Instance(name, NoResults, 2, call =>
        {
            // Arguments are evaluated left to right, so a bad receiver is reported before a bad
            // argument, and the body runs only once every value has been converted.
            body(call.Self<T>(), call.Get<T1>(1));
            return 0;
        });

    public LuaClassBinder<T> Method<T1, T2>(string name, Action<T, T1, T2> body) =>
        Instance(name, NoResults, 3, call =>
        {
            body(call.Self<T>(), call.Get<T1>(1), call.Get<T2>(2));
            return 0;
        });

    public LuaClassBinder<T> Method<T1, T2, T3>(string name, Action<T, T1, T2, T3> body) =>
        Instance(name, NoResults, 4, call =>
        {
            body(call.Self<T>(), call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3));
            return 0;
        });

    /// <summary>
    /// Return pushes the value and yields 1, which is the count OneResult promises.
    /// </summary>
    public LuaClassBinder<T> Function<TResult>(string name, Func<T, TResult> body) =>
        Instance(name, OneResult, 1, call => call.Return(body(call.Self<T>())));

    public LuaClassBinder<T> Function<T1, TResult>(string name, Func<T, T1, TResult> body) =>
        Instance(name, OneResult, 2, call => call.Return(body(call.Self<T>(), call.Get<T1>(1))));

    public LuaClassBinder<T> Function<T1, T2, TResult>(string name, Func<T, T1, T2, TResult> body) =>
        Instance(name, OneResult, 3, call => call.Return(body(call.Self<T>(), call.Get<T1>(1), call.Get<T2>(2))));

    public LuaClassBinder<T> Function<T1, T2, T3, TResult>(string name, Func<T, T1, T2, T3, TResult> body) =>
        Instance(name, OneResult, 4, call => call.Return(body(call.Self<T>(), call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3))));

    /// <summary>An instance operation that reads its own arguments and returns any number of results.</summary>
    public LuaClassBinder<T> RawMethod(string name, Func<T, LuaCallContext, int> body) =>
        Instance(name, AnyResults, call => body(call.Self<T>(), call));

    /// <summary>
    /// Static members have no receiver, so here the fixed argument count equals the number of type
    /// parameters read from the script.
    /// </summary>
    public LuaClassBinder<T> StaticMethod(string name, Action body) =>
        Static(name, NoResults, 0, _ =>
        {
            body();
            return 0;
        });

    public LuaClassBinder<T> StaticMethod<T1>(string name, Action<T1> body) =>
        Static(name, NoResults, 1, call =>
        {
            body(call.Get<T1>(1));
            return 0;
        });

    public LuaClassBinder<T> StaticMethod<T1, T2>(string name, Action<T1, T2> body) =>
        Static(name, NoResults, 2, call =>
        {
            body(call.Get<T1>(1), call.Get<T2>(2));
            return 0;
        });

    public LuaClassBinder<T> StaticMethod<T1, T2, T3>(string name, Action<T1, T2, T3> body) =>
        Static(name, NoResults, 3, call =>
        {
            body(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3));
            return 0;
        });

    public LuaClassBinder<T> StaticFunction<TResult>(string name, Func<TResult> body) =>
        Static(name, OneResult, 0, call => call.Return(body()));

    public LuaClassBinder<T> StaticFunction<T1, TResult>(string name, Func<T1, TResult> body) =>
        Static(name, OneResult, 1, call => call.Return(body(call.Get<T1>(1))));

    public LuaClassBinder<T> StaticFunction<T1, T2, TResult>(string name, Func<T1, T2, TResult> body) =>
        Static(name, OneResult, 2, call => call.Return(body(call.Get<T1>(1), call.Get<T2>(2))));

    public LuaClassBinder<T> StaticFunction<T1, T2, T3, TResult>(string name, Func<T1, T2, T3, TResult> body) =>
        Static(name, OneResult, 3, call => call.Return(body(call.Get<T1>(1), call.Get<T2>(2), call.Get<T3>(3))));

    /// <summary>A static operation that reads its own arguments and returns any number of results.</summary>
    public LuaClassBinder<T> RawStaticMethod(string name, LuaHostFunction body) => Static(name, AnyResults, body);

    /// <summary>A read-only property: assigning it from a script is a script error.</summary>
    public LuaClassBinder<T> Property<TValue>(string name, Func<T, TValue> get)
    {
        ArgumentNullException.ThrowIfNull(get);
        Members.Add(Members.Getters, name, call => call.Return(get(call.Self<T>())), OneResult, 1);
        return this;
    }

    public LuaClassBinder<T> Property<TValue>(string name, Func<T, TValue> get, Action<T, TValue> set)
    {
        // Checked before the getter is registered, so a null setter leaves no half-published
        // property behind.
        ArgumentNullException.ThrowIfNull(set);
        Property(name, get);
        // The fixed count of 2 covers the receiver and the assigned value. Value reads the same
        // slot as Get with position 1, but its failure is worded as a bad property value instead
        // of a bad argument.
        Members.Add(Members.Setters, name, call =>
        {
            set(call.Self<T>(), call.Value<TValue>());
            return 0;
        }, NoResults, 2);
        return this;
    }

    /// <summary>
    /// A property whose getter pushes its own result (and whose setter, when given, reads the assigned value as
    /// argument 1), for values that are not one host value, such as a list handed over as a table.
    /// </summary>
    public LuaClassBinder<T> RawProperty(string name, Func<T, LuaCallContext, int> get, Action<T, LuaCallContext>? set = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        // The getter is recorded as returning one result, so the delegate must push exactly one
        // value and return 1, although its signature allows other counts.
        Members.Add(Members.Getters, name, call => get(call.Self<T>(), call), OneResult);
        if (set is not null)
        {
            Members.Add(Members.Setters, name, call =>
            {
                set(call.Self<T>(), call);
                return 0;
            }, NoResults);
        }

        return this;
    }

    public LuaClassBinder<T> StaticProperty<TValue>(string name, Func<TValue> get)
    {
        ArgumentNullException.ThrowIfNull(get);
        Members.Add(Members.StaticGetters, name, call => call.Return(get()), OneResult, 0);
        return this;
    }

    public LuaClassBinder<T> StaticProperty<TValue>(string name, Func<TValue> get, Action<TValue> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        StaticProperty(name, get);
        Members.Add(Members.StaticSetters, name, call =>
        {
            set(call.Value<TValue>());
            return 0;
        }, NoResults, 1);
        return this;
    }

    /// <summary>The combined <c>New</c>, choosing a typed constructor by the number of arguments.</summary>
    internal LuaHostFunction? BuildConstructor()
    {
        if (_customConstructor is not null)
        {
            return _customConstructor;
        }

        if (_constructors.Count == 0)
        {
            // Null tells the caller that the class has no constructor to publish.
            return null;
        }

        // Built once here rather than on each failing call; constructors for 0 and 2 arguments
        // give "0 or 2".
        var arities = string.Join(" or ", _constructors.Keys.Order());
        // Only the argument count selects a constructor; types are checked afterwards by the
        // chosen one. With constructors for 1 and 2 arguments, a call with 3 fails at position 3
        // with "1 or 2 arguments expected, got 3". A call with none is reported at position 1,
        // because position 0 would be described as a bad receiver.
        return call => _constructors.TryGetValue(call.Count, out var create)
            ? create(call)
            : throw new LuaArgumentException(
                Math.Max(1, call.Count), $"{arities} arguments expected, got {call.Count}");
    }

    private LuaClassBinder<T> AddConstructor(int arity, LuaHostFunction create)
    {
        _constructors[arity] = create;
        return this;
    }

    private LuaClassBinder<T> Instance(string name, int? fixedResults, LuaHostFunction body) =>
        Instance(name, fixedResults, null, body);

    private LuaClassBinder<T> Instance(string name, int? fixedResults, int? fixedArguments, LuaHostFunction body)
    {
        ArgumentNullException.ThrowIfNull(body);
        // Registering the same name again within a kind replaces the earlier body, so methods
        // cannot be overloaded by argument count the way constructors can.
        Members.Add(Members.Methods, name, body, fixedResults, fixedArguments);
        return this;
    }

    private LuaClassBinder<T> Static(string name, int? fixedResults, LuaHostFunction body) =>
        Static(name, fixedResults, null, body);

    private LuaClassBinder<T> Static(string name, int? fixedResults, int? fixedArguments, LuaHostFunction body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Members.Add(Members.StaticMethods, name, body, fixedResults, fixedArguments);
        return this;
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Reflection;

/// <summary>
/// Base of a plain single-instance class. The derived class keeps its parameterless constructor
/// non-public, so <see cref="Ins"/> is the only way to reach the instance.
/// </summary>
/// <remarks>The instance is one per client session: a client started again makes a fresh one.</remarks>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : class
{
#pragma warning disable IDE1006 // the documented name
    private static T? instance => ClientSession.Current?.FindPart<T>();
#pragma warning restore IDE1006

    /// <summary>The single instance, created on first call with T's non-public parameterless constructor.</summary>
    public static T Ins() => instance ?? ClientSession.Require().Part(Construct);

    private static T Construct()
    {
        var constructor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException(typeof(T).FullName + " Non-public ctor() not found!");
        return (T)constructor.Invoke(null);
    }
}

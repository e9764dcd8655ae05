using System.Diagnostics.CodeAnalysis;
using System.Reflection;

/// <summary>
/// Base of a plain single-instance class. The derived class keeps its parameterless constructor
/// non-public, so <see cref="Ins"/> is the only way to reach the instance.
/// </summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>
    where T : class
{
#pragma warning disable IDE1006 // the documented name
    private static T? instance;
#pragma warning restore IDE1006

    /// <summary>The single instance, created on first call with T's non-public parameterless constructor.</summary>
    public static T Ins()
    {
        if (instance is null)
        {
            var constructor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException(typeof(T).FullName + " Non-public ctor() not found!");
            instance = (T)constructor.Invoke(null);
        }

        return instance;
    }
}

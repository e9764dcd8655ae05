namespace VarnCommon.Nrbf;

/// <summary>
/// A field that is written, and on reading is checked like any other and then dropped: the object keeps the value
/// its constructor gave the field. For caches that their owner rebuilds from the other members.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DiscardedOnReadAttribute : Attribute;

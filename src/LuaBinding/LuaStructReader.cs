namespace Morrowfenwick.LuaBinding;

/// <summary>Makes a host value from the numbers of its script fields, in the order the binding lists them.</summary>
public delegate T LuaStructReader<T>(ReadOnlySpan<float> fields);

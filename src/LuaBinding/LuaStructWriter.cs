namespace Morrowfenwick.LuaBinding;

/// <summary>Writes the numbers of a host value's script fields, in the order the binding lists them.</summary>
public delegate void LuaStructWriter<T>(in T value, Span<float> fields);
